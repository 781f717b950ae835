/*
 * Checks the command line, then answers at once, runs the game in this process, or acts as the
 * launcher that starts the game in a child process. The child gets the same arguments and comes
 * through Main again, where GameProcess.IsGame sends it to DesktopApp. Bad arguments, help and
 * headless replays end before that split; the replay, record and data folder checks after it run
 * in the launcher only.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = OptionsParser.Parse(args);
        if (parsed.Options is null)
        {
            Console.Error.WriteLine("SpireCrowd: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(OptionsParser.Usage);
            return ExitCodes.BadArguments;
        }
        if (parsed.Options.Help)
        {
            Console.WriteLine(OptionsParser.Help(new PlatformSettings().AssetsFolder));
            return ExitCodes.Ok;
        }
        var options = parsed.Options;
        if (options.Screenshot is not null && !ScreenshotTarget.Check(options.Screenshot, out string unwritable))
        {
            Console.Error.WriteLine("SpireCrowd: " + unwritable);
            return ExitCodes.BadArguments;
        }
        // A headless replay needs no window, display or data folder of the player's.
        if (options.Replay is not null && options.Headless) return HeadlessReplay.Run(options.Replay, Console.Out, Console.Error);
        if (GameProcess.IsGame) return DesktopApp.Run(options);
        // Opened here only for its exit code: a refused replay ends the launcher before any game
        // process starts.
        if (options.Replay is not null && ReplayReader.Open(options.Replay, Console.Error, out _) is var refused and not ExitCodes.Ok) return refused;
        if (options.Record is not null && !RecordTarget.Check(options.Record, out string unrecordable))
        {
            Console.Error.WriteLine("SpireCrowd: " + unrecordable);
            return ExitCodes.BadArguments;
        }

        // The launcher: it answers what it can without a window, then runs the game in a process of its own.
        string dataFolder = options.DataDir ?? PlatformSettings.DefaultDataFolder();
        if (options.Replay is null && DataFolderLock.Refuses(dataFolder, out string held))
        {
            Console.Error.WriteLine("SpireCrowd: " + held);
            return ExitCodes.AlreadyRunning;
        }
        // Registered before the launcher runs, which polls it ahead of each try: a signal during a
        // try that got no window ends the run with Ok instead of starting another.
        using var stop = StopSignals.Catch();
        var launcher = new WindowLauncher(DisplayProbe.Hold, (attempt, msaa, opened) => GameProcess.Run(args, attempt, msaa, opened), Thread.Sleep,
            Console.Error, () => stop.requested);
        // A replay leaves the player's folder alone, even for a crash log.
        var guard = new CrashGuard(options.Replay is null ? dataFolder : Path.GetTempPath(), Console.Error, () => DateTime.Now);
        guard.CatchOtherThreads();
        return guard.Run(() => launcher.Run(!options.NoMsaa));
    }
}
