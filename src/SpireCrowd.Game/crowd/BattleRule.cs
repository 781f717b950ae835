namespace SpireCrowd.Game;

/// <summary>When the battle at the top is decided, and what a won battle adds to the crowd.</summary>
public static class BattleRule
{
    public enum Verdict
    {
        /// <summary>Both sides still fight.</summary>
        Fighting,

        /// <summary>A side is out for the first time: the next frame with a side out decides.</summary>
        Confirm,

        Won,
        Lost,
    }

    /// <summary>The battle is decided in the second frame with a side out; when both are out the crowd loses.</summary>
    public static Verdict Decide(bool playersOut, bool enemiesOut, bool waitGameBattleOver)
    {
        if (!playersOut && !enemiesOut) return Verdict.Fighting;
        if (!waitGameBattleOver) return Verdict.Confirm;
        return playersOut ? Verdict.Lost : Verdict.Won;
    }

    /// <summary>
    /// The profile's role count after a won battle: one for a freed captive while below the limit, then the idle
    /// roles that joined in the run, all of them while still below the limit, so the sum may pass it.
    /// </summary>
    public static int RoleCountAfterWin(int roleCount, bool roleReward, int extraRole, int limit)
    {
        if (roleReward && roleCount < limit) roleCount += 1;
        if (roleCount < limit) roleCount = GameUser.Add(roleCount, extraRole, GameUser.MinRoleCount, GameUser.MaxRoleCount);
        return roleCount;
    }
}
