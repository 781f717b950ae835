using System.Diagnostics;
using SpireCrowd.Platform;
using Vector2 = System.Numerics.Vector2;

namespace SpireCrowd.Game.Bench;

/// <summary>
/// The real main scene's held climb, as the window's measurement plays it: the shipped scene and towers, the
/// benchmark's player, half a second on the start screen, start pressed, then held until the top, the end of the run or
/// 20 seconds. The first climb runs first in the process, so its frames pay for compiling as a launched game's first
/// climb does (<c>main_climb</c>); after it the same climb is played until the code is compiled (<c>main_climb_warm</c>).
/// </summary>
internal static class MainClimb
{
    private const int StartScreenFrames = 30;
    private const int MaxFrames = 60 * 20;
    private const int WarmRuns = 3;

    public static void Run(TextWriter output)
    {
        var cold = PlayOnce();
        // Tiering takes a few climbs to finish; the last of them is the compiled figure.
        RunBench.Phase warm = cold;
        for (int run = 0; run < WarmRuns; run++) warm = PlayOnce();
        Report(output, "main_climb", cold);
        Report(output, "main_climb_warm", warm);
    }

    private static void Report(TextWriter output, string name, RunBench.Phase p) =>
        output.WriteLine($"phase={name} frames={p.ticks.Count} median_ms={RunBench.Ms(RunBench.Percentile(p.ticks, 0.5))} " +
            $"p99_ms={RunBench.Ms(RunBench.Percentile(p.ticks, 0.99))} bytes_per_frame={RunBench.F(RunBench.SteadyBytes(p.bytes))} " +
            $"digest={p.digest:x16}");

    private static RunBench.Phase PlayOnce()
    {
        var phase = new RunBench.Phase("main_climb");
        RunBench.WithHost(5, host =>
        {
            InitScript.InitAll();
            BenchProfile.Apply(GameUser.Instance);
            GameScenes.Register(host.Runtime);
            host.LoadScene(MainScene.BuildIndex);
            host.Step(StartScreenFrames);

            var game = Game.mainGame!;
            var crowd = game.player!;
            PressStart(host, game);

            // The middle of the screen, where no widget covers the run.
            var spot = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
            while (phase.ticks.Count < MaxFrames && !crowd.isClimbingTowerWin && crowd.mStatus != Player.Status.END)
            {
                host.PointerDown(spot);
                phase.Step(host);
            }
            phase.digest = RoleDigest.Of(host.Runtime);
        });
        return phase;
    }

    /// <summary>Presses the start button with the pointer, as a player does: down on it for a frame, up for a frame.</summary>
    internal static void PressStart(HeadlessHost host, Game game)
    {
        var button = game.start_button!.GetComponentInChildren<Graphic>()!;
        host.PointerDown(button.rectTransform!.GetScreenRect().center);
        host.Step();
        host.PointerUp();
        host.Step();
        if (game.player!.mStatus != Player.Status.RUN) throw new InvalidOperationException("the start button did not start the run");
    }
}
