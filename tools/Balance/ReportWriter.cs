/*
 * Builds the balance report as one markdown string from a CareerReport; saving it is left to the
 * caller. Write lays down the digest line, the explanation of the run and one table per ladder
 * (Bands), then the checks of the casual ladder against the target constants (Targets), then the
 * figures that game formulas determine (Formulas), and last the chart links. The sections append
 * to one shared StringBuilder, so the order of the calls is the order of the page. Small helpers
 * at the end format numbers and turn missing values into a dash.
 */
using System.Globalization;
using System.Text;
using SpireCrowd.Game;

namespace SpireCrowd.Tools.Balance;

/// <summary>Writes balance/report.md: how the careers went per band of levels and ladder, the content's targets, and the charts.</summary>
internal static class ReportWriter
{
    /// <summary>
    /// Compared with "greater than", so a 90th percentile of exactly 4 tries still meets the
    /// target.
    /// </summary>
    public const int MaxTriesP90 = 4;
    /// <summary>
    /// Fractions, not percentages. The low and high bounds are inclusive; PayDrop is the share of
    /// the previous paying level's gold below which a level is listed as a drop.
    /// </summary>
    public const double FirstTryLow = 0.70, FirstTryHigh = 0.95, GroupEndLow = 0.40, GroupEndHigh = 0.75, PayDrop = 0.80;
    /// <summary>
    /// HardReleases serves twice: as the count from which a hand-made tower is hard, and as the
    /// highest count a generic tower may need and still be inside its range.
    /// </summary>
    public const int HardReleases = 6, GenericTemplatesAtLeast = 12;

    public static string Write(CareerReport r, string digest, TimeSpan took)
    {
        var o = r.Options;
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        // The digest must go in through ContentDigest.Line, because ContentDigest.Named finds it
        // again by that exact prefix and stops at the closing backtick; the text after it is free
        // to change.
        md.AppendLine(ContentDigest.Line(digest) + " (towers, formations and texts under assets/; made again with " +
            "`dotnet run -c Release --project tools/Balance`, and `dotnet test` fails while it names other content).");
        md.AppendLine();
        md.AppendLine($"Careers: ladders {string.Join(", ", o.Ladders)}; seeds {Seeds(o.Seeds)}; from a fresh profile to level {o.Levels}; " +
            (o.SigmaMs > 0 ? $"every press and release off by a normal error of σ = {F(o.SigmaMs)} ms" : "frame-perfect presses") +
            $"; {F(took.TotalSeconds)} s on {o.Jobs} job(s). Each career plays the real main scene headless in one process: the player buys " +
            "upgrades with the start screen's buttons whenever the gold covers one (crowd and weapon in turn), waits a moment, presses start " +
            "as the crowd enters a slot a clean climb leaves from, climbs along the climb search's line (fewest short releases) with that " +
            "timing, and on the end screen waits for the gold to be counted in and presses on: the next level after a win, the same one " +
            $"again after a loss (the game weakens the formation after each failure). A career stuck {CareerRun.MaxTries} tries at a level ends there.");
        md.AppendLine();
        // The descriptions follow the order of LadderKind.All, while the tables below follow the
        // order of the options.
        foreach (var kind in LadderKind.All.Where(k => o.Ladders.Contains(k.Name))) md.AppendLine($"- **{kind.Name}**: {kind.About}.");
        md.AppendLine();
        md.AppendLine("Columns: first-try wins of the careers that reached each level of the band; tries to win a level (median / 90th " +
            "percentile, \"∞\" where a career stopped unbeaten); members lost per climb (knocked off, idle roles that joined counted in); seconds of " +
            "climb / finish lap / battle / end screen per run; gold a win pays; runs played per upgrade bought.");
        md.AppendLine();
        foreach (string ladder in o.Ladders) Bands(md, r, ladder);
        // The targets are judged on the casual ladder alone; if it was not played, Targets returns
        // without writing even its heading.
        Targets(md, r, "casual");
        Formulas(md, r);
        md.AppendLine("## Charts");
        md.AppendLine();
        md.AppendLine($"![first-try wins]({Charts.FirstTryFile})");
        md.AppendLine();
        md.AppendLine($"![gold per win]({Charts.GoldFile})");
        md.AppendLine();
        md.AppendLine($"![run split]({Charts.SplitFile})");
        return md.ToString();
    }

