/*
 * Draws two line charts over the tower numbers and saves each as a PNG. Both methods work alike:
 * they collect the profiles in the order the summaries bring them, add a pair of lines per profile
 * in one shared colour, and tell the two apart by line pattern. They differ in how a missing value
 * is shown, and the gold chart adds one grey line for the formations.
 */
using ScottPlot;

namespace SpireCrowd.Tools.Balance;

/// <summary>The report's two charts: how hard each tower is (climb and battle win rates) and what it pays against the next upgrade's price.</summary>
internal static class Charts
{
    /// <summary>
    /// Indexed by the profile's position modulo the length, so a fifth profile would take the first
    /// colour again.
    /// </summary>
    private static readonly Color[] Colours = [Colors.SteelBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.Crimson];

    public static void Difficulty(string path, IReadOnlyList<TowerSummary> summaries, string title)
    {
        var plot = new Plot();
        var profiles = summaries.Select(s => s.Profile).Distinct().ToList();
        for (int p = 0; p < profiles.Count; p++)
        {
            // A scatter joins its points in the order given, so the rows must be sorted by tower
            // or the line would run back and forth.
            var rows = summaries.Where(s => s.Profile == profiles[p]).OrderBy(s => s.Tower.Number).ToList();
            double[] xs = rows.Select(s => (double)s.Tower.Number).ToArray();
            var climb = plot.Add.Scatter(xs, rows.Select(s => s.ClimbRate * 100).ToArray());
            climb.LegendText = $"{profiles[p]}: climbs won %";
            climb.Color = Colours[p % Colours.Length];
            climb.LineWidth = 2;
            // A tower without a battle rate is drawn at 0 %, which keeps the line unbroken but
            // looks the same as losing every battle.
            var battle = plot.Add.Scatter(xs, rows.Select(s => (s.BattleRate ?? 0) * 100).ToArray());
            battle.LegendText = $"{profiles[p]}: battles won %";
            battle.Color = Colours[p % Colours.Length];
            battle.LinePattern = LinePattern.Dashed;
        }
        plot.Title(title);
        plot.XLabel("tower");
        plot.YLabel("won (%)");
        // The margin of 5 on both sides keeps points at 0 and 100 % off the frame.
        plot.Axes.SetLimitsY(-5, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1000, 520);
    }

    public static void Gold(string path, IReadOnlyList<TowerSummary> summaries, string title)
    {
        var plot = new Plot();
        var profiles = summaries.Select(s => s.Profile).Distinct().ToList();
        for (int p = 0; p < profiles.Count; p++)
        {
            var rows = summaries.Where(s => s.Profile == profiles[p]).OrderBy(s => s.Tower.Number).ToList();
            double[] xs = rows.Select(s => (double)s.Tower.Number).ToArray();
            // NaN rather than 0 marks a tower without a win, so it does not read as a win that
            // pays nothing.
            var paid = plot.Add.Scatter(xs, rows.Select(s => s.WinPay ?? double.NaN).ToArray());
            paid.LegendText = $"{profiles[p]}: gold a win pays";
            paid.Color = Colours[p % Colours.Length];
            paid.LineWidth = 2;
            var price = plot.Add.Scatter(xs, rows.Select(s => (double)s.Rung.Price).ToArray());
            price.LegendText = $"{profiles[p]}: next upgrade's price";
            price.Color = Colours[p % Colours.Length];
            price.LinePattern = LinePattern.Dotted;
            price.MarkerSize = 0;
        }
        // Taken from the first profile alone, which the legend names; with no summaries at all,
        // indexing it would throw.
        var formation = summaries.Where(s => s.Profile == profiles[0]).OrderBy(s => s.Tower.Number).ToList();
        var budget = plot.Add.Scatter(formation.Select(s => (double)s.Tower.Number).ToArray(), formation.Select(s => (double)s.FormationGold).ToArray());
        budget.LegendText = $"formation's gold ({profiles[0]})";
        budget.Color = Colors.Gray;
        budget.LinePattern = LinePattern.Dashed;
        plot.Title(title);
        plot.XLabel("tower");
        plot.YLabel("gold");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1000, 520);
    }
}
