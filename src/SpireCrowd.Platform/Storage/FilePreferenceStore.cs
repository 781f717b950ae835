namespace SpireCrowd.Platform;

/// <summary>
/// Preferences kept in one file in the data folder. A write goes to a temporary file that is flushed to the
/// disk and then renamed over the store, with the previous good file kept as a backup, so a killed process or
/// a power loss leaves either the old or the new store, never half of one. A file that fails its checksum is
/// renamed aside (never deleted) and the backup loads instead. If the folder cannot be written the values live
/// on in memory and the failure is logged.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>A real store holds a few kilobytes (the profile, the settings, a saved formation); this is thousands of times that.</summary>
    public const long MaxFileBytes = 16 * BoundedFile.MiB;

    private readonly object gate = new();
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly PreferenceFile.Room room = new();
    private bool loaded;
    private bool changedThisFrame;
    private bool unsaved;
    private bool writeFailing;

    /// <summary>The file at <see cref="MainPath"/> passed its check, so it may become the backup.</summary>
    private bool mainIsGood;

    public string Folder { get; }

    internal string MainPath { get; }
    internal string BackupPath { get; }
    internal string TempPath { get; }

    /// <summary>Completed file writes, for tests.</summary>
    internal int WriteCount { get; private set; }

    public FilePreferenceStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        MainPath = Path.Combine(Folder, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
    }

    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return values.TryGetValue(key, out var v) ? v : null;
        }
    }

    public string GetString(string key, string defaultValue) => GetString(key) ?? defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            EnsureLoaded();
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            Changed();
        }
    }

    /// <summary>Every stored key and value as the store holds them now, sorted by key (a replay's starting profile).</summary>
    public SortedDictionary<string, string> Snapshot()
    {
        lock (gate)
        {
            EnsureLoaded();
            return new SortedDictionary<string, string>(values, StringComparer.Ordinal);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            EnsureLoaded();
            if (values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            EnsureLoaded();
            if (values.Count == 0) return;
            values.Clear();
            Changed();
        }
    }

    public void Flush()
    {
        lock (gate)
        {
            if (!unsaved) return;
            Write();
        }
    }

    public void EndOfFrame()
    {
        // Read without the lock first: the common frame changed nothing.
        if (!changedThisFrame) return;
        lock (gate)
        {
            if (!changedThisFrame) return;
            Write();
        }
    }

    private void Changed()
    {
        changedThisFrame = true;
        unsaved = true;
    }

    // Loading waits for the first use, so its log lines land in the log the runtime opens.
    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        Load();
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"preferences: cannot create the data folder {Folder} ({e.Message}); values are kept in memory only");
            return;
        }

        // A temporary file is a write that never completed: the store it was to replace is still in place.
        TryDelete(TempPath);

        var main = Read(MainPath, out var mainProblem);
        if (main == FileState.Good)
        {
            mainIsGood = true;
            return;
        }
        if (main == FileState.Bad) SetAside(MainPath);

        var backup = Read(BackupPath, out var backupProblem);
        if (backup == FileState.Good)
        {
            if (main == FileState.Bad)
                EngineLog.Warn($"preferences: {MainPath} failed its check ({mainProblem}); loaded the backup");
            // Put a main file back at the end of the first frame.
            Changed();
            return;
        }
        if (backup == FileState.Bad) SetAside(BackupPath);

        if (main == FileState.Bad || backup == FileState.Bad)
        {
            string why = main == FileState.Bad ? $"store: {mainProblem}" : "store: missing";
            why += backup == FileState.Bad ? $"; backup: {backupProblem}" : "; backup: missing";
            EngineLog.Error($"preferences: the store and its backup in {Folder} are unreadable ({why}); starting with empty preferences, the bad files are kept beside it");
        }
    }

    private enum FileState { Missing, Good, Bad }

    private FileState Read(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "missing";
            return FileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return FileState.Bad;
        }
        return PreferenceFile.TryDecode(bytes, values, out problem) ? FileState.Good : FileState.Bad;
    }

    private static void SetAside(string path)
    {
#pragma warning disable RS0030 // names the file set aside; nothing in a run reads it
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"preferences: cannot move the bad file {path} aside ({e.Message})");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Write()
    {
        EnsureLoaded();
        changedThisFrame = false;
        var bytes = PreferenceFile.Encode(values, room);
        try
        {
            if (!Directory.Exists(Folder)) Directory.CreateDirectory(Folder);
            // Unbuffered: the bytes are written in one call.
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (mainIsGood && File.Exists(MainPath))
                File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, MainPath, overwrite: true);
            mainIsGood = true;
            DirectorySync.Flush(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file would only take the room a later write needs.
            TryDelete(TempPath);
            // Retried on the next change or flush, not every frame.
            if (!writeFailing) EngineLog.Warn($"preferences: cannot write {MainPath} ({e.Message}); values are kept in memory");
            writeFailing = true;
            return;
        }
        WriteCount++;
        unsaved = false;
        if (writeFailing) EngineLog.Info($"preferences: {MainPath} is writable again");
        writeFailing = false;
    }
}
