namespace SpireCrowd.Game;

/// <summary>Where a new member stands in the crowd: its angle round the tower and how far out its body is.</summary>
public static class CrowdFormation
{
    /// <summary>
    /// The angle the crowd root turns in <paramref name="stepDelta"/> frames at 60 frames a second at walking speed,
    /// once per member before it: 12.6 degrees a member at a turn time of 5 s.
    /// </summary>
    public static float MemberYaw(int stepDelta, float speed, int n) => stepDelta / 60f / speed * 0.7f * 360f * n;

    /// <summary>About 29 members fill one turn; each further turn stands 15 % farther out.</summary>
    public static float RadiusLenPer(int nowCount) => nowCount / 29 * 0.15f + 1f;

    /// <summary>A crowd revived at the top stands evenly spaced round the battle floor: member a of n.</summary>
    public static float RevivedYaw(int a, int n) => 360f / n * a;

    /// <summary>The height of the battle floor: one layer above the top of the tower.</summary>
    public static float BattleFloor(int towerLen) => Levels.StepHigh * (towerLen + 1);

    /// <summary>The tower layer a leader at height <paramref name="y"/> is on, within the tower's 0 to <paramref name="towerLen"/>.</summary>
    public static int Layer(float y, int towerLen)
    {
        int high = (int)MathF.Floor(y / Levels.StepHigh);
        return Math.Clamp(high, 0, Math.Max(0, towerLen));
    }
}
