/*
 * Runs the tool from its arguments to its files, returning 2 after an argument fault and 0 after
 * help or a written report. The game is loaded once for its towers and prices, which also yield a
 * ladder per profile; towers, profiles and seeds are then multiplied into jobs played one after
 * another. Each job leaves one entry in a shared result list, from which the summaries, charts,
 * report and runs.csv are made after the last job.
 */
namespace SpireCrowd.Tools.Balance;

/// <summary>Reads the options, builds the ladders from the game's prices, plays the runs and writes the report.</summary>
internal static class BalanceApp
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        List<TowerInfo> towers;
        var ladders = new Dictionary<string, List<Rung>>();
        var names = LadderKind.All.Select(k => k.Name).ToList();
        BalanceOptions options;
        List<RunResult>? before = null;
        try
        {
            // The catalogue's size decides which tower numbers are valid, so the game is read first.
            using var economy = new GameEconomy(1);
            towers = economy.Towers;
            options = BalanceOptions.Parse(args, towers.Count, names);
            if (options.Before != null) before = RunCsv.Read(options.Before);
            // Build calls back into the loaded game, which is disposed when this block ends, so
            // the ladders must be finished here. They cover the whole catalogue even for a few
            // chosen towers, because each rung follows from the wins before it.
            foreach (var kind in LadderKind.All) ladders[kind.Name] = ProfileLadder.Build(kind, towers.Count, economy.Economy);
        }
        catch (ArgumentException e)
        {
            error.WriteLine("balance: " + e.Message);
            error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        // Parsing needs the tower count, so help is answered only after the game is loaded, and a
        // faulty option beside it still ends in code 2.
        if (options.Help)
        {
            output.WriteLine(BalanceOptions.Usage);
            return 0;
        }

        var jobs = (from t in options.Towers from p in options.Profiles from s in options.Seeds select (tower: towers[t - 1], profile: p, seed: s)).ToList();
        var progress = new ProgressBar(jobs.Count, output, !Console.IsOutputRedirected);
        var results = new List<RunResult>();
        foreach (var (tower, profile, seed) in jobs)
        {
            progress.Show($"tower {tower.Number} {tower.Name}, {profile}, seed {seed}");
            var rung = ladders[profile][tower.Level];
            try { results.Add(TowerRun.Play(tower, profile, rung, seed)); }
            catch (InvalidOperationException e)
            {
                // One run the bot could not play is reported as such; the others go on.
                error.WriteLine($"balance: {e.Message}");
                // The entry keeps tower, profile and seed, so the summary below still counts this
                // run among its own.
                results.Add(new RunResult(tower.Number, profile, seed, -1, -1, false, 0, 0, null, 0, 0, rung.Price, 0, 0, e.Message));
            }
            progress.Step();
        }
        progress.Show("done");
        progress.Finish();

        var summaries = (from t in options.Towers
                         from p in options.Profiles
                         select new TowerSummary(towers[t - 1], p, ladders[p][t - 1], results.Where(r => r.Tower == t && r.Profile == p).ToList())).ToList();
        Directory.CreateDirectory(options.OutFolder);
        // Bare names, because the report links to the charts from the same folder.
        const string difficulty = "difficulty.png", gold = "gold.png";
        Charts.Difficulty(Path.Combine(options.OutFolder, difficulty), summaries, "Difficulty: climbs and battles won per tower");
        Charts.Gold(Path.Combine(options.OutFolder, gold), summaries, "Gold: what a win pays against the next upgrade's price");
        string report = ReportWriter.Write(options, summaries, ladders, difficulty, gold, before);
        File.WriteAllLines(Path.Combine(options.OutFolder, "runs.csv"), RunCsv.Lines(results));
        string path = Path.Combine(options.OutFolder, "report.md");
        File.WriteAllText(path, report);
        output.WriteLine($"wrote {path}, {Path.Combine(options.OutFolder, difficulty)}, {Path.Combine(options.OutFolder, gold)}, runs.csv");
        return 0;
    }
}
