using System.Diagnostics;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// Plays the careers, each in a process of its own (`--career LADDER:SEED`) so the game's process-wide state stays its
/// own, as many at once as asked; with one job they are played here one after another. A career's outcome depends on
/// its ladder and seed alone, so both ways give the same attempts.
/// </summary>
internal static class CareerPool
{
    public static List<Attempt> Play(IReadOnlyList<(string ladder, int seed)> careers, BalanceOptions options, Action<string> done)
    {
        var results = new List<Attempt>[careers.Count];
        if (options.Jobs <= 1)
        {
            var catalogue = new Catalogue(options.Levels);
            for (int i = 0; i < careers.Count; i++)
            {
                results[i] = CareerRun.Play(LadderKind.Named(careers[i].ladder), careers[i].seed, options.Levels, options.SigmaMs, catalogue);
                done($"{careers[i].ladder}, seed {careers[i].seed}");
            }
        }
        else
        {
            var failures = new List<string>();
            // Handed out one at a time in order, the casual careers first: they retry most and take longest.
            var order = Enumerable.Range(0, careers.Count).OrderBy(i => careers[i].ladder == "casual" ? 0 : 1).ThenBy(i => i).ToList();
            var queue = System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
            Parallel.ForEach(queue, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
            {
                var (ladder, seed) = careers[i];
                try { results[i] = InChild(ladder, seed, options); }
                catch (InvalidOperationException e) { lock (failures) failures.Add(e.Message); results[i] = []; }
                lock (results) done($"{ladder}, seed {seed}");
            });
            if (failures.Count > 0) throw new InvalidOperationException(string.Join("; ", failures));
        }
        return results.SelectMany(r => r).ToList();
    }

    private static List<Attempt> InChild(string ladder, int seed, BalanceOptions options)
    {
        string tool = typeof(CareerPool).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { tool, "--career", $"{ladder}:{seed}", "--levels", options.Levels.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--sigma", options.SigmaMs.ToString("R", System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"{ladder}, seed {seed}: the career's process did not start");
        var error = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line) lines.Add(line);
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"{ladder}, seed {seed}: exit {child.ExitCode}: {error.Result.Trim()}");
        if (lines.Count == 0 || lines[0] != CareerCsv.Header) throw new InvalidOperationException($"{ladder}, seed {seed}: no attempts came back");
        return lines.Skip(1).Where(l => l.Length > 0).Select(CareerCsv.Parse).ToList();
    }
}
