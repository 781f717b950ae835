using System.Globalization;
using System.Text.Json;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The window's size, position and fullscreen state across launches, in a small JSON file in the data folder. A file
/// that is missing says nothing; one that does not read gets one log line and is ignored (the next close rewrites it).
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";

    /// <summary>Positions further out than this are someone else's desktop, not a placement.</summary>
    private const int FarOut = 100_000;

    /// <summary>The file is one line of five numbers, under a hundred bytes.</summary>
    private const long MaxFileBytes = 64 * BoundedFile.KiB;

    private static bool saveFailing;

    public static WindowPlacement? Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = BoundedFile.ReadText(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warn($"window: {path} is ignored ({e.Message}); the default window is used");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"window: {path} could not be read ({e.Message}); the default window is used");
            return null;
        }
        var placement = Parse(text, out string? problem);
        if (placement is null) EngineLog.Warn($"window: {path} is ignored ({problem}); the default window is used");
        return placement;
    }

    /// <summary>The placement a file's text holds, or null with the reason.</summary>
    public static WindowPlacement? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out problem);
            if (!Int(root, "width", out int w) || !Int(root, "height", out int h)) return Fail("no whole width and height", out problem);
            if (w < 1 || h < 1 || w > 16384 || h > 16384) return Fail($"a size of {w}x{h}", out problem);
            Int(root, "x", out int x);
            Int(root, "y", out int y);
            if (Math.Abs(x) > FarOut || Math.Abs(y) > FarOut) x = y = int.MinValue;
            bool full = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            var (cw, ch) = WindowLimits.Clamp(w, h);
            return new WindowPlacement(x, y, cw, ch, full);
        }
        catch (JsonException e)
        {
            return Fail("not JSON: " + e.Message, out problem);
        }
    }

    public static string Format(WindowPlacement p) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\":{p.x},\"y\":{p.y},\"width\":{p.width},\"height\":{p.height},\"fullscreen\":{(p.fullscreen ? "true" : "false")}}}\n");

    /// <summary>Writes the placement; a failure is logged, never thrown (closing must go on).</summary>
    public static void Save(string dataFolder, WindowPlacement placement)
    {
        string path = Path.Combine(dataFolder, FileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(temp, Format(placement));
            File.Move(temp, path, overwrite: true);
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every settled move of a window whose folder stays full.
            if (!saveFailing) EngineLog.Warn($"window: the placement could not be stored in {path} ({e.Message})");
            saveFailing = true;
            try { File.Delete(temp); }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether a remembered top-left corner lies on one of these monitors (x, y, width, height), so the window is seen.</summary>
    public static bool OnAMonitor(int x, int y, ReadOnlySpan<(int x, int y, int width, int height)> monitors)
    {
        if (x == int.MinValue) return false;
        foreach (var m in monitors)
            if (x >= m.x - 40 && x < m.x + m.width - 40 && y >= m.y - 10 && y < m.y + m.height - 40) return true;
        return false;
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static WindowPlacement? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
