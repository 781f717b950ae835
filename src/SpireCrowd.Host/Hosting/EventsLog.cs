/*
 * Stamps each analytics event with the injected clock and serialises it through Line. Append
 * queues the result in memory first and only then tries the file, so the overlay's lines do not
 * depend on the disk. With a null path the queue is the only record.
 */
using System.Text;
using System.Text.Json;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The analytics the game sends, one JSON object a line appended to events.log in the data folder:
/// {"time":"2026-01-02T03:04:05.678Z","command":"VA_ADD_UM_EVENT","code":109,"text":"av"}.
/// The last lines are kept for the debug overlay.
/// </summary>
public sealed class EventsLog(string? path, Func<DateTime> clock)
{
    public const int Kept = 12;

    private readonly Queue<string> recent = new();
    private bool warned;

    public string? path { get; } = path;

    public IReadOnlyCollection<string> recentLines => recent;

    public static string Line(DateTime utc, string command, int code, string text)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes into the buffer
        // before they are read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // ToUniversalTime treats a DateTime of unspecified kind as local time and shifts it.
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("command", command);
            w.WriteNumber("code", code);
            w.WriteString("text", text);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Append(string command, int code, string text)
    {
        string line = Line(clock(), command, code, text);
        recent.Enqueue(line);
        while (recent.Count > Kept) recent.Dequeue();
        if (path is null) return;
        try
        {
            var folder = Path.GetDirectoryName(path);
            // A bare file name gives an empty folder, which CreateDirectory would reject with an
            // ArgumentException that the catch below lets through.
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics never stop the game; say so once.
            if (!warned) EngineLog.Warn($"events.log cannot be written ({e.Message}); events are only shown in the overlay");
            warned = true;
        }
    }
}
