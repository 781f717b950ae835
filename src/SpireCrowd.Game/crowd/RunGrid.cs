namespace SpireCrowd.Game;

/// <summary>Where the crowd stands on the tower's grid: the leader's layer and the slot under the crowd root.</summary>
public static class RunGrid
{
    public const int Slots = 36;

    /// <summary>
    /// The leader's layer: rounded while the screen is held (half-way goes to the even layer), so the staircase is
    /// laid in the layer it is about to reach; floored while walking. Within the tower.
    /// </summary>
    public static int Layer(float y, bool isHold, int towerLen)
    {
        float layers = y / Levels.StepHigh;
        int h = isHold ? (int)MathF.Round(layers, MidpointRounding.ToEven) : (int)MathF.Floor(layers);
        return Math.Clamp(h, 0, Math.Max(0, towerLen));
    }

    /// <summary>The slot under a crowd root turned to <paramref name="yaw"/> degrees.</summary>
    public static int Slot(float yaw)
    {
        float a = ((yaw % 360f) + 360f) % 360f;
        return (int)MathF.Floor(a / Levels.StepRot) % Slots;
    }

    /// <summary>The next slot in the direction of travel: the crowd turns toward lower slots.</summary>
    public static int Ahead(int slot) => slot <= 0 ? Slots - 1 : slot - 1;
}
