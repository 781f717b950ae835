using System.Globalization;
using System.Text;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The last chance: an error that escapes the game is written with its stack to a crash log in the data folder and the
/// process ends with one line naming it. A broken data file is no crash: its message already names the file, so that
/// line is all there is. The game never runs on after either.
/// </summary>
public sealed class CrashGuard
{
    private readonly string dataFolder;
    private readonly TextWriter error;
    private readonly Func<DateTime> clock;
    private Exception? storeFault;
    private bool stored;

    /// <summary>The crash log written last, if any.</summary>
    public string? logPath { get; private set; }

    public CrashGuard(string dataFolder, TextWriter error, Func<DateTime> clock)
    {
        this.dataFolder = dataFolder;
        this.error = error;
        this.clock = clock;
    }

    /// <summary>Runs the game and turns whatever escapes it into an exit code.</summary>
    public int Run(Func<int> game)
    {
        int code;
        try
        {
            code = game();
        }
        catch (InvalidDataException e)
        {
            if (storeFault is not null) WriteLog(storeFault, "while storing the profile");
            error.WriteLine("SpireCrowd: a game data file is broken: " + OneLine(e.Message));
            return ExitCodes.BadData;
        }
        catch (Exception e)
        {
            return Crash(e);
        }
        return storeFault is null ? code : Crash(storeFault, "while storing the profile");
    }

    /// <summary>
    /// Stores the profile on the way out (the frame loop's closing step, also when an error is unwinding). A fault here
    /// is kept for the crash log instead of hiding the error that is already on its way. True when it was stored.
    /// </summary>
    public bool Store(Action store)
    {
        try
        {
            store();
            stored = true;
        }
        catch (Exception e)
        {
            storeFault ??= e;
        }
        return stored;
    }

    /// <summary>Errors on other threads end the process too, but with the log and the line rather than an abort.</summary>
    public void CatchOtherThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception x) Crash(x, "on a background thread");
            Environment.Exit(ExitCodes.Crashed);
        };
    }

    private int Crash(Exception e, string? where = null)
    {
        string? log = WriteLog(e, where);
        string what = $"{e.GetType().Name}: {OneLine(e.Message)}";
        error.WriteLine(log is not null
            ? $"SpireCrowd: the game stopped on an unexpected error ({what}); the details are in {log}"
            : $"SpireCrowd: the game stopped on an unexpected error and no crash log could be written: {OneLine(e.ToString())}");
        return ExitCodes.Crashed;
    }

    private string? WriteLog(Exception e, string? where)
    {
        var now = clock();
        var text = new StringBuilder();
        text.Append("SpireCrowd stopped on an unexpected error").Append(where is null ? "" : " " + where)
            .Append(" at ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture));
        text.AppendLine(e.ToString());
        if (storeFault is not null && !ReferenceEquals(storeFault, e)) text.AppendLine().AppendLine("Storing the profile failed too:").AppendLine(storeFault.ToString());
        text.AppendLine().AppendLine(stored ? "The profile was stored." : "The profile was not stored.");
        text.AppendLine().AppendLine("Last engine log lines:");
        foreach (var line in EngineLog.Recent.TakeLast(40)) text.AppendLine(line);

        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (var folder in new[] { dataFolder, Path.GetTempPath() })
        {
            for (int n = 1; n <= 20; n++)
            {
                string path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.log" : $"crash-{stamp}-{n}.log");
                FileStream file;
                try
                {
                    Directory.CreateDirectory(folder);
                    // Unbuffered, so a write that does not fit fails here and not again on closing.
                    file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0);
                }
                catch (IOException) when (File.Exists(path)) { continue; }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException) { break; }
                try
                {
                    using (file) file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                    logPath = path;
                    return path;
                }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException)
                {
                    // A full disk: a cut log is no log; the next folder may have room.
                    try { File.Delete(path); }
                    catch (Exception y) when (y is IOException or UnauthorizedAccessException) { }
                    break;
                }
            }
        }
        return null;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
