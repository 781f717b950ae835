using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// Plays one scripted run headless and times it frame by frame: a crowd of 116 holds its way up a 60-layer tower
/// (letting go for a moment every two seconds), runs the finish lap and fights the formation at the top.
/// Reports, per part of the run, its frames, median and 99th-percentile frame time, bytes allocated per steady
/// frame (all but its first and last second), a digest of every role's place and status when it ends and the number
/// of frames that allocated anything; then the simulated frames per second.
/// </summary>
internal static class RunBench
{
    /// <summary>Frames of the battle's start that are reported on their own (its first second).</summary>
    private const int FirstSecondFrames = 60;

    internal sealed class Phase(string name)
    {
        public readonly string name = name;
        public readonly List<long> ticks = new(4096);
        public readonly List<long> bytes = new(4096);
        /// <summary>The times of the battle's melee frames (see <see cref="MeleeWatch"/>).</summary>
        public readonly List<long> meleeTicks = new(4096);
        public ulong digest;
        private readonly Stopwatch clock = new();

        /// <summary>Steps the host one frame and keeps the frame's time and the bytes it allocated.</summary>
        public void Step(HeadlessHost host, bool melee = false)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            ticks.Add(clock.ElapsedTicks);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (melee) meleeTicks.Add(clock.ElapsedTicks);
        }
    }

    /// <summary>A run's three phases (climb, finish lap, battle, under the given names) and how it ended.</summary>
    internal sealed class Result(string climb = "climb", string lap = "lap", string battle = "battle")
    {
        public readonly List<Phase> phases = [new(climb), new(lap), new(battle)];
        public int roles;
        public int enemies;
        public string outcome = "";
        public int frames;
        public int standing;
        public string profile = "";
    }

    public static void Run(TextWriter output, int[] rows, int runs = 2)
    {
        // The first run in this fresh process pays for compiling, as a launched game's first run does (the cold
        // figures); the last one is the measurement.
        WarmUp(output);
        var cold = PlayOnce(rows);
        var result = cold;
        for (int run = 2; run <= runs; run++) result = PlayOnce(rows);
        Report(output, rows, result, timed: true, cold);
    }

    /// <summary>One untimed run: the same lines with the digests that must match in every process.</summary>
    public static void Digest(TextWriter output, int[] rows) => Report(output, rows, PlayOnce(rows), timed: false);

    /// <summary>
    /// One untimed run with the runtime's allocation probe on: per phase, the bytes its steady frames allocated by
    /// frame stage and component type, largest first, to find what still allocates.
    /// </summary>
    public static void Where(TextWriter output, int[] rows)
    {
        var records = new List<(Phase phase, int index, string stage, Type? type, long bytes)>();
        PlayOnce(rows);
        var result = PlayOnce(rows, probe: records);
        ReportWhere(output, result.phases, records);
    }

    /// <summary>Per phase, what its steady frames allocated by frame stage and component type, largest first.</summary>
    internal static void ReportWhere(TextWriter output, List<Phase> phases, List<(Phase phase, int index, string stage, Type? type, long bytes)> records)
    {
        foreach (var p in phases)
        {
            int count = p.ticks.Count;
            var steady = records.Where(r => r.phase == p && r.index >= FirstSecondFrames && r.index < count - FirstSecondFrames).ToList();
            int steadyFrames = Math.Max(1, count - 2 * FirstSecondFrames);
            output.WriteLine($"phase={p.name} steady_frames={steadyFrames} bytes_per_frame={F(steady.Sum(r => r.bytes) / (double)steadyFrames)}");
            foreach (var g in steady.GroupBy(r => (r.stage, r.type)).OrderByDescending(g => g.Sum(r => r.bytes)))
                output.WriteLine($"  {g.Key.stage} {g.Key.type?.Name ?? "-"} bytes={g.Sum(r => r.bytes)} frames={g.Count()} " +
                    $"first={g.Min(r => r.index)} last={g.Max(r => r.index)}");
            // The switches into and out of the phase, listed apart: once a run, but still frames a player sees.
            var edges = records.Where(r => r.phase == p && (r.index < FirstSecondFrames || r.index >= count - FirstSecondFrames)).ToList();
            foreach (var g in edges.GroupBy(r => (r.stage, r.type)).OrderByDescending(g => g.Sum(r => r.bytes)))
                output.WriteLine($"  edge {g.Key.stage} {g.Key.type?.Name ?? "-"} bytes={g.Sum(r => r.bytes)} frames={g.Count()} " +
                    $"first={g.Min(r => r.index)} last={g.Max(r => r.index)}");
        }
    }

    /// <summary>One run printing a digest after every frame, to find where two processes part.</summary>
    public static void Trace(TextWriter output, int[] rows) =>
        PlayOnce(rows, (frame, digest) => output.WriteLine($"{frame} {digest:x16}"));

    private static void Report(TextWriter output, int[] rows, Result result, bool timed, Result? cold = null)
    {
        output.WriteLine(
            $"setup roles={result.roles} enemies={result.enemies} rows={string.Join(",", rows)} tower={BenchScene.TowerLen} " +
            $"profile={result.profile}");
        long allTicks = 0, allFrames = 0;
        foreach (var p in result.phases)
        {
            allTicks += p.ticks.Sum();
            allFrames += p.ticks.Count;
            if (!timed)
            {
                output.WriteLine($"phase={p.name} frames={p.ticks.Count} digest={p.digest:x16}");
                continue;
            }
            var line = $"phase={p.name} frames={p.ticks.Count} median_ms={Ms(Percentile(p.ticks, 0.5))} " +
                $"p99_ms={Ms(Percentile(p.ticks, 0.99))} bytes_per_frame={F(SteadyBytes(p.bytes))} digest={p.digest:x16} " +
                $"alloc_frames={p.bytes.Count(b => b > 0)}";
            if (cold?.phases.Find(c => c.name == p.name) is { } first) line += ColdFields(first);
            if (p.name == "battle")
                line += $" first_second_ms={Ms(p.ticks.Take(FirstSecondFrames).DefaultIfEmpty().Average())}" +
                    $" melee_frames={p.meleeTicks.Count} melee_ms={Ms(Percentile(p.meleeTicks, 0.5))}";
            output.WriteLine(line);
        }
        output.WriteLine($"outcome status={result.outcome} frames={result.frames} standing={result.standing}");
        if (timed) output.WriteLine($"run frames_per_s={F(allFrames / (allTicks / (double)Stopwatch.Frequency), "F0")}");
    }

    /// <summary>
    /// What the window does while its start screen shows: the game's code compiled ahead on a thread of its own. The
    /// first run waits for it, as a player's first run comes seconds after the start.
    /// </summary>
    internal static void WarmUp(TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        CodeWarmup.Start(typeof(GameScenes).Assembly).Wait();
        output.WriteLine($"warmup methods={CodeWarmup.prepared} ms={F(clock.Elapsed.TotalMilliseconds)}");
    }

    /// <summary>The same phase in the process's first run: what a launched game's first run of it costs.</summary>
    internal static string ColdFields(Phase first) =>
        $" cold_median_ms={Ms(Percentile(first.ticks, 0.5))} cold_p99_ms={Ms(Percentile(first.ticks, 0.99))}";

    // A phase's first and last second switch the run into it and out of it (bodies change mode, a formation wakes,
    // the end of a run is stored); the frames between are its steady frames.
    internal static double SteadyBytes(List<long> bytes) =>
        bytes.Count <= 2 * FirstSecondFrames ? 0 : bytes.Skip(FirstSecondFrames).Take(bytes.Count - 2 * FirstSecondFrames).Average();

    internal static double Percentile(List<long> ticks, double q)
    {
        if (ticks.Count == 0) return 0;
        var sorted = ticks.OrderBy(t => t).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
    }

    internal static string Ms(double ticks) => F(ticks * 1000.0 / Stopwatch.Frequency, "F3");

    internal static string F(double value, string format = "F0") => value.ToString(format, CultureInfo.InvariantCulture);

    private static Result PlayOnce(int[] rows, Action<int, ulong>? perFrame = null,
        List<(Phase phase, int index, string stage, Type? type, long bytes)>? probe = null)
    {
        var result = new Result();
        var phases = result.phases;
        WithHost(11, host =>
        {
            BenchProfile.Apply(GameUser.Instance);
            result.profile = BenchProfile.Describe();
            var scene = new BenchScene { rows = rows };
            host.Build(scene.Build);
            host.Step(30);
            scene.Game.OnStart();
            var player = scene.Player;
            if (probe != null) host.Runtime.allocationProbe = host.Runtime.physics.probe = new AllocationProbe();
            result.roles = player.activeRoles.Count;
            result.enemies = scene.Level.enmyRoles.Count;

            var spot = new Vector2(300, 400);
            var melee = new MeleeWatch();
            int frame = 0;
            Phase? current = null;
            while (frame < 60 * 240 && scene.Game.lastOverStatus == null)
            {
                // Hold for two seconds, let go for a fifth of one, until the top; then leave the finish lap to itself.
                if (!player.isClimbingTowerWin && frame % 132 < 120) host.PointerDown(spot);
                else host.PointerUp();

                var phase = player.isBattling || player.mStatus == Player.Status.END ? phases[2]
                    : player.isClimbingTowerWin ? phases[1] : phases[0];
                if (current != null && phase != current) current.digest = RoleDigest.Of(host.Runtime);
                current = phase;
                if (phase == phases[2] && !melee.Watching) melee.Begin(player, scene.Level);
                phase.Step(host, melee.InMelee);
                frame++;
                if (host.Runtime.allocationProbe is { } where)
                {
                    foreach (var (stage, type, bytes) in where.Totals) probe!.Add((phase, phase.ticks.Count - 1, stage, type, bytes));
                    where.Clear();
                }
                perFrame?.Invoke(frame, RoleDigest.Of(host.Runtime));
            }
            if (current != null) current.digest = RoleDigest.Of(host.Runtime);
            result.outcome = scene.Game.lastOverStatus?.ToString() ?? "undecided";
            result.frames = frame;
            result.standing = player.activeRoles.Count(r => r && r.mStatus == Role.Status.LIVE);
        });
        return result;
    }

    /// <summary>Plays on a fresh headless host over a data folder of its own, the process's statics reset before and after.</summary>
    internal static void WithHost(int seed, Action<HeadlessHost> play)
    {
        ProcessState.ResetForTests();
        using var data = new TempFolder("bench");
        try
        {
            using var host = new HeadlessHost(new PlatformSettings
            {
                Platform = RuntimePlatform.Android,
                DataFolder = data.Path,
                LogToConsole = false,
                Seed = seed,
            });
            play(host);
        }
        finally
        {
            ProcessState.ResetForTests();
        }
    }
}
