/*
 * Builds the whole report as one Markdown string, which the caller saves. Write sets the order of
 * the sections: the introduction, an optional comparison with an earlier run, the ladders, one
 * table per profile, the runs that broke off, the findings on pay, and the charts. Its figures
 * come from the summaries and ladders it is given, while PayFindings and Compare work out the two
 * parts that set towers or reports against each other. The small helpers at the end keep number
 * formats and tower lists uniform.
 */
using System.Globalization;
using System.Text;

namespace SpireCrowd.Tools.Balance;

/// <summary>Writes balance/report.md: the ladders, a table per profile, where winning pays less than losing, and the charts.</summary>
internal static class ReportWriter
{
    public static string Write(BalanceOptions options, IReadOnlyList<TowerSummary> summaries, IReadOnlyDictionary<string, List<Rung>> ladders,
        string difficultyChart, string goldChart, IReadOnlyList<RunResult>? before = null)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine($"Made by `dotnet run --project tools/Balance` — towers {Ranges(options.Towers)}, profiles {string.Join(", ", options.Profiles)}, " +
            $"seeds {string.Join(", ", options.Seeds)}. Each run plays the tower headless through the real main scene: a bot waits a moment on " +
            "the start screen, presses start, plans a clean climb over the grid from the slot it starts on (fewest short releases) and plays it " +
            "with the pointer, column by column; a lost run is declined without a video. Gold is what the end-of-run screen pays once the " +
            "dead enemies' gold has stopped dripping; with the triple gold a run pays four times that. A lost battle is tried again, " +
            $"climbing again, up to {TowerRun.MaxTries} tries in all, as the game lets a player (the survivors keep their wounds, each " +
            "failure weakens the formation); \"battles\" counts the first tries and, after the comma, the battles won by the last. " +
            "\"Lost on climb\" is the members knocked off between the start and the top on the bot's line.");
        md.AppendLine();
        if (before != null) Compare(md, options, summaries, before);
        md.AppendLine("## Profile ladders");
        md.AppendLine();
        // Goes through the known kinds rather than the options, because the description of a
        // profile is stored there.
        foreach (var kind in LadderKind.All.Where(k => options.Profiles.Contains(k.Name)))
            md.AppendLine($"- **{kind.Name}**: {kind.About}; buys an upgrade whenever the gold covers its price, crowd and weapon in turn.");
        md.AppendLine();
        md.AppendLine("| tower | " + string.Join(" | ", options.Profiles.Select(p => $"{p}: crowd / role / weapon / gold / price"))+ " |");
        md.AppendLine("|---|" + string.Concat(options.Profiles.Select(_ => "---|")));
        foreach (int t in options.Towers)
            md.AppendLine($"| {t} | " + string.Join(" | ", options.Profiles.Select(p =>
            {
                // Tower numbers start at 1 and rungs at 0. A rung holds what the player has on
                // reaching the tower, before its win is banked.
                var r = ladders[p][t - 1];
                return $"{r.RoleCount} / {r.RoleLevel} / {r.WeaponLevel} / {r.Gold} / {r.Price}";
            })) + " |");
        md.AppendLine();

