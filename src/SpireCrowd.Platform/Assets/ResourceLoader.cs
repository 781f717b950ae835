namespace SpireCrowd.Platform;

/// <summary>
/// Loads assets from the assets folder shipped beside the build: text files (.txt .csv .json .bytes) as
/// <see cref="TextAsset"/> and .wav files as <see cref="AudioClip"/>. Paths are relative, use '/', leave out
/// the extension and may not leave the folder. Names match exactly first, then ignoring case (asset paths in
/// code were written for a case-blind file system). Each file is loaded once and then served from the cache.
/// </summary>
public sealed class ResourceLoader
{
    /// <summary>
    /// Order matters: Find tries these from the left, so with both hint.txt and hint.json present,
    /// Load of a TextAsset at "hint" gives the .txt.
    /// </summary>
    private static readonly string[] textExtensions = [".txt", ".csv", ".json", ".bytes"];
    private static readonly string[] audioExtensions = [".wav"];

    // The largest shipped text file (the formations) is under 7 KiB and the largest sound (a music loop) under 220 KiB;
    // a tower of 500 layers or three minutes of CD-quality sound still fit many times over.

    /// <summary>Largest text asset (a tower, the formations, the texts) read, in bytes.</summary>
    public const long MaxTextBytes = 4 * BoundedFile.MiB;

    /// <summary>Largest sound read, in bytes.</summary>
    public const long MaxSoundBytes = 64 * BoundedFile.MiB;

    private readonly object gate = new();
    private readonly string root;
    private readonly Dictionary<string, EngineObject> byFile = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the path exactly as the caller wrote it, so "a/b" and "a//b" are two entries for
    /// one object. Misses are not stored, so a missing asset is searched for on disk at each call.
    /// </summary>
    private readonly Dictionary<(string path, Type type), EngineObject> byPath = new();
    /// <summary>
    /// Nothing removes entries, so a file that failed once stays null for the life of this loader.
    /// </summary>
    private readonly HashSet<string> failedFiles = new(StringComparer.Ordinal);

