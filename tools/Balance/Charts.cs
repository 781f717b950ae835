/*
 * Turns a finished CareerReport into three PNG files. Each method builds its own plot, fills it
 * from the report's aggregates and saves it to the path it is given, so the three share no plot
 * state and can be called in any order. The two line charts draw one line per ladder over levels 1
 * to Options.Levels; the stacked bars show the first ladder alone. ReportWriter embeds the
 * pictures by the file names held here, and supplies the first-try target bounds drawn as dotted
 * lines.
 */
using ScottPlot;

namespace SpireCrowd.Tools.Balance;

/// <summary>The report's charts: first-try wins by level, what a win pays by level, and how a run's seconds split up.</summary>
internal static class Charts
{
    /// <summary>
    /// ReportWriter puts these bare names in its image links, so the pictures must be saved under
    /// them in the report's own folder.
    /// </summary>
    public const string FirstTryFile = "first-try.png", GoldFile = "gold.png", SplitFile = "run-split.png";

    /// <summary>
    /// Picked by the ladder's index modulo the length, so a ladder keeps its colour in both line
    /// charts and a fifth ladder would repeat the first colour.
    /// </summary>
    private static readonly Color[] Colours = [Colors.SteelBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.Crimson];

    public static void FirstTryWins(string path, CareerReport r)
    {
        var plot = new Plot();
        var levels = Enumerable.Range(1, r.Options.Levels).ToArray();
        for (int p = 0; p < r.Options.Ladders.Count; p++)
        {
            string ladder = r.Options.Ladders[p];
            var line = plot.Add.Scatter(levels.Select(l => (double)l).ToArray(), levels.Select(l =>
            {
                var (won, played) = r.FirstTry(ladder, a => a.Level == l);
                // NaN marks a level nobody reached; a 0 there would read as every first try lost.
                return played == 0 ? double.NaN : 100.0 * won / played;
            }).ToArray());
            line.LegendText = $"{ladder}: won at the first try %";
            line.Color = Colours[p % Colours.Length];
            line.LineWidth = 2;
        }
        // The target bounds are fractions while the axis is in percent: 0.70 is drawn at 70.
        var low = plot.Add.HorizontalLine(ReportWriter.FirstTryLow * 100);
        low.Color = Colors.Gray;
        low.LinePattern = LinePattern.Dotted;
        var high = plot.Add.HorizontalLine(ReportWriter.FirstTryHigh * 100);
        high.Color = Colors.Gray;
        high.LinePattern = LinePattern.Dotted;
        plot.Title("First-try wins by level (dotted: the ordinary levels' target)");
        plot.XLabel("level");
        plot.YLabel("won at the first try (%)");
        plot.Axes.SetLimitsY(-5, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1000, 520);
    }

    public static void GoldPerWin(string path, CareerReport r)
    {
        var plot = new Plot();
        var levels = Enumerable.Range(1, r.Options.Levels).ToArray();
        for (int p = 0; p < r.Options.Ladders.Count; p++)
        {
            string ladder = r.Options.Ladders[p];
            // A level without a win has no average pay, so it becomes NaN instead of a false 0.
            var line = plot.Add.Scatter(levels.Select(l => (double)l).ToArray(), levels.Select(l => r.GoldPerWin(ladder, a => a.Level == l) ?? double.NaN).ToArray());
            line.LegendText = $"{ladder}: gold a win pays";
            line.Color = Colours[p % Colours.Length];
            line.LineWidth = 2;
        }
        plot.Title("Gold per win by level");
        plot.XLabel("level");
        plot.YLabel("gold");
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1000, 520);
    }

    /// <summary>Stacked bars per band of the first ladder: climb, finish lap, battle and end screen seconds of a run.</summary>
    public static void RunSplit(string path, CareerReport r)
    {
        var plot = new Plot();
        // Needs at least one ladder in the options; the indexer throws on an empty list.
        string ladder = r.Options.Ladders[0];
        (string name, Func<Attempt, double> seconds, Color colour)[] parts =
        [
            ("climb", a => a.ClimbSeconds, Colors.SteelBlue),
            ("finish lap", a => a.LapSeconds, Colors.DarkOrange),
            ("battle", a => a.BattleSeconds, Colors.Crimson),
            ("end screen", a => a.EndSeconds, Colors.Gray),
        ];
        var ticks = new List<Tick>();
        var bars = new List<Bar>();
        for (int b = 0; b < r.Bands; b++)
        {
            var runs = r.Of(ladder).Where(a => CareerReport.BandOf(a.Level) == b).ToList();
            // An unplayed band gets neither bars nor a tick, and Average would throw on it. The
            // later bands keep their own position, so a gap remains.
            if (runs.Count == 0) continue;
            double bottom = 0;
            foreach (var (_, seconds, colour) in parts)
            {
                double v = runs.Average(seconds);
                // Value is the bar's top, not its height: averages of 40, 10 and 20 seconds give
                // bars 0 to 40, 40 to 50 and 50 to 70.
                bars.Add(new Bar { Position = b, ValueBase = bottom, Value = bottom + v, FillColor = colour });
                bottom += v;
            }
            ticks.Add(new Tick(b, CareerReport.BandName(b, r.Options.Levels)));
        }
        plot.Add.Bars(bars);
        // The bars carry no labels, so the legend is filled by hand from the same table that sets
        // the stacking order.
        foreach (var (name, _, colour) in parts) plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, FillColor = colour });
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Title($"A run's seconds by level band ({ladder})");
        plot.XLabel("levels");
        plot.YLabel("seconds per run");
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(path, 1000, 520);
    }
}
