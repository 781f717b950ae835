using System.Diagnostics;
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// Plays one scripted run headless and times it frame by frame: a crowd of 116 holds its way up a 60-layer tower
/// (letting go for a moment every two seconds), runs the finish lap and fights the formation at the top.
/// Reports simulated frames per second and bytes allocated per frame for each part of the run.
/// </summary>
internal static class RunBench
{
    private sealed class Phase(string name)
    {
        public readonly string name = name;
        public readonly List<long> ticks = new();
        public readonly List<long> bytes = new();
    }

    public static void Run(TextWriter output, int[] rows, int runs = 2)
    {
        for (int run = 1; run <= runs; run++)
        {
            // The first run pays for compiling; the last one is the measurement.
            var phases = PlayOnce(rows, out int roles, out int enemies, out string outcome);
            if (run < runs) continue;
            output.WriteLine($"run: {roles} roles, {enemies} enemies in rows of {string.Join(", ", rows)}, {BenchScene.TowerLen}-layer tower, outcome {outcome}");
            long allTicks = 0, allBytes = 0, allFrames = 0;
            foreach (var p in phases)
            {
                Report(output, p.name, p.ticks, p.bytes);
                allTicks += p.ticks.Sum();
                allBytes += p.bytes.Sum();
                allFrames += p.ticks.Count;
            }
            output.WriteLine($"  total   {allFrames,5} frames  {allFrames / (allTicks / (double)Stopwatch.Frequency),8:F0} frames/s  {allBytes / (double)Math.Max(1, allFrames),9:F0} B/frame");
        }
    }

    private static void Report(TextWriter output, string name, List<long> ticks, List<long> bytes)
    {
        if (ticks.Count == 0) return;
        double seconds = ticks.Sum() / (double)Stopwatch.Frequency;
        var sortedTicks = ticks.OrderBy(t => t).ToList();
        double p50 = sortedTicks[sortedTicks.Count / 2] * 1000.0 / Stopwatch.Frequency;
        double p99 = sortedTicks[(int)(sortedTicks.Count * 0.99)] * 1000.0 / Stopwatch.Frequency;
        var sortedBytes = bytes.OrderBy(b => b).ToList();
        int silent = bytes.Count(b => b == 0);
        output.WriteLine(
            $"  {name,-7} {ticks.Count,5} frames  {ticks.Count / seconds,8:F0} frames/s  median {p50,6:F3} ms  p99 {p99,6:F3} ms  " +
            $"{bytes.Sum() / (double)bytes.Count,9:F0} B/frame  median {sortedBytes[sortedBytes.Count / 2],6} B  {100.0 * silent / bytes.Count,5:F1}% frames allocate nothing");
    }

    private static List<Phase> PlayOnce(int[] rows, out int roles, out int enemies, out string outcome)
    {
        ResetStatics();
        string data = Path.Combine(Path.GetTempPath(), "spirecrowd-bench-" + Guid.NewGuid().ToString("N"));
        var phases = new List<Phase> { new("climb"), new("lap"), new("battle") };
        try
        {
            using var host = new HeadlessHost(new PlatformSettings
            {
                Platform = RuntimePlatform.Android,
                DataFolder = data,
                LogToConsole = false,
                Seed = 11,
            });
            var user = GameUser.Instance;
            user.roleCount = GameUser.roleMaxNumLimited;
            user.levels = 3;
            user.helpProgress = 1;
            var scene = new BenchScene { rows = rows };
            host.Build(scene.Build);
            host.Step(30);
            scene.Game.OnStart();
            var player = scene.Player;
            roles = player.activeRoles.Count;
            enemies = scene.Level.enmyRoles.Count;

            var spot = new Vector2(300, 400);
            int frame = 0;
            var clock = new Stopwatch();
            while (frame < 60 * 240 && scene.Game.lastOverStatus == null)
            {
                // Hold for two seconds, let go for a fifth of one, until the top; then leave the finish lap to itself.
                if (!player.isClimbingTowerWin && frame % 132 < 120) host.PointerDown(spot);
                else host.PointerUp();

                var phase = player.isBattling || player.mStatus == Player.Status.END ? phases[2]
                    : player.isClimbingTowerWin ? phases[1] : phases[0];
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                host.Step();
                clock.Stop();
                phase.ticks.Add(clock.ElapsedTicks);
                phase.bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                frame++;
            }
            outcome = scene.Game.lastOverStatus?.ToString() ?? "undecided";
            outcome += $" after {frame} frames, {player.activeRoles.Count(r => r && r.mStatus == Role.Status.LIVE)} roles standing";
        }
        finally
        {
            ResetStatics();
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        return phases;
    }

    private static void ResetStatics()
    {
        ProcessState.ResetForTests();
    }
}