    private static void Bands(StringBuilder md, CareerReport r, string ladder)
    {
        md.AppendLine($"## {ladder}");
        md.AppendLine();
        md.AppendLine("| levels | first-try wins | tries to win (median / p90) | lost per climb | climb / lap / battle / end (s) | gold per win | runs per upgrade |");
        md.AppendLine("|---|---|---|---|---|---|---|");
        for (int b = 0; b < r.Bands; b++)
        {
            var runs = r.Of(ladder).Where(a => CareerReport.BandOf(a.Level) == b).ToList();
            // Average throws on an empty sequence, so a band no career reached is left out of the
            // table.
            if (runs.Count == 0) continue;
            var (won, played) = r.FirstTry(ladder, a => CareerReport.BandOf(a.Level) == b);
            // Bands count from 0 and levels from 1: with a band size of 5, band 2 covers levels 11
            // to 15. The tries of the band's levels are pooled before the percentiles are taken,
            // so a level more careers played weighs more. An infinite entry is printed as "∞" by
            // T.
            var tries = Enumerable.Range(b * CareerReport.BandSize + 1, CareerReport.BandSize).SelectMany(l => r.TriesToWin(ladder, l)).ToList();
            md.AppendLine($"| {CareerReport.BandName(b, r.Options.Levels)} | {Pct(won, played)} ({won}/{played}) | " +
                $"{T(CareerReport.Percentile(tries, 0.5))} / {T(CareerReport.Percentile(tries, 0.9))} | {F(runs.Average(a => a.MembersLost), "0.0")} | " +
                $"{F(runs.Average(a => a.ClimbSeconds), "0.0")} / {F(runs.Average(a => a.LapSeconds), "0.0")} / {F(runs.Average(a => a.BattleSeconds), "0.0")} / " +
                $"{F(runs.Average(a => a.EndSeconds), "0.0")} | {N(r.GoldPerWin(ladder, a => CareerReport.BandOf(a.Level) == b))} | {N(r.RunsPerUpgrade(ladder, b), "0.0")} |");
        }
        md.AppendLine();
    }

