/*
 * Parses the command line and plays one of two roles from the same Main. Started directly it is
 * the launcher: it refuses a data folder that is already held, then has WindowLauncher start child
 * processes with the same arguments. Such a child, known by its environment, goes to DesktopApp
 * instead.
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
            Console.WriteLine(OptionsParser.Usage);
            return ExitCodes.Ok;
        }
        var options = parsed.Options;
        if (options.Screenshot is not null && !ScreenshotTarget.Check(options.Screenshot, out string unwritable))
        {
            Console.Error.WriteLine("SpireCrowd: " + unwritable);
            return ExitCodes.BadArguments;
        }
        // Comes before the folder check and the launcher, so a child neither tests the lock here
        // nor starts children of its own.
        if (GameProcess.IsGame) return DesktopApp.Run(options);

        // The launcher: it answers what it can without a window, then runs the game in a process of its own.
        string dataFolder = options.DataDir ?? PlatformSettings.DefaultDataFolder();
        if (DataFolderLock.IsHeld(dataFolder, out string held))
        {
            Console.Error.WriteLine("SpireCrowd: " + held);
            return ExitCodes.AlreadyRunning;
        }
        using var stop = StopSignals.Catch();
        var launcher = new WindowLauncher(DisplayProbe.Hold, (attempt, msaa, opened) => GameProcess.Run(args, attempt, msaa, opened), Thread.Sleep,
            Console.Error, () => stop.requested);
        var guard = new CrashGuard(dataFolder, Console.Error, () => DateTime.Now);
        guard.CatchOtherThreads();
        // Multisampling wanted here reaches the first try only; later tries run without it.
        return guard.Run(() => launcher.Run(!options.NoMsaa));
    }
}
