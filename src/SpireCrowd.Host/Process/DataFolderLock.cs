namespace SpireCrowd.Desktop;

/// <summary>
/// One running game per data folder: an OS lock on a file in the folder, held while the game runs. The kernel drops it
/// when the process ends in any way, so a lock file left behind by a crash is simply taken again.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    public enum State
    {
        /// <summary>This process holds the folder.</summary>
        Taken,

        /// <summary>Another game holds it.</summary>
        Held,

        /// <summary>The folder takes no files: nothing the game stores is kept, so a second game there harms nothing.</summary>
        Unwritable,

        /// <summary>The folder takes files but the lock cannot be taken (something else stands where the lock file goes).</summary>
        Blocked,
    }

    private FileStream? stream;

    public State state { get; }

    /// <summary>Why there is no lock: who holds it, why the folder keeps nothing, or what stands in the lock's place.</summary>
    public string reason { get; } = "";

    private DataFolderLock(State state, FileStream? stream, string reason)
    {
        this.state = state;
        this.stream = stream;
        this.reason = reason;
    }

    public static DataFolderLock Take(string dataFolder)
    {
        if (!Writable(dataFolder, out string why))
            return new DataFolderLock(State.Unwritable, null, $"the data folder {dataFolder} cannot be written ({why}); progress will not be kept");
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            // Unbuffered: a process id that does not fit on a full disk fails here, not again when the lock is let go.
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 0);
            try
            {
                // For a person looking at the folder; the lock itself is the open file.
                s.SetLength(0);
                s.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            }
            catch (IOException) { }
            return new DataFolderLock(State.Taken, s, "");
        }
        catch (IOException e) when (File.Exists(path) && IsSharing(e))
        {
            return new DataFolderLock(State.Held, null, $"another SpireCrowd is already running on the data folder {dataFolder}; close it first (or pass another --data-dir)");
        }
        catch (IOException e) when (IsFull(e))
        {
            // The folder filled up (or turned read-only) after the probe: it keeps nothing either way.
            return new DataFolderLock(State.Unwritable, null, $"the data folder {dataFolder} cannot be written ({e.Message}); progress will not be kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the lock a second game could write over this one's profile: none runs.
            string what = Directory.Exists(path) ? "a folder of that name stands in its place" : e.Message;
            return new DataFolderLock(State.Blocked, null,
                $"the lock file {path} cannot be taken ({what}), so a second game on the folder would not be noticed; remove it or pass another --data-dir");
        }
    }

    /// <summary>Whether a game holds the folder now, without keeping the lock.</summary>
    public static bool IsHeld(string dataFolder, out string reason)
    {
        using var probe = Take(dataFolder);
        reason = probe.reason;
        return probe.state == State.Held;
    }

    /// <summary>Whether no game may start on the folder (one holds it, or its lock cannot be taken), without keeping the lock.</summary>
    public static bool Refuses(string dataFolder, out string reason)
    {
        using var probe = Take(dataFolder);
        reason = probe.reason;
        return probe.state is State.Held or State.Blocked;
    }

    // A file of our own shows the folder keeps new files; the lock file alone could be there from an earlier run.
    private static bool Writable(string folder, out string why)
    {
        why = "";
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".spirecrowd-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
            using (var s = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) s.WriteByte(0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    // A lock held elsewhere: flock's EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    private static bool IsSharing(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    // No space (28), a read-only file system (30) or a spent quota (122 on Linux, 69 on macOS); on Windows a full disk (112) or quota (1295).
    private static bool IsFull(IOException e) => e.HResult is 28 or 30 or 122 or 69 || (e.HResult & 0xFFFF) is 112 or 1295;

    public void Dispose()
    {
        try { stream?.Dispose(); }
        catch (IOException) { /* the kernel lets the lock go with the file all the same */ }
        stream = null;
    }
}
