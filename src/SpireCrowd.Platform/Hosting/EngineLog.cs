namespace SpireCrowd.Platform;

/// <summary>The engine log: one line per message to stdout and to engine.log in the data folder.</summary>
public static class EngineLog
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? openFolder;
    private static bool console = true;
    private static readonly List<string> recent = new();

    /// <summary>The last lines written, newest last (tests read them).</summary>
    public static IReadOnlyList<string> Recent
    {
        // Returns a copy, so a caller can walk it while other threads log.
        get { lock (gate) return recent.ToArray(); }
    }

    internal static void Open(string dataFolder, bool toConsole)
    {
        lock (gate)
        {
            console = toConsole;
            recent.Clear();
            if (openFolder == dataFolder && file is not null) return;
            file?.Dispose();
            file = null;
            openFolder = dataFolder;
            try
            {
                Directory.CreateDirectory(dataFolder);
                file = new StreamWriter(new FileStream(Path.Combine(dataFolder, "engine.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A warning among the others: the host says in its own line what a folder that keeps nothing means.
                Write("warning: ", $"engine log: {Path.Combine(dataFolder, "engine.log")} cannot be opened ({e.Message}); the log goes to the console only");
            }
        }
    }

    public static void Info(string message) => Write("", message);

    public static void Warn(string message) => Write("warning: ", message);

    public static void Error(string message) => Write("error: ", message);

    private static void Write(string level, string message)
    {
        string line = level + message;
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 200) recent.RemoveAt(0);
            if (console) Console.WriteLine(line);
#pragma warning disable RS0030 // the file's lines carry when they were written; nothing in a run reads it
            try { file?.WriteLine($"{DateTime.UtcNow:O} {line}"); }
#pragma warning restore RS0030
            catch (IOException) { /* the log never stops the game */ }
        }
    }
}
