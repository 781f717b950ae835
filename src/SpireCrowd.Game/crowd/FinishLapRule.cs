namespace SpireCrowd.Game;

/// <summary>The lap round the top before the battle: at least five seconds, and the tail must be up.</summary>
public static class FinishLapRule
{
    public const float MinSeconds = 5f;

    /// <summary>The last member is not yet 0.3 above the base of the top layer <paramref name="h"/>.</summary>
    public static bool TailWaiting(bool hasTail, float tailY, int h) => hasTail && tailY < Levels.StepHigh * h + 0.3f;

    public static bool BattleStarts(float countToFinish, bool tailWaiting) => countToFinish >= MinSeconds && !tailWaiting;
}
