namespace SpireCrowd.Tools.Balance;

/// <summary>The runs of one tower with one profile ladder, summed up.</summary>
internal sealed record TowerSummary(TowerInfo Tower, string Profile, Rung Rung, IReadOnlyList<RunResult> Runs)
{
    public int Climbs => Runs.Count(r => r.Climbed);

    public double ClimbRate => Runs.Count == 0 ? 0 : Climbs / (double)Runs.Count;

    public int BattlesWon => Runs.Count(r => r.BattleWon == true);

    public int BattlesLost => Runs.Count(r => r.BattleWon == false);

    /// <summary>Battles won of battles fought, or none when the crowd never reached the top.</summary>
    public double? BattleRate => Climbs == 0 ? null : BattlesWon / (double)Climbs;

    /// <summary>Battles won within the tries a player gets, the first included.</summary>
    public int BattlesWonInTries => Runs.Count(r => r.WonOnTry > 0);

    public double? WinPay => Mean(Runs.Where(r => r.BattleWon == true).Select(r => (double)r.GoldPaid));

    public double? BattleLossPay => Mean(Runs.Where(r => r.BattleWon == false).Select(r => (double)r.GoldPaid));

    public double? FallPay => Mean(Runs.Where(r => !r.Climbed).Select(r => (double)r.GoldPaid));

    public int FormationGold => Runs.Count == 0 ? 0 : Runs.Max(r => r.FormationGold);

    public double Seconds => Mean(Runs.Select(r => r.Seconds)) ?? 0;

    public double IdleRoles => Mean(Runs.Select(r => (double)r.IdleRoles)) ?? 0;

    /// <summary>Members knocked off on the way up, over the runs that reached the top.</summary>
    public double? LostOnClimb => Mean(Runs.Where(r => r.Climbed).Select(r => (double)r.LostOnClimb));

    private static double? Mean(IEnumerable<double> values)
    {
        var list = values.ToList();
        return list.Count == 0 ? null : list.Average();
    }
}
