/*
 * Turns a run into JSON lines on a stream, in the shape ReplayReader accepts. Callers write the
 * header first, then one line per frame, then the end; the order is not checked here, but the
 * reader refuses a file that breaks it. Each line is built through the shared JSON writer into the
 * shared buffer, and Line then sends it to the stream and readies both for the next.
 */
using System.Buffers;
using System.Text.Json;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Writes a recorded run as JSON lines; one reused buffer and writer, so a frame's line allocates nothing of its own.</summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream stream;
    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter json;

    /// <summary>
    /// Takes over the stream: Dispose closes it.
    /// </summary>
    public ReplayWriter(Stream stream)
    {
        this.stream = stream;
        // The relaxed encoder still escapes control characters, so a line break inside a text
        // cannot split a record in two.
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public void Header(ReplayHeader h)
    {
        json.WriteStartObject();
        json.WriteString("format", ReplayFormat.Kind);
        json.WriteNumber("version", h.version);
        json.WriteNumber("simulation", h.simulation);
        json.WriteNumber("seed", h.seed);
        // The reader matches this name case-sensitively, so renaming an enum member makes older
        // recordings unreadable.
        json.WriteString("platform", h.platform.ToString());
        json.WriteString("language", h.language);
        Screen("screen", h.screen);
        json.WriteNumber("clock", h.clock);
        json.WriteStartObject("profile");
        foreach (var (key, value) in h.profile) json.WriteString(key, value);
        json.WriteEndObject();
        json.WriteEndObject();
        Line();
    }

    public void Frame(ReplayFrame f)
    {
        json.WriteStartObject();
        json.WriteNumber("dt", f.dt);
        json.WriteNumber("x", f.mousePosition.X);
        json.WriteNumber("y", f.mousePosition.Y);
        // Flags are written only when true; the reader takes a missing one as false.
        if (f.mouseHeld) json.WriteBoolean("held", true);
        if (f.mouseDown) json.WriteBoolean("down", true);
        if (f.mouseUp) json.WriteBoolean("up", true);
        if (f.touches.Count > 0)
        {
            json.WriteStartArray("touches");
            foreach (var t in f.touches)
            {
                json.WriteStartArray();
                json.WriteNumberValue(t.fingerId);
                json.WriteNumberValue(t.position.X);
                json.WriteNumberValue(t.position.Y);
                json.WriteStringValue(PhaseName(t.phase));
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        // A null means no change before this frame: the field is left out and the player sets
        // nothing.
        if (f.screen is { } s) Screen("screen", s);
        if (f.clock is long c) json.WriteNumber("clock", c);
        if (f.timeScale is float ts) json.WriteNumber("timeScale", ts);
        if (f.events.Count > 0)
        {
            json.WriteStartArray("events");
            foreach (var e in f.events)
            {
                json.WriteStartArray();
                // The reader checks the list's length for pause (2) and message (4), so a value
                // added here must be added there too.
                switch (e.kind)
                {
                    case ReplayEvent.Kind.Pause:
                        json.WriteStringValue("pause");
                        json.WriteBooleanValue(e.paused);
                        break;
                    case ReplayEvent.Kind.Settings:
                        json.WriteStringValue("settings");
                        break;
                    case ReplayEvent.Kind.Message:
                        json.WriteStringValue("message");
                        json.WriteStringValue(e.target);
                        json.WriteStringValue(e.method);
                        json.WriteStringValue(e.text);
                        break;
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        if (f.answers.Count > 0)
        {
            json.WriteStartArray("answers");
            // Order matters: the player joins the answers of all frames into one queue and matches
            // calls against its front.
            foreach (var a in f.answers)
            {
                json.WriteStartArray();
                json.WriteStringValue(a.ads ? "ads" : "native");
                json.WriteNumberValue(a.code);
                json.WriteStringValue(a.answer);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
        Line();
    }

    public void End(ReplayEnd end)
    {
        json.WriteStartObject();
        // The "end" property is what tells the closing line from a frame.
        json.WriteStartObject("end");
        json.WriteNumber("frames", end.frames);
        json.WriteString("outcome", end.outcome);
        // Padded to the 16 digits the reader demands: 255 becomes 00000000000000ff.
        json.WriteString("digest", end.digest.ToString("x16"));
        json.WriteEndObject();
        json.WriteEndObject();
        Line();
    }

    /// <summary>
    /// These names must match the reader's Phase; a phase not listed is written as Canceled.
    /// </summary>
    internal static string PhaseName(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "Began",
        TouchPhase.Moved => "Moved",
        TouchPhase.Stationary => "Stationary",
        TouchPhase.Ended => "Ended",
        _ => "Canceled",
    };

    private void Screen(string name, ScreenShape s)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(s.width);
        json.WriteNumberValue(s.height);
        json.WriteNumberValue(s.interfaceArea.x);
        json.WriteNumberValue(s.interfaceArea.y);
        json.WriteNumberValue(s.interfaceArea.width);
        json.WriteNumberValue(s.interfaceArea.height);
        json.WriteEndArray();
    }

    private void Line()
    {
        // Moves the writer's pending bytes into the buffer; without it WrittenSpan would miss
        // them.
        json.Flush();
        stream.Write(buffer.WrittenSpan);
        // The reader takes a last line without this ending as cut off.
        stream.WriteByte((byte)'\n');
        buffer.ResetWrittenCount();
        // Lets the writer start another root object, which it would otherwise reject.
        json.Reset();
    }

    /// <summary>
    /// Writes no closing line: without a prior End the reader calls the file truncated.
    /// </summary>
    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}