    private static void Targets(StringBuilder md, CareerReport r, string ladder)
    {
        if (!r.Options.Ladders.Contains(ladder)) return;
        var o = r.Options;
        md.AppendLine($"## Targets ({ladder})");
        md.AppendLine();
        md.AppendLine($"| levels | first-try wins, ordinary levels (target {Pct(FirstTryLow)}–{Pct(FirstTryHigh)}) | first-try wins, formations ending a group (target {Pct(GroupEndLow)}–{Pct(GroupEndHigh)}) |");
        md.AppendLine("|---|---|---|");
        var missedOrdinary = new List<string>();
        for (int b = 0; b < r.Bands; b++)
        {
            // Levels whose formation ends a group have a lower target of their own, so they are
            // counted apart and do not pull the ordinary figure down.
            var (w, p) = r.FirstTry(ladder, a => CareerReport.BandOf(a.Level) == b && !a.GroupEnd);
            var (gw, gp) = r.FirstTry(ladder, a => CareerReport.BandOf(a.Level) == b && a.GroupEnd);
            string name = CareerReport.BandName(b, o.Levels);
            // A band without ordinary first tries shows a dash in the table and is not listed as
            // missed; the cast keeps the division from truncating to 0.
            if (p > 0 && !In(w / (double)p, FirstTryLow, FirstTryHigh)) missedOrdinary.Add($"{name} ({Pct(w, p)})");
            md.AppendLine($"| {name} | {Mark(w, p, FirstTryLow, FirstTryHigh)} | {Mark(gw, gp, GroupEndLow, GroupEndHigh)} |");
        }
        md.AppendLine();
        var (allW, allP) = r.FirstTry(ladder, a => a.GroupEnd);
        // With no such formation played the share prints as a dash and the verdict is "missed",
        // not "met".
        md.AppendLine($"- First-try wins on the formations that end a group, all levels: {Pct(allW, allP)} ({allW}/{allP}); " +
            (allP > 0 && In(allW / (double)allP, GroupEndLow, GroupEndHigh) ? "met." : $"missed (target {Pct(GroupEndLow)}–{Pct(GroupEndHigh)})."));
        md.AppendLine("- Bands of ordinary levels outside the target: " + (missedOrdinary.Count == 0 ? "none; met." : string.Join(", ", missedOrdinary) + "."));

        // A level without a percentile fails the pattern and is passed over, while an infinite one
        // exceeds the limit and is listed with "∞".
        var slow = new List<string>();
        for (int l = 1; l <= o.Levels; l++)
            if (CareerReport.Percentile(r.TriesToWin(ladder, l), 0.9) is { } p90 && p90 > MaxTriesP90) slow.Add($"{l} ({T(p90)})");
        md.AppendLine($"- Levels whose 90th-percentile tries exceed {MaxTriesP90}: " + (slow.Count == 0 ? "none; met." : string.Join(", ", slow) + "."));

        var drops = new List<string>();
        // Holds the pay of the last level that had a win, so a level without one is bridged: after
        // 20 gold at level 7 and no win at level 8, 15 at level 9 is below 0.8 × 20 = 16 and is
        // listed.
        double? before = null;
        for (int l = 1; l <= o.Levels; l++)
        {
            var pay = r.GoldPerWin(ladder, a => a.Level == l);
            if (pay is { } now && before is { } prev && now < PayDrop * prev) drops.Add($"{l} (+{F(now)} after +{F(prev)})");
            if (pay != null) before = pay;
        }
        md.AppendLine($"- Levels paying less than {Pct(PayDrop)} of the one before: " + (drops.Count == 0 ? "none; met." : string.Join(", ", drops) + "."));

        // Hand-made towers take the first level numbers; the Min keeps a short run from asking for
        // levels that were not played.
        var handMade = Enumerable.Range(1, Math.Min(o.Levels, r.Catalogue.HandMade)).Select(l => (l, rel: r.Releases(l))).ToList();
        // Zipping the list with itself shifted by one gives the pairs 1 and 2, 2 and 3, and so on.
        // A missing release count compares as false, so it cannot form a hard pair.
        var hardPairs = handMade.Zip(handMade.Skip(1)).Where(p => p.First.rel >= HardReleases && p.Second.rel >= HardReleases)
            .Select(p => $"{p.First.l} and {p.Second.l}").ToList();
        md.AppendLine($"- Short releases of the hand-made towers (median line): {string.Join(", ", handMade.Select(h => $"{h.l}: {N(h.rel)}"))}; " +
            $"consecutive pairs both needing {HardReleases} or more: " + (hardPairs.Count == 0 ? "none; met." : string.Join(", ", hardPairs) + "."));

        // Generic towers start right after the hand-made ones; Max stops Enumerable.Range from
        // throwing on a negative count when the run ends before them.
        var generic = Enumerable.Range(r.Catalogue.HandMade + 1, Math.Max(0, o.Levels - r.Catalogue.HandMade)).Select(l => (l, rel: r.Releases(l))).ToList();
        // A level with no release figure counts as outside the range, not as met.
        var outside = generic.Where(g => g.rel is not { } v || v < 1 || v > HardReleases).Select(g => $"{g.l} ({N(g.rel)})").ToList();
        md.AppendLine($"- Generic towers needing 1–{HardReleases} short releases: " +
            (generic.Count == 0 ? "none played." : outside.Count == 0 ? $"all {generic.Count} levels; met." : $"{generic.Count - outside.Count} of {generic.Count}; outside: {string.Join(", ", outside)}."));

        // Templates and formations each repeat by their own count, so a pair returns after their
        // least common multiple. That is the full product only when they share no factor: 13 and
        // 24 give 312 levels, 12 and 24 only 24.
        int g = r.Catalogue.GenericTemplates, f = r.Catalogue.Formations;
        md.AppendLine($"- Generic templates: {g} (at least {GenericTemplatesAtLeast}) against {f} formations, common factor {Gcd(g, f)}: " +
            (g >= GenericTemplatesAtLeast && Gcd(g, f) == 1 ? $"met; a tower and formation pair comes back every {g * f} levels." : "missed."));
        // The keys of TowerFile.Parameters are checked against the operations the catalogue
        // collected from the tower files on disk, whether or not a career played them.
        var unused = TowerFile.Parameters.Keys.Where(op => !r.Catalogue.OperationsUsed.Contains(op)).ToList();
        md.AppendLine("- Builder operations no shipped tower uses: " + (unused.Count == 0 ? "none; met." : string.Join(", ", unused) + "."));
        md.AppendLine();
    }

