/*
 * Drives the balance tool from parsed arguments to an exit code: 0 for success, 1 when a career or
 * the report fails with an InvalidOperationException, 2 for bad arguments. With a single career
 * requested, it acts as the child of a parallel run and only prints CSV lines. Otherwise it plays
 * the careers through CareerPool first, then builds one report from the attempts, which the charts
 * and the Markdown text share.
 */
using System.Diagnostics;

namespace SpireCrowd.Tools.Balance;

/// <summary>Reads the options, plays the careers (spread over the cores) and writes the report, the CSV and the charts.</summary>
internal static class BalanceApp
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        BalanceOptions options;
        try { options = BalanceOptions.Parse(args, LadderKind.Names); }
        catch (ArgumentException e)
        {
            error.WriteLine("balance: " + e.Message);
            error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        try
        {
            if (options.Career is { } one)
            {
                // A career of a parallel run: its attempts go back on the standard output.
                var attempts = CareerRun.Play(LadderKind.Named(one.ladder), one.seed, options.Levels, options.SigmaMs, new Catalogue(options.Levels));
                // CareerPool reads this output back and requires the CSV header as the first line,
                // so nothing else may be written to it in this mode.
                foreach (string line in CareerCsv.Lines(attempts)) output.WriteLine(line);
                return 0;
            }
            var clock = Stopwatch.StartNew();
            // Seeds vary fastest within a ladder. CareerPool stores results by index in this list,
            // so the CSV keeps this order whichever career finishes first.
            var careers = (from l in options.Ladders from s in options.Seeds select (l, s)).ToList();
            var progress = new ProgressBar(careers.Count, output, !Console.IsOutputRedirected);
            progress.Show($"{careers.Count} careers to level {options.Levels}, {options.Jobs} at once");
            // In a parallel run this callback comes from worker threads, but under a lock in
            // CareerPool, so the progress steps do not interleave.
            var all = CareerPool.Play(careers, options, career =>
            {
                progress.Step();
                progress.Show(career);
            });
            progress.Show("done");
            progress.Finish();
            var catalogue = new Catalogue(options.Levels);
            string digest = ContentDigest.Of(Path.Combine(AppContext.BaseDirectory, "assets"));
            Directory.CreateDirectory(options.OutFolder);
            File.WriteAllLines(Path.Combine(options.OutFolder, "careers.csv"), CareerCsv.Lines(all));
            var report = new CareerReport(options, all, catalogue);
            Charts.FirstTryWins(Path.Combine(options.OutFolder, Charts.FirstTryFile), report);
            Charts.GoldPerWin(Path.Combine(options.OutFolder, Charts.GoldFile), report);
            Charts.RunSplit(Path.Combine(options.OutFolder, Charts.SplitFile), report);
            string path = Path.Combine(options.OutFolder, "report.md");
            File.WriteAllText(path, ReportWriter.Write(report, digest, clock.Elapsed));
            output.WriteLine($"wrote {path}, careers.csv and the charts in {clock.Elapsed.TotalSeconds:0} s");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine("balance: " + e.Message);
            return 1;
        }
    }
}
