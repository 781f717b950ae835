namespace SpireCrowd.Game;

/// <summary>
/// The level catalogue: the grid constants, the block and tile templates every level shares, the hand-made
/// level templates (under <see cref="followLevelsGo"/>) followed by the generic ones, and the one level built.
/// Its object sits at the world origin, so a level's local frame is the world frame.
/// </summary>
public sealed class Levels : Component
{
    /// <summary>Degrees per slot; 36 slots a ring.</summary>
    public static readonly int StepRot = 10;

    /// <summary>Height of one tower layer in world units.</summary>
    public static readonly float StepHigh = 0.42f;

    public List<GameObject> playerTile = new();

    /// <summary>Block materials; the last is the dangerous look.</summary>
    public List<Material> blockMats = new();

    public List<GameObject> baseTiles = new();
    public List<GameObject> baseLevels = new();
    public List<GameObject> winTiles = new();
    public GameObject? followLevelsGo;
    public GameObject? randomLevelsGo;
    public List<Level> randomLevels = new();
    public Transform? cloudTran;

    /// <summary>-1: the level number picks the template; otherwise every build uses this template number.</summary>
    public int testIndex = -1;

    [NonSerialized] public Level? nowLevel;

    private readonly List<Level> handMade = new();

    /// <summary>Destroys the previous tower and builds the one for level number <paramref name="index"/>.</summary>
    public void CreateLevel(int index)
    {
        if (nowLevel) Destroy(nowLevel!.gameObject);

        int k = testIndex != -1 ? testIndex : index;
        CollectHandMade(handMade);
        int h = handMade.Count;
        bool generic = k >= h;
        var template = generic ? randomLevels[k % randomLevels.Count] : handMade[k];

        var go = Instantiate(template.gameObject, transform);
        go.transform.SetParent(transform);
        go.transform.localPosition = Vec3.Zero;
        go.transform.localEulerAngles = Vec3.Zero;
        go.transform.localScale = Vec3.One;
        go.name = "Use " + k + " - Now " + index;
        go.SetActive(true);
        var level = go.GetComponent<Level>()!;
        nowLevel = level;

        if (generic) level.BuildRandomSingle(0, 15, level.towerLen - 4, level.towerLen / 5);

        if (cloudTran) cloudTran!.position = new Vec3(0f, StepHigh * (level.towerLen - 2.5f), 0f);
    }

    /// <summary>The hand-made templates in play order: a depth-first walk under <see cref="followLevelsGo"/>, inactive ones included.</summary>
    public void CollectHandMade(List<Level> results)
    {
        results.Clear();
        if (followLevelsGo) followLevelsGo!.GetComponentsInChildren(true, results);
    }

    protected override void Update()
    {
        // The clouds turn with the crowd until it reaches the top.
        var game = Game.mainGame;
        if (!cloudTran || !game || !game!.player) return;
        var player = game.player!;
        if (player.isClimbingTowerWin) return;
        cloudTran!.eulerAngles = new Vec3(-90f, 0f, player.transform.eulerAngles.Y);
    }
}