        foreach (string profile in options.Profiles)
        {
            md.AppendLine($"## Towers, {profile}");
            md.AppendLine();
            // Header, separator and the row written below must keep the same fourteen cells in the
            // same order, or the table falls apart.
            md.AppendLine("| # | tower | layers | formation | climbs won | lost on climb | battles | win pays | loss pays | formation gold | next upgrade | win / price | run (s) | idle roles |");
            md.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (var s in summaries.Where(s => s.Profile == profile).OrderBy(s => s.Tower.Number))
            {
                // The part after the comma appears only when later tries added wins: five climbs
                // with two battles won at once and four in the end begin "2/5 won, 4 by try".
                // Without a climb there was no battle, hence the dash.
                string battles = s.Climbs == 0 ? "—" : $"{s.BattlesWon}/{s.Climbs} won" + (s.BattlesWonInTries > s.BattlesWon ? $", {s.BattlesWonInTries} by try {TowerRun.MaxTries}" : "");
                // The pay of a lost battle comes first, with its fourfold beside it; the pay of a
                // fall stands in only when there is none, and is marked as such.
                string loss = s.BattleLossPay is { } b ? $"+{F(b)} (+{F(b * 4)} x3)" : s.FallPay is { } f ? $"+{F(f)} (fell)" : "—";
                // A win of 30 against a price of 40 gives 0.75. The check on the price avoids a
                // division by zero.
                string ratio = s.WinPay is { } w && s.Rung.Price > 0 ? F(w / s.Rung.Price, "0.00") : "—";
                md.AppendLine($"| {s.Tower.Number} | {s.Tower.Name} | {s.Tower.Length} | {s.Tower.Formation} | {s.Climbs}/{s.Runs.Count} | " +
                    $"{(s.LostOnClimb is { } l ? F(l, "0.#") : "—")} | {battles} | {(s.WinPay is { } wp ? "+" + F(wp) : "—")} | {loss} | " +
                    $"{s.FormationGold} | {s.Rung.Price} | {ratio} | {F(s.Seconds)} | {F(s.IdleRoles, "0.#")} |");
            }
            md.AppendLine();
        }

        // A note that is not empty marks a run that broke off, and its text is given as the
        // reason.
        var unfinished = summaries.SelectMany(s => s.Runs).Where(r => r.Note.Length > 0).ToList();
        if (unfinished.Count > 0)
        {
            md.AppendLine("Runs not played to their end: " + string.Join("; ", unfinished.Select(r => $"tower {r.Tower}, {r.Profile}, seed {r.Seed}: {r.Note}")) + ".");
            md.AppendLine();
        }
        md.AppendLine("## Where winning pays less than losing");
        md.AppendLine();
        var findings = PayFindings(summaries, options.Profiles);
        if (findings.Count == 0) md.AppendLine("Nowhere in these runs: every win paid more than the loss beside it and than the win before it.");
        foreach (string f in findings) md.AppendLine("- " + f);
        md.AppendLine();
        // Pairs each run that reached the top with its tower's captive flag. The sentence below is
        // written only when both groups have runs, so neither rate can read 0/0.
        var fought = summaries.SelectMany(s => s.Runs.Select(r => (r, captive: s.Tower.Captive))).Where(x => x.r.Climbed).ToList();
        if (fought.Any(x => x.captive) && fought.Any(x => !x.captive))
        {
            string Rate(bool captive) => $"{fought.Count(x => x.captive == captive && x.r.BattleWon == true)}/{fought.Count(x => x.captive == captive)}";
            md.AppendLine($"Battles won at the first try: {Rate(true)} against formations with a captive waiting on its pole, {Rate(false)} against " +
                "those without.");
            md.AppendLine();
        }
        md.AppendLine("With the triple gold a lost battle pays four times what it collected, so a loss that collected a quarter of a " +
            "win's gold and took the video pays as much as that win without it; that is the formulas', not the towers'.");
        md.AppendLine();
        // This paragraph is fixed text, not computed from the runs, so a change to the game's
        // reward formulas has to be carried over here by hand.
        md.AppendLine("The formulas alone decide part of this: a lost battle pays at least half the level's base gold " +
            "(½ × (level + 3), truncated) on top of nothing, or all the gold its dead enemies dropped when that is more; the triple gold " +
            "is offered after a loss half of the time and quadruples it; and formations number 4, 10, 16, … get 1.5 times the base, " +
            "which their neighbours' formations have to absorb for the curve to keep rising. The content decides the rest: how many enemies share the gold " +
            "(each gets at least 1) and how hard the battle is for the crowd the ladder brings.");
        md.AppendLine();
        md.AppendLine("## Charts");
        md.AppendLine();
        md.AppendLine($"![difficulty]({difficultyChart})");
        md.AppendLine();
        md.AppendLine($"![gold]({goldChart})");
        return md.ToString();
    }

