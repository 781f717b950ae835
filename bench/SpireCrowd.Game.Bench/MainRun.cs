using SpireCrowd.Bot;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// The real main scene's whole run at the level that fights the shipped catalogue's largest formation (27 enemies in
/// rings of 6, 9 and 12), on that level's shipped tower, with the benchmark's 116-role player: half a second on the
/// start screen, start pressed where a clean route leaves, the route climbed by the pointer, the finish lap left to
/// itself and the battle fought to its end. The first run is the first thing in the process, so its frames pay for
/// compiling as a launched game's first run does (<c>main_climb</c>, <c>main_lap</c>, <c>main_battle</c>); the same
/// run is then played until the code is compiled (the same names with <c>_warm</c>).
/// </summary>
internal static class MainRun
{
    /// <summary>The level number whose formation (catalogue index level % 25) is the largest shipped one.</summary>
    public const int FormationLevel = 23;

    private const int Seed = 5;
    private const int StartScreenFrames = 30;
    private const int MaxFrames = 60 * 240;
    private const int WarmRuns = 3;

    public static void Run(TextWriter output)
    {
        RunBench.WarmUp(output);
        var cold = PlayOnce();
        // Tiering takes a few runs to finish; the last of them is the compiled figure.
        var warm = cold;
        for (int run = 0; run < WarmRuns; run++) warm = PlayOnce();
        output.WriteLine($"setup roles={cold.roles} enemies={cold.enemies} level={FormationLevel} profile={cold.profile}");
        Report(output, cold, "");
        Report(output, warm, "_warm", cold);
        output.WriteLine($"outcome status={warm.outcome} frames={warm.frames} standing={warm.standing}");
    }

    /// <summary>One run with the runtime's allocation probe on, after one that compiles: what its steady frames allocate.</summary>
    public static void Where(TextWriter output)
    {
        PlayOnce();
        var records = new List<(RunBench.Phase phase, int index, string stage, Type? type, long bytes)>();
        var result = PlayOnce(records);
        RunBench.ReportWhere(output, result.phases, records);
    }

    private static void Report(TextWriter output, RunBench.Result result, string suffix, RunBench.Result? cold = null)
    {
        foreach (var p in result.phases)
        {
            var line = $"phase={p.name}{suffix} frames={p.ticks.Count} median_ms={RunBench.Ms(RunBench.Percentile(p.ticks, 0.5))} " +
                $"p99_ms={RunBench.Ms(RunBench.Percentile(p.ticks, 0.99))} bytes_per_frame={RunBench.F(RunBench.SteadyBytes(p.bytes))} " +
                $"digest={p.digest:x16} alloc_frames={p.bytes.Count(b => b > 0)}";
            if (cold != null) line += RunBench.ColdFields(cold.phases[result.phases.IndexOf(p)]);
            if (p == result.phases[2]) line += $" melee_frames={p.meleeTicks.Count} melee_ms={RunBench.Ms(RunBench.Percentile(p.meleeTicks, 0.5))}";
            output.WriteLine(line);
        }
    }

    private static RunBench.Result PlayOnce(List<(RunBench.Phase phase, int index, string stage, Type? type, long bytes)>? probe = null)
    {
        var result = new RunBench.Result("main_climb", "main_lap", "main_battle");
        var phases = result.phases;
        RunBench.WithHost(Seed, host =>
        {
            InitScript.InitAll();
            BenchProfile.Apply(GameUser.Instance, FormationLevel);
            result.profile = BenchProfile.Describe(FormationLevel);
            GameScenes.Register(host.Runtime);
            host.LoadScene(MainScene.BuildIndex);
            host.Step(StartScreenFrames);

            var game = Game.mainGame!;
            var crowd = game.player!;
            var climber = new RouteClimber(game);
            if (!climber.Start(host, () => MainClimb.PressStart(host, game)))
                throw new InvalidOperationException("no clean route leaves from any slot of level " + FormationLevel);
            var level = game.levels!.nowLevel!;
            result.roles = crowd.activeRoles.Count;
            result.enemies = level.enmyRoles.Count;
            if (probe != null) host.Runtime.allocationProbe = host.Runtime.physics.probe = new AllocationProbe();

            var melee = new MeleeWatch();
            RunBench.Phase? current = null;
            int frame = 0;
            while (frame < MaxFrames && game.lastOverStatus == null)
            {
                if (crowd.mStatus == Player.Status.END && !crowd.isClimbingTowerWin)
                    throw new InvalidOperationException("the crowd was knocked out on the route of level " + FormationLevel);
                var phase = crowd.isBattling || crowd.mStatus == Player.Status.END ? phases[2]
                    : crowd.isClimbingTowerWin ? phases[1] : phases[0];
                if (phase == phases[0]) climber.Press(host);
                else host.PointerUp();
                if (current != null && phase != current) current.digest = RoleDigest.Of(host.Runtime);
                current = phase;
                if (phase == phases[2] && !melee.Watching) melee.Begin(crowd, level);
                phase.Step(host, melee.InMelee);
                frame++;
                if (host.Runtime.allocationProbe is { } where)
                {
                    foreach (var (stage, type, bytes) in where.Totals) probe!.Add((phase, phase.ticks.Count - 1, stage, type, bytes));
                    where.Clear();
                }
            }
            if (current != null) current.digest = RoleDigest.Of(host.Runtime);
            result.outcome = game.lastOverStatus?.ToString() ?? "undecided";
            result.frames = frame;
            result.standing = crowd.activeRoles.Count(r => r && r.mStatus == Role.Status.LIVE);
        });
        return result;
    }
}
