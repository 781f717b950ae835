namespace SpireCrowd.Tools.Balance;

/// <summary>The careers' attempts summed up by level and by band of five levels, per ladder, and the content's targets checked on them.</summary>
internal sealed class CareerReport(BalanceOptions options, IReadOnlyList<Attempt> attempts, Catalogue catalogue)
{
    public const int BandSize = 5;

    public BalanceOptions Options { get; } = options;

    public IReadOnlyList<Attempt> Attempts { get; } = attempts;

    public Catalogue Catalogue { get; } = catalogue;

    public IEnumerable<Attempt> Of(string ladder) => Attempts.Where(a => a.Ladder == ladder);

    public int Bands => (Options.Levels + BandSize - 1) / BandSize;

    public static int BandOf(int level) => (level - 1) / BandSize;

    public static string BandName(int band, int levels) => $"{band * BandSize + 1}-{Math.Min(levels, (band + 1) * BandSize)}";

    /// <summary>
    /// For each career that reached <paramref name="level"/>, the tries it took to win it, or none when the career
    /// stopped there unbeaten (it counts as more than the tries a career gets).
    /// </summary>
    public List<int?> TriesToWin(string ladder, int level) =>
        Of(ladder).Where(a => a.Level == level).GroupBy(a => a.Seed)
            .Select(g => g.FirstOrDefault(a => a.BattleWon) is { } won ? (int?)won.Try : null).ToList();

    /// <summary>Careers that won at the first try the attempts <paramref name="which"/> picks, of those that reached them.</summary>
    public (int won, int played) FirstTry(string ladder, Func<Attempt, bool> which)
    {
        var firsts = Of(ladder).Where(a => a.Try == 1 && which(a)).ToList();
        return (firsts.Count(a => a.BattleWon), firsts.Count);
    }

    public static double? Percentile(IEnumerable<int?> tries, double p)
    {
        var sorted = tries.Select(t => t ?? int.MaxValue).Order().ToList();
        if (sorted.Count == 0) return null;
        int at = (int)Math.Ceiling(p * sorted.Count) - 1;
        int v = sorted[Math.Clamp(at, 0, sorted.Count - 1)];
        return v == int.MaxValue ? double.PositiveInfinity : v;
    }

    /// <summary>What a win of the level pays, over the careers' wins.</summary>
    public double? GoldPerWin(string ladder, Func<Attempt, bool> which) => Mean(Of(ladder).Where(a => a.BattleWon && which(a)).Select(a => (double)a.Gold));

    /// <summary>Attempts played in the band for each upgrade bought over it.</summary>
    public double? RunsPerUpgrade(string ladder, int band)
    {
        int first = band * BandSize + 1, last = first + BandSize - 1;
        double bought = 0;
        int runs = 0;
        foreach (var career in Of(ladder).GroupBy(a => a.Seed))
        {
            var inBand = career.Where(a => a.Level >= first && a.Level <= last).ToList();
            if (inBand.Count == 0) continue;
            runs += inBand.Count;
            int start = inBand[0].Upgrades;
            int end = career.FirstOrDefault(a => a.Level > last)?.Upgrades ?? inBand[^1].Upgrades;
            bought += end - start;
        }
        return bought == 0 ? null : runs / bought;
    }

    /// <summary>The short releases the bot's lines on the level needed, the median over its attempts.</summary>
    public double? Releases(int level)
    {
        var r = Attempts.Where(a => a.Level == level && a.Releases >= 0).Select(a => (double)a.Releases).Order().ToList();
        return r.Count == 0 ? null : r[r.Count / 2];
    }

    public static double? Mean(IEnumerable<double> values)
    {
        var list = values.ToList();
        return list.Count == 0 ? null : list.Average();
    }
}
