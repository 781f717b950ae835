namespace SpireCrowd.Desktop;

/// <summary>
/// Starts the game in a process of its own and tries again when that process dies before its window opened. raylib's
/// window call cannot fail softly (a refused GLFW start crashes inside it, and a second call after a failed one is
/// not safe), so each try gets a fresh process and this one never calls into raylib at all.
/// </summary>
public sealed class WindowLauncher
{
    public const int Tries = 3;

    /// <summary>The wait before each try after the first: short, for a display that is still coming up.</summary>
    public static readonly TimeSpan[] Waits = [TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1)];

    /// <summary>How one game process ended: its exit code and whether it had got its window.</summary>
    public readonly record struct GameRun(int exitCode, bool windowOpened);

    /// <summary>Connects to the display and holds the connection while the game opens its window (null: no display).</summary>
    public delegate IDisposable? Probe(out string reason, out bool hopeless);

    private readonly Probe probe;
    private readonly Func<int, bool, Action, GameRun> runGame;
    private readonly Action<TimeSpan> wait;
    private readonly TextWriter error;
    private readonly Func<bool> stopRequested;

    /// <param name="runGame">Runs one game process for the given try number, with or without multisampling, calling
    /// back when its window has opened.</param>
    public WindowLauncher(Probe probe, Func<int, bool, Action, GameRun> runGame, Action<TimeSpan> wait, TextWriter error, Func<bool>? stopRequested = null)
    {
        this.probe = probe;
        this.runGame = runGame;
        this.wait = wait;
        this.error = error;
        this.stopRequested = stopRequested ?? (() => false);
    }

    public int Run(bool wantMsaa)
    {
        string last = "";
        for (int attempt = 1; attempt <= Tries; attempt++)
        {
            if (attempt > 1) wait(Waits[Math.Min(attempt - 2, Waits.Length - 1)]);
            if (stopRequested()) return ExitCodes.Ok;
            using var display = probe(out string reason, out bool hopeless);
            if (display is null)
            {
                if (hopeless)
                {
                    error.WriteLine("SpireCrowd: " + reason);
                    return ExitCodes.NoWindow;
                }
                last = reason;
                continue;
            }

            // A setup that refuses a multisampled window gets a plain one on the next try.
            // The display stays held until the game's own connection is up; then it is let go, not held for hours.
            var run = runGame(attempt, wantMsaa && attempt == 1, display.Dispose);
            if (run.windowOpened || (ExitCodes.IsVerdict(run.exitCode) && run.exitCode != ExitCodes.NoWindow))
            {
                if (!ExitCodes.IsVerdict(run.exitCode)) error.WriteLine($"SpireCrowd: the game ended abnormally ({Describe(run.exitCode)})");
                return run.exitCode;
            }
            last = "the window could not be opened: the game process " + Describe(run.exitCode) + " while opening it (is there an OpenGL 3.3 driver, and does the display accept windows?)";
        }
        error.WriteLine($"SpireCrowd: {last}; gave up after {Tries} tries");
        return ExitCodes.NoWindow;
    }

    private static string Describe(int code) =>
        code == ExitCodes.NoWindow ? "found no window"
        : !OperatingSystem.IsWindows() && code > 128 && code < 160 ? $"died on signal {code - 128}"
        : $"exited with code {code}";
}
