namespace SpireCrowd.Tools.Balance;

/// <summary>
/// One press of start in a career: which level and try, how the climb and the battle went, how long each part of the
/// run took, what it paid, and the profile it was played with. Levels are numbered from 1, as the game shows them.
/// </summary>
internal sealed record Attempt(
    string Ladder, int Seed, int Level, int Try, bool ClimbWon, bool BattleWon,
    double ClimbSeconds, double LapSeconds, double BattleSeconds, double EndSeconds,
    int Gold, int MembersLost, int MembersAtStart, int IdleTaken, bool Revived, bool Tripled,
    int Upgrades, int RoleLevel, int WeaponLevel, int Releases, string Tower, string Formation, bool Generic, bool GroupEnd)
{
    /// <summary>A member's life grows with the square of this: the role and weapon levels bought, plus one.</summary>
    public int Strength => RoleLevel + WeaponLevel + 1;

    /// <summary>The run from the start press to the end screen's last press.</summary>
    public double Seconds => ClimbSeconds + LapSeconds + BattleSeconds + EndSeconds;
}