    /// <summary>Places where a win pays less than the win of the tower before it, or a lost battle pays as much as a win nearby.</summary>
    public static List<string> PayFindings(IReadOnlyList<TowerSummary> summaries, IReadOnlyList<string> profiles)
    {
        var result = new List<string>();
        foreach (string profile in profiles)
        {
            var rows = summaries.Where(s => s.Profile == profile).OrderBy(s => s.Tower.Number).ToList();
            for (int i = 0; i < rows.Count; i++)
            {
                var s = rows[i];
                // Only the directly preceding tower counts as the one before: with towers 1 and 4
                // chosen, tower 4 has none and is compared with its own win alone.
                var before = i > 0 && rows[i - 1].Tower.Number == s.Tower.Number - 1 ? rows[i - 1] : null;
                // Strictly less, so equal pay is no finding: 25 after 30 is listed, 30 after 30 is
                // not.
                if (s.WinPay is { } win && before?.WinPay is { } prev && win < prev)
                    result.Add($"{profile}: winning tower {s.Tower.Number} pays +{F(win)}, after tower {before.Tower.Number} paid +{F(prev)} " +
                        $"(formation gold {before.FormationGold} → {s.FormationGold}).");
                if (s.BattleLossPay is { } loss)
                {
                    // The tower's own win is checked first and the previous tower's only if that
                    // gives nothing, so a loss is listed once at most. Here equal pay does count.
                    // A loss of 20 beside a win of 30 passes the first check, but is listed if the
                    // tower before paid 18.
                    if (s.WinPay is { } w && loss >= w)
                        result.Add($"{profile}: losing tower {s.Tower.Number}'s battle pays +{F(loss)} (+{F(loss * 4)} x3), winning it +{F(w)}.");
                    else if (before?.WinPay is { } pw && loss >= pw)
                        result.Add($"{profile}: losing tower {s.Tower.Number}'s battle pays +{F(loss)} (+{F(loss * 4)} x3), winning tower {before.Tower.Number} paid +{F(pw)}.");
                }
            }
        }
        return result;
    }

    // The curve then and now, per tower over the profiles of this run: climbs and first-try battles won, members lost on
    // the way up, and what a win pays (the mean over the profiles' wins).
    private static void Compare(StringBuilder md, BalanceOptions options, IReadOnlyList<TowerSummary> summaries, IReadOnlyList<RunResult> before)
    {
        md.AppendLine($"## The curve before and now ({string.Join(", ", options.Profiles)} together)");
        md.AppendLine();
        md.AppendLine("| # | climbs won | battles won first try | battles won by try 3 | lost on climb | a win pays |");
        md.AppendLine("|---|---|---|---|---|---|");
        foreach (int t in options.Towers)
        {
            // The earlier file may hold more profiles than this run, so its rows are narrowed to
            // the chosen ones. Seeds are not matched, which is why the cells show counts with
            // their totals, or means.
            var then = before.Where(r => r.Tower == t && options.Profiles.Contains(r.Profile)).ToList();
            var now = summaries.Where(s => s.Tower.Number == t).SelectMany(s => s.Runs).ToList();
            // Battles are counted against the runs that finished the climb, not all runs, and the
            // last column averages only battles won at the first try. The Any checks are needed
            // because Average throws on an empty sequence.
            md.AppendLine($"| {t} | {Pair(then, now, rs => $"{rs.Count(r => r.Climbed)}/{rs.Count}")} | " +
                $"{Pair(then, now, rs => $"{rs.Count(r => r.BattleWon == true)}/{rs.Count(r => r.Climbed)}")} | " +
                $"{Pair(then, now, rs => $"{rs.Count(r => r.WonOnTry > 0)}/{rs.Count(r => r.Climbed)}")} | " +
                $"{Pair(then, now, rs => rs.Any(r => r.Climbed) ? F(rs.Where(r => r.Climbed).Average(r => r.LostOnClimb), "0.0") : "—")} | " +
                $"{Pair(then, now, rs => rs.Any(r => r.BattleWon == true) ? "+" + F(rs.Where(r => r.BattleWon == true).Average(r => r.GoldPaid)) : "—")} |");
        }
        md.AppendLine();
    }

    /// <summary>
    /// Formats both sides with the same function, as in "3/5 → 5/5". A tower the earlier report did
    /// not play shows today's value alone.
    /// </summary>
    private static string Pair(List<RunResult> then, List<RunResult> now, Func<List<RunResult>, string> show) =>
        then.Count == 0 ? show(now) : $"{show(then)} → {show(now)}";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; the default format
    /// rounds to a whole number.
    /// </summary>
    private static string F(double value, string format = "0") => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Shortens neighbouring numbers to ranges: 1, 2, 3, 5 becomes "1-3,5". It expects ascending
    /// numbers without repeats, as the option parser delivers them.
    /// </summary>
    private static string Ranges(IReadOnlyList<int> towers)
    {
        var parts = new List<string>();
        for (int i = 0; i < towers.Count;)
        {
            int j = i;
            while (j + 1 < towers.Count && towers[j + 1] == towers[j] + 1) j++;
            parts.Add(i == j ? $"{towers[i]}" : $"{towers[i]}-{towers[j]}");
            // Continues after the range just written; the loop header has no step of its own, so
            // this line is what ends it.
            i = j + 1;
        }
        return string.Join(",", parts);
    }
}
