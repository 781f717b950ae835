namespace SpireCrowd.Game;

/// <summary>The held leader's frame: the cell its staircase goes on in, and how fast it rises.</summary>
public static class StairRule
{
    /// <summary>
    /// The cell to lay the next block in. Continuing from the newest block (<paramref name="lastHigh"/>,
    /// <paramref name="lastSlot"/>): while the crowd is still on it (its layer at or above h, or the same slot) the
    /// same cell, else one layer up and one slot ahead. Without continuation the leader's own cell.
    /// </summary>
    public static (int high, int slot) Target(int h, int s, bool continuing, int lastHigh, int lastSlot)
    {
        if (!continuing) return (h, s);
        if (lastHigh >= h || s == lastSlot) return (lastHigh, lastSlot);
        return (lastHigh + 1, RunGrid.Ahead(lastSlot));
    }

    /// <summary>The height after a held frame: one layer per slot turned at full speed, never below layer h.</summary>
    public static float Height(float y, int h, float dt, float T)
    {
        float y2 = y + Levels.StepHigh * (360f * dt / T) / Levels.StepRot;
        return MathF.Max(y2, Levels.StepHigh * h);
    }
}
