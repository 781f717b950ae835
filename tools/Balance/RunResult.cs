namespace SpireCrowd.Tools.Balance;

/// <summary>One played run: how far the crowd got, how the battle went, what it paid and how long it took.</summary>
internal sealed record RunResult(
    int Tower, string Profile, int Seed, int StartSlot, int Releases,
    bool Climbed, int MembersAtStart, int MembersAtTop, bool? BattleWon,
    int GoldPaid, int FormationGold, int Price, double Seconds, int IdleRoles, string Note)
{
    /// <summary>Members knocked off between the start and the top (the idle roles that joined on the way counted in).</summary>
    public int LostOnClimb { get; init; }

    /// <summary>The bot found a line that also keeps its rising head clear of the column behind.</summary>
    public bool Careful { get; init; }

    /// <summary>The try (1 to <see cref="TowerRun.MaxTries"/>) on which the battle was won, climbing again each time; 0 when it was not.</summary>
    public int WonOnTry { get; init; }
}
