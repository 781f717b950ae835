using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SpireCrowd.Game;

/// <summary>
/// Which first-time hints the player has seen, kept in <see cref="FileName"/> in the data folder beside the profile
/// (the signed profile is left as it is): <c>{"version":1,"shown":["boost","gate"]}</c>. Names the game does not
/// know are kept and written back, so an older game never drops what a newer one noted. A file that is not such a
/// record is moved aside under a name of its own, untouched, with one warning naming both, and the hints show again;
/// one that cannot be read or moved is left where it is and nothing is written over it.
/// </summary>
public sealed class HintBook
{
    public const string FileName = "hints.json";
    public const int Version = 1;

    /// <summary>The hints the game shows, each once.</summary>
    public const string Boost = "boost", Idle = "idle", Danger = "danger", Gate = "gate";

    // Far more than any real record: four short names.
    private const long MaxFileBytes = 16 * BoundedFile.KiB;
    private const int MaxNames = 64, MaxNameLength = 40;

    private static HintBook? instance;

    private readonly string folder;
    private readonly List<string> shown = new();
    // False when the file there could not be read or set aside: writing would lose it.
    private bool writable = true;
    private bool saveFailing;

    private HintBook(string folder) => this.folder = folder;

    /// <summary>The book of this process's data folder, read on first use.</summary>
    public static HintBook Instance => instance ??= Load(Application.persistentDataPath);

    public IReadOnlyList<string> Shown => shown;

    public bool WasShown(string name) => shown.Contains(name);

    /// <summary>Notes a hint as shown and stores the book at once: a hint seen once never comes back.</summary>
    public void MarkShown(string name)
    {
        if (shown.Contains(name)) return;
        shown.Add(name);
        Save();
    }

    /// <summary>The book in <paramref name="dataFolder"/>: empty when there is no file, or when it was set aside.</summary>
    public static HintBook Load(string dataFolder)
    {
        var book = new HintBook(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        if (Directory.Exists(path))
        {
            EngineLog.Warn($"hints: {path} is a folder, not a file; it is left alone and the hints seen are not kept");
            book.writable = false;
            return book;
        }
        if (!File.Exists(path)) return book;
        string? problem;
        try
        {
            problem = new FileInfo(path).Length > MaxFileBytes
                ? $"larger than {MaxFileBytes / BoundedFile.KiB} KiB"
                : Parse(BoundedFile.ReadText(path, MaxFileBytes), book.shown);
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"hints: {path} could not be read ({e.Message}); it is left alone and the hints seen are not kept");
            book.writable = false;
            return book;
        }
        if (problem is null) return book;
        book.shown.Clear();
        string? aside = SetAside(path);
        if (aside is null)
        {
            EngineLog.Warn($"hints: {path} is not a hints record ({problem}) and could not be moved aside; it is left alone and the hints show again");
            book.writable = false;
        }
        else EngineLog.Warn($"hints: {path} is not a hints record ({problem}); it is kept as {Path.GetFileName(aside)} and the hints show again");
        return book;
    }

    /// <summary>Reads a record's names into <paramref name="into"/>; the fault, or null when it is a good record.</summary>
    internal static string? Parse(string text, List<string> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
                return "no whole \"version\"";
            if (version != Version) return $"version {version.ToString(CultureInfo.InvariantCulture)}, this game reads {Version}";
            if (!root.TryGetProperty("shown", out var list) || list.ValueKind != JsonValueKind.Array) return "no \"shown\" list";
            if (list.GetArrayLength() > MaxNames) return $"more than {MaxNames} names";
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) return "a name in \"shown\" that is not a text";
                string name = e.GetString()!;
                if (name.Length == 0 || name.Length > MaxNameLength) return $"a name in \"shown\" of {name.Length} characters";
                if (!into.Contains(name)) into.Add(name);
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    /// <summary>The record's text, as <see cref="Parse"/> reads it back.</summary>
    internal string Text()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartArray("shown");
            foreach (var name in shown) json.WriteStringValue(name);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private void Save()
    {
        if (!writable) return;
        string path = Path.Combine(folder, FileName);
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, Text());
            File.Move(temp, path, overwrite: true);
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            // One warning while it keeps failing: a read-only folder would say it at every hint.
            if (!saveFailing) EngineLog.Warn($"hints: {path} could not be written ({e.Message}); the hints seen are kept until the game closes");
            saveFailing = true;
        }
    }

    // Moved, not copied: the bytes stay exactly as they were, under a name no later write touches.
    private static string? SetAside(string path)
    {
#pragma warning disable RS0030 // only names the file set aside; nothing in a run reads it
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string dir = Path.GetDirectoryName(path)!;
        string aside = Path.Combine(dir, $"hints-unreadable-{stamp}.json");
        for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(dir, $"hints-unreadable-{stamp}-{n}.json");
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static void ResetForTests() => instance = null;
}