    public ResourceLoader(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        // Made absolute once, so a later change of the working directory does not move the root. A
        // missing folder does not throw here; lookups just find nothing.
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    public string Folder { get; }

    /// <summary>Files read from disk so far, for tests of the cache.</summary>
    internal int FileReads { get; private set; }

    /// <summary>The asset of type T at <paramref name="path"/>, or null when there is none.</summary>
    public T? Load<T>(string path) where T : EngineObject
    {
        var segments = Split(path, nameof(path));
        // Paths such as "" or "." leave no segments, and Find needs a last one to use as the file
        // name.
        if (segments.Length == 0) return null;
        lock (gate)
        {
            var key = (path, typeof(T));
            // A destroyed asset counts as a miss here and in LoadFile, so the next request reads
            // the file again and replaces both entries.
            if (byPath.TryGetValue(key, out var hit) && !hit.isDestroyed) return (T)hit;
            var asset = Find<T>(segments);
            if (asset is not null) byPath[key] = asset;
            return asset;
        }
    }

    /// <summary>Every asset of type T under <paramref name="folder"/> (subfolders included), ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var segments = Split(folder, nameof(folder));
        lock (gate)
        {
            // A folder wins over a file of the same name: with ui/ and ui.txt both present, "ui"
            // lists the folder only. An empty path means the root itself.
            string? dir = ResolveDirectory(segments);
            if (dir is null)
            {
                // A path naming a single asset gives just that one.
                var single = segments.Length > 0 ? Find<T>(segments) : null;
                return single is null ? [] : [single];
            }

            var extensions = ExtensionsFor(typeof(T));
            var files = new List<string>();
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                    if (HasExtension(file, extensions)) files.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Files collected before the listing failed are kept, so the result may be partial
                // rather than empty.
                EngineLog.Warn($"resources: cannot list {Relative(dir)} ({e.Message})");
            }
            // Directory enumeration promises no order. Ordinal comparison puts capitals first, so
            // B.txt comes before a.txt.
            files.Sort(StringComparer.Ordinal);

            var result = new List<T>(files.Count);
            foreach (var file in files)
                if (LoadFile(file) is T asset) result.Add(asset);
            return result.ToArray();
        }
    }

    private T? Find<T>(string[] segments) where T : EngineObject
    {
        // All segments but the last are folders: "ui/click" looks in ui for click plus an
        // extension.
        string? dir = ResolveDirectory(segments.AsSpan(0, segments.Length - 1));
        if (dir is null) return null;
        string stem = segments[^1];
        foreach (var ext in ExtensionsFor(typeof(T)))
        {
            string? file = ResolveEntry(dir, stem + ext, directory: false);
            // A file that exists but cannot be loaded does not end the search; the next extension
            // gets its turn.
            if (file is not null && LoadFile(file) is T asset) return asset;
        }
        return null;
    }

    private EngineObject? LoadFile(string file)
    {
        if (byFile.TryGetValue(file, out var cached) && !cached.isDestroyed) return cached;
        if (failedFiles.Contains(file)) return null;

        string name = Path.GetFileNameWithoutExtension(file);
        bool audio = HasExtension(file, audioExtensions);
        try
        {
            byte[] bytes = BoundedFile.ReadBytes(file, audio ? MaxSoundBytes : MaxTextBytes);
            FileReads++;
            EngineObject asset = audio ? WavReader.Read(name, bytes) : new TextAsset(name, bytes, Relative(file));
            byFile[file] = asset;
            return asset;
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warn($"resources: skipped {Relative(file)}: not a readable WAV file ({e.Message})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A text the game reads is there but broken: whoever reads it says so in its own way (a tower is left
            // out, the formations stop the start-up), as for any other broken file of its kind.
            if (!audio)
            {
                var broken = TextAsset.Broken(name, $"{Relative(file)}: cannot be read ({e.Message})");
                byFile[file] = broken;
                return broken;
            }
            EngineLog.Warn($"resources: cannot read {Relative(file)} ({e.Message})");
        }
        // Logged once; the file is not retried.
        failedFiles.Add(file);
        return null;
    }

    private string? ResolveDirectory(ReadOnlySpan<string> segments)
    {
        string dir = root;
        if (!Directory.Exists(dir)) return null;
        foreach (var segment in segments)
        {
            // Each level is matched on its own, so any folder in the path may differ in case from
            // the request.
            var next = ResolveEntry(dir, segment, directory: true);
            if (next is null) return null;
            dir = next;
        }
        return dir;
    }

    private static string? ResolveEntry(string dir, string name, bool directory)
    {
        string exact = Path.Combine(dir, name);
        if (directory ? Directory.Exists(exact) : File.Exists(exact)) return exact;
        try
        {
            string? best = null;
            var entries = directory ? Directory.EnumerateDirectories(dir) : Directory.EnumerateFiles(dir);
            foreach (var entry in entries)
            {
                if (!string.Equals(Path.GetFileName(entry), name, StringComparison.OrdinalIgnoreCase)) continue;
                // Several names may differ only in case; the ordinally smallest wins, whatever
                // order the disk lists them in. With Click.wav and CLICK.WAV present, "click.wav"
                // gives CLICK.WAV.
                if (best is null || string.CompareOrdinal(entry, best) < 0) best = entry;
            }
            return best;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string[] ExtensionsFor(Type type)
    {
        // Asks whether a TextAsset could be returned as the requested type. EngineObject accepts
        // both kinds, with text tried first; a type that accepts neither gets no extensions and so
        // finds nothing.
        bool text = type.IsAssignableFrom(typeof(TextAsset));
        bool audio = type.IsAssignableFrom(typeof(AudioClip));
        if (text && audio) return [.. textExtensions, .. audioExtensions];
        return text ? textExtensions : audio ? audioExtensions : [];
    }

    private static bool HasExtension(string file, string[] extensions)
    {
        var ext = Path.GetExtension(file.AsSpan());
        foreach (var e in extensions)
            if (ext.Equals(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string[] Split(string path, string paramName)
    {
        ArgumentNullException.ThrowIfNull(path, paramName);
        // Path.Combine drops its first part when the second is rooted, so a rooted path would
        // replace the assets folder instead of extending it.
        if (path.Contains('\\') || path.Contains('\0') || path.StartsWith('/') || Path.IsPathRooted(path)
            || (OperatingSystem.IsWindows() && path.Contains(':')))
            throw new ArgumentException($"asset path '{path}' must be relative to the assets folder, with '/' between names", paramName);
        var segments = new List<string>();
        foreach (var s in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (s == ".") continue;
            // Refused wherever it stands, even in "a/../b", which would end up inside the folder.
            if (s == "..") throw new ArgumentException($"asset path '{path}' may not leave the assets folder", paramName);
            segments.Add(s);
        }
        return segments.ToArray();
    }

    private string Relative(string full) => Path.GetRelativePath(root, full).Replace('\\', '/');
}
