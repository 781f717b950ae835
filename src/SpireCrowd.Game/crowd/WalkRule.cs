namespace SpireCrowd.Game;

/// <summary>
/// The walking leader's frame, from the safe blocks round its cell (h, s) and in the slot ahead, s - 1: it drops
/// when nothing holds it, climbs a layer per slot while a block is in its way, and never sinks into its layer.
/// </summary>
public static class WalkRule
{
    public enum Move
    {
        Keep,
        Climb,
        Drop,
    }

    /// <summary>Seconds of grace (counted down by dt / T) before an unsupported leader drops.</summary>
    public static float Grace(float T) => T * 0.01f;

    /// <summary>
    /// Support comes from the leader's own cell and the cells above and below it; the climb also looks one slot
    /// ahead, on both layers, so the leader starts up a block before it runs into it.
    /// </summary>
    public static Move Decide(bool here, bool below, bool above, bool ahead, bool aheadAbove, float delayTime, float y)
    {
        if (delayTime <= 0f && !here && !above && !below && y > 0f) return Move.Drop;
        return aheadAbove || ahead || above || here ? Move.Climb : Move.Keep;
    }

    /// <summary>The height after a walking frame: climbing rises one layer per slot turned at walking speed.</summary>
    public static float Height(float y, int h, bool climbing, float dt, float T)
    {
        float y2 = climbing ? y + Levels.StepHigh * (360f * 0.7f * dt / T) / Levels.StepRot : y;
        return MathF.Max(y2, Levels.StepHigh * h);
    }
}