    // Where the game's formulas, not the content, set a figure: the enemy budget against a member's life, what a win
    // pays by level, and the generic towers' random danger.
    private static void Formulas(StringBuilder md, CareerReport r)
    {
        // The formulas in this prose are literal text, and the budget term (c / 15 + L)² is
        // computed again below for the table, in Pressure and in BossBlow. A change to the game's
        // formula has to be carried to each of these places.
        md.AppendLine("## Where only a formula could reach the targets");
        md.AppendLine();
        md.AppendLine("A formation's lives and blows are drawn from one budget, P = (c / 15 + L)² × c (c the crowd's size, L the level " +
            "number from 0), however the formation is shaped: a lone boss takes all of it, a boss with escorts half. A member's life is " +
            "n² (n = role level + weapon level + 1) and its blow 0.24 n². So R = ((c / 15 + L) / n)², the budget per member over one " +
            "member's life, sets how hard the battles get; towers, formations and their order do not enter it. They decide how it is " +
            "spent: a formation of few enemies strikes fewer members at once than many sharing the same budget, and members lost on the " +
            "climb are missing from the battle. Per band, the crowd and n each ladder brings, R, and its first-try wins:");
        md.AppendLine();
        md.AppendLine("| levels | " + string.Join(" | ", r.Options.Ladders.Select(l => $"{l}: crowd / n / R / first-try")) + " |");
        md.AppendLine("|---|" + string.Concat(r.Options.Ladders.Select(_ => "---|")));
        for (int b = 0; b < r.Bands; b++)
        {
            var cells = r.Options.Ladders.Select(l =>
            {
                // First tries only: the game weakens a formation after a failure, so retries would
                // not match the budget R is computed from.
                var firsts = r.Of(l).Where(a => a.Try == 1 && CareerReport.BandOf(a.Level) == b).ToList();
                if (firsts.Count == 0) return "—";
                double c = firsts.Average(a => a.MembersAtStart), n = firsts.Average(a => a.Strength);
                // Attempt levels count from 1 and the formula's L from 0, hence the - 1. For 30
                // members at level 11 with strength 3 this is ((2 + 10) / 3)² = 16. R is averaged
                // over the runs, so it need not equal the value worked out from the averaged crowd
                // and n printed beside it.
                double ratio = firsts.Average(a => Math.Pow((a.MembersAtStart / 15.0 + a.Level - 1) / a.Strength, 2));
                return $"{F(c)} / {F(n, "0.0")} / {F(ratio, "0.0")} / {Pct(firsts.Count(a => a.BattleWon), firsts.Count)}";
            });
            md.AppendLine($"| {CareerReport.BandName(b, r.Options.Levels)} | {string.Join(" | ", cells)} |");
        }
        md.AppendLine();
        if (r.Options.Ladders.Contains("casual"))
        {
            var casual = r.Of("casual").ToList();
            // Leaves out the first five levels, and includes retries, since the loss per climb is
            // wanted here and not the battle's outcome.
            var early = casual.Where(a => !a.Generic && a.Level > 5).ToList();
            var late = casual.Where(a => a.Generic).ToList();
            var lateFirst = late.Where(a => a.Try == 1).ToList();
            // Mean budget per member over one member's life, the same R as in the table. The
            // result is nullable so that N can print a dash where there is no mean.
            static double? Pressure(IEnumerable<Attempt> runs) => CareerReport.Mean(runs.Select(a => Math.Pow((a.MembersAtStart / 15.0 + a.Level - 1) / a.Strength, 2)));
            // Both lists feed Average, which throws on an empty one, so a run too short to reach
            // the generic towers drops the paragraph.
            if (early.Count > 0 && lateFirst.Count > 0)
                md.AppendLine($"The casual crowd loses {F(early.Average(a => a.MembersLost), "0.0")} members a climb on the hand-made towers from level 6 " +
                    $"(timing-sensitive lines: content) against {F(late.Average(a => a.MembersLost), "0.0")} on the generic ones. From level 16 on, where the climb " +
                    $"costs little, its R rises from {N(Pressure(lateFirst.Where(a => a.Level <= 20)), "0.0")} (levels 16-20) to " +
                    $"{N(Pressure(lateFirst.Where(a => a.Level > r.Options.Levels - CareerReport.BandSize)), "0.0")} (the last band), while the ladder with the " +
                    $"triple gold holds it near {N(Pressure(r.Of("video").Where(a => a.Generic && a.Try == 1)), "0.0")}: the upgrades that raise n are bought with " +
                    "what wins pay (min(L + 3, 50)) at prices that rise by 2 with every upgrade. Holding the casual career's R level is the budget's, " +
                    "the reward's or the price's formula's to do; they are left as they are.");
            md.AppendLine();
            // Each shipped group ends with one boss among escorts: half the budget is its, whatever the escorts are.
            var lowEnds = casual.Where(a => a.GroupEnd && a.Try == 1).GroupBy(a => a.Level)
                .Where(g => g.Count(a => a.BattleWon) < 0.4 * g.Count()).OrderBy(g => g.Key)
                .Select(g => $"{g.Key}: crowd {F(g.Average(a => a.MembersAtStart))}, a boss blow {F(g.Average(BossBlow), "0.0")} member lives, " +
                    $"first-try {Pct(g.Count(a => a.BattleWon), g.Count())}").ToList();
            // The levels listed are computed: a level enters when its first-try wins are below 0.4
            // of its first tries, so 2 of 5 stays out and 1 of 5 is in. The remarks on escorts and
            // captives are fixed text and do not follow a new run.
            if (lowEnds.Count > 0)
                md.AppendLine("Formations ending a group below 40 % at the first try: " + string.Join("; ", lowEnds) + ". A boss among escorts " +
                    "takes half the budget however many escorts stand with it and of whatever kind: its life averages 0.35 P and its blow " +
                    "0.12 P, which fells one member a blow while it is above one member's life: the crowd has its c members to lose, one a " +
                    "blow, while each member must land about 1.5 R blows of its own. One, two, four or five escorts of any kind left levels 5, 10 and 15 at 0-1 wins of 20 " +
                    "at the first try; the captives that grow the crowd (all of the first ten formations free one) helped most. Below that, " +
                    "it is the budget's formula's to do; it is left as it is.");
        }
        md.AppendLine();

        if (r.Options.Ladders.Contains("casual"))
        {
            // Walks the levels as Targets does, but also sorts each drop by cause: either the
            // formula's base falls by as much, or retries and rounding account for it.
            var drops = new List<string>();
            int formulaDrops = 0, all = 0;
            double? before = null;
            for (int l = 1; l <= r.Options.Levels; l++)
            {
                var pay = r.GoldPerWin("casual", a => a.Level == l);
                if (pay is { } now && before is { } prev && now < PayDrop * prev)
                {
                    all++;
                    double baseNow = BaseGold(l, r.Catalogue.Formations), baseBefore = BaseGold(l - 1, r.Catalogue.Formations);
                    // With 24 formations, level 11 has the bonus, 13 × 1.5 truncated to 19, and
                    // level 12 has 14. As 14 is below 0.8 × 19 = 15.2, a drop there is the
                    // formula's own.
                    bool byFormula = baseNow < PayDrop * baseBefore;
                    if (byFormula) formulaDrops++;
                    // Shown beside the overall pay because a win after a retry carries only the
                    // survivors' gold; a first-try figure near the previous pay points to retries
                    // as the cause.
                    var first = r.GoldPerWin("casual", a => a.Level == l && a.Try == 1);
                    drops.Add($"{l}: +{F(now)} after +{F(prev)} (first-try wins +{N(first)}), the formula's base {F(baseNow)} after {F(baseBefore)}{(byFormula ? ", the formula's own drop" : "")}");
                }
                if (pay != null) before = pay;
            }
            md.AppendLine($"A win pays its formation's gold, the base min(L + 3, 50) × 1.5 on every sixth formation from the fifth (numbers 4, 10, 16, 22), " +
                "70 % of it shared by the bosses and 30 % by the rest, truncated, at least 1 each. After a formation with the bonus the next " +
                $"pays two thirds, below the 80 % target by formula alone. Of the casual career's {all} drops below 80 %, {formulaDrops} are the formula's own; " +
                "the rest come mostly from retries: a lost battle is fought again against its survivors, and only they still carry gold, so a level won late pays less than its formation holds (the game's retry rule), and from how many enemies share the gold (the at-least-1 rounding). " +
                (drops.Count == 0 ? "" : "Drops: " + string.Join("; ", drops) + "."));
            md.AppendLine();
        }

        // Negative release counts are kept out, as they would otherwise be counted as lines
        // needing fewer than one release.
        var generic = r.Attempts.Where(a => a.Generic && a.Releases >= 0).ToList();
        if (generic.Count > 0)
        {
            // Counts single climbs, unlike the check in Targets, which judges one figure per
            // level; the two shares can therefore differ.
            int outside = generic.Count(a => a.Releases < 1 || a.Releases > HardReleases);
            md.AppendLine($"Each build of a generic tower adds towerLen / 5 random single dangers between layer 15 and the fourth from the top " +
                $"(formula), on top of the template. Over all ladders, {outside} of {generic.Count} climbs of generic towers " +
                $"({Pct(outside, generic.Count)}) left on a line needing fewer than 1 or more than {HardReleases} short releases; by template (the share within 1–{HardReleases}): " +
                string.Join(", ", generic.GroupBy(a => a.Tower).OrderBy(g => g.Key, StringComparer.Ordinal)
                    .Select(g => $"{g.Key} {Pct(g.Count(a => a.Releases >= 1 && a.Releases <= HardReleases), g.Count())}")) + ".");
            // What a release costs a timing-off player: the reason the open templates are left open.
            var casualGeneric = generic.Where(a => a.Ladder == "casual").ToList();
            // The three conditions passed in below split the counts without overlap (0, 1 to
            // HardReleases, more), since negative ones are already gone; a class without a mean
            // prints a dash.
            string Lost(Func<Attempt, bool> which) => N(CareerReport.Mean(casualGeneric.Where(which).Select(a => (double)a.MembersLost)), "0.0");
            if (casualGeneric.Count > 0)
                md.AppendLine($"Members the casual crowd loses per climb of a generic tower, by the short releases of its line: none {Lost(a => a.Releases == 0)}, " +
                    $"1–{HardReleases} {Lost(a => a.Releases >= 1 && a.Releases <= HardReleases)}, more {Lost(a => a.Releases > HardReleases)}. Each release asked of " +
                    "the open templates costs members with human timing and so battles in the late bands, where the ordinary levels now sit in their " +
                    "target; the templates that need none are left so.");
            md.AppendLine();
        }
    }

    /// <summary>The gold a formation's enemies carry before it is split: min(L + 3, 50), half as much again on every sixth formation from the fifth.</summary>
    private static double BaseGold(int level, int formations)
    {
        // Turns the level from 1 into the formula's number from 0: level 1 gives 3, and the cap of
        // 50 is reached at level 48.
        int gold = Math.Min(level - 1 + 3, 50);
        // The formation number is taken first, because formations repeat, and the bonus falls on
        // numbers 4, 10, 16 and so on. The cast truncates: level 5 has 7 × 1.5 = 10.5, so 10.
        return (level - 1) % formations % 6 == 4 ? (int)(gold * 1.5f) : gold;
    }

    private static bool In(double v, double low, double high) => v >= low && v <= high;

    /// <summary>
    /// The cross marks a share outside the bounds; a band with nothing played gets a dash and no
    /// cross.
    /// </summary>
    private static string Mark(int won, int played, double low, double high) =>
        played == 0 ? "—" : $"{Pct(won, played)} ({won}/{played}){(In(won / (double)played, low, high) ? "" : " ✗")}";

    /// <summary>
    /// Euclid's algorithm, indifferent to the order of its arguments: Gcd(12, 24) goes to Gcd(24,
    /// 12), then Gcd(12, 0), which is 12.
    /// </summary>
    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>
    /// Shortens to a range only for three or more seeds that rise by exactly 1: 1, 2, 3 becomes
    /// "1-3", while 1, 2 and 1, 3, 5 are listed in full.
    /// </summary>
    private static string Seeds(IReadOnlyList<int> seeds) =>
        seeds.Count > 2 && seeds.Zip(seeds.Skip(1)).All(p => p.Second == p.First + 1) ? $"{seeds[0]}-{seeds[^1]}" : string.Join(", ", seeds);

    /// <summary>
    /// Gives a dash instead of dividing by zero, and casts so that 2 of 3 becomes 67 % and not 0 %.
    /// </summary>
    private static string Pct(int won, int played) => played == 0 ? "—" : Pct(won / (double)played);

    private static string Pct(double v) => F(v * 100) + " %";

    /// <summary>
    /// Null means no data and infinity a level left unbeaten; both are caught before F, which would
    /// print infinity in the culture's own form.
    /// </summary>
    private static string T(double? v) => v is not { } x ? "—" : double.IsPositiveInfinity(x) ? "∞" : F(x);

    // A lone boss among escorts: its blow averages 0.4 × 0.6 × half the budget, in lives of one member.
    private static double BossBlow(Attempt a) =>
        0.12 * Math.Pow(a.MembersAtStart / 15.0 + a.Level - 1, 2) * a.MembersAtStart / ((double)a.Strength * a.Strength);

    private static string N(double? v, string format = "0") => v is { } x ? F(x, format) : "—";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, so reports from
    /// different locales can be compared; the default format rounds to a whole number.
    /// </summary>
    private static string F(double value, string format = "0") => value.ToString(format, CultureInfo.InvariantCulture);
}
