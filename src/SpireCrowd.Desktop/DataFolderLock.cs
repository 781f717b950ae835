namespace SpireCrowd.Desktop;

/// <summary>
/// One running game per data folder: an OS lock on a file in the folder, held while the game runs. The kernel drops it
/// when the process ends in any way, so a lock file left behind by a crash is simply taken again.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    public enum State { Taken, Held, Unavailable }

    private FileStream? stream;

    public State state { get; }

    /// <summary>Why there is no lock: who holds it, or why the folder cannot carry one.</summary>
    public string reason { get; } = "";

    private DataFolderLock(State state, FileStream? stream, string reason)
    {
        this.state = state;
        this.stream = stream;
        this.reason = reason;
    }

    public static DataFolderLock Take(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For a person looking at the folder; the lock itself is the open file.
                s.SetLength(0);
                using var w = new StreamWriter(s, leaveOpen: true);
                w.Write($"{Environment.ProcessId}\n");
            }
            catch (IOException) { }
            return new DataFolderLock(State.Taken, s, "");
        }
        catch (IOException e) when (File.Exists(path) && IsSharing(e))
        {
            return new DataFolderLock(State.Held, null, $"another SpireCrowd is already running on the data folder {dataFolder}; close it first (or pass another --data-dir)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(State.Unavailable, null, $"the data folder {dataFolder} cannot hold the lock file ({e.Message}); a second game on it would not be noticed");
        }
    }

    /// <summary>Whether a game holds the folder now, without keeping the lock.</summary>
    public static bool IsHeld(string dataFolder, out string reason)
    {
        using var probe = Take(dataFolder);
        reason = probe.reason;
        return probe.state == State.Held;
    }

    // A lock held elsewhere: flock's EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsSharing(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
