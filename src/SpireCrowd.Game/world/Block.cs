namespace SpireCrowd.Game;

/// <summary>
/// A block in a slot of the tower grid: dangerous (it knocks roles off the crowd) or a safe stair.
/// The moves keep the level's grid in step when a designer rearranges a level template.
/// </summary>
public sealed class Block : Component
{
    /// <summary>Sound played when the crowd builds this block; empty means the crowd's rising note.</summary>
    public string useEffect = "";

    /// <summary>The visible model; the rise-in slide moves it.</summary>
    public Transform? moveModel;

    /// <summary>The renderer whose material marks the block's look.</summary>
    public MeshRenderer? meshRenderer;

    public bool isDanger = true;
    public int high;
    public int rotIndex;

    public void SwitchMeshMat(Material? newMat, bool isNewDanger)
    {
        if (meshRenderer) meshRenderer!.sharedMaterial = newMat;
        isDanger = isNewDanger;
    }

    public void InitBlock(int high, int rotIndex)
    {
        this.high = high;
        this.rotIndex = rotIndex;
    }

    public void RemoveSelf()
    {
        var level = GetComponentInParent<Level>(true);
        if (level) level!.RemoveOne(high, rotIndex);
        DestroyImmediate(gameObject);
    }

    public void GoUp()
    {
        var level = GetComponentInParent<Level>(true);
        if (!level) return;
        int h = high + 1;
        if (h >= level!.towerLen || level.getBlock(h, rotIndex)) return;
        MoveTo(level, h, rotIndex);
        transform.localPosition += new Vec3(0f, Levels.StepHigh, 0f);
    }

    public void GoDown()
    {
        var level = GetComponentInParent<Level>(true);
        if (!level) return;
        int h = high - 1;
        // Layer 0 is never reached this way.
        if (h < 1 || level!.getBlock(h, rotIndex)) return;
        MoveTo(level, h, rotIndex);
        transform.localPosition -= new Vec3(0f, Levels.StepHigh, 0f);
    }

    /// <summary>One slot onward, toward increasing slot indices.</summary>
    public void GoLeft()
    {
        var level = GetComponentInParent<Level>(true);
        if (!level) return;
        int r = rotIndex + 1;
        if (r >= 360 / Levels.StepRot) r = 0;
        if (level!.getBlock(high, r)) return;
        MoveTo(level, high, r);
        TurnBy(Levels.StepRot);
    }

    public void GoRight()
    {
        var level = GetComponentInParent<Level>(true);
        if (!level) return;
        int r = rotIndex - 1;
        if (r < 0) r = 360 / Levels.StepRot - 1;
        if (level!.getBlock(high, r)) return;
        MoveTo(level, high, r);
        TurnBy(-Levels.StepRot);
    }

    private void MoveTo(Level level, int newHigh, int newRotIndex)
    {
        level.RemoveOne(high, rotIndex);
        level.InsertOne(newHigh, newRotIndex, gameObject);
        high = newHigh;
        rotIndex = newRotIndex;
    }

    // With the block's x tilt of -90 its z turn acts about the tower axis, like its y turn.
    private void TurnBy(float degrees)
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vec3(e.X, e.Y, e.Z + degrees);
    }
}
