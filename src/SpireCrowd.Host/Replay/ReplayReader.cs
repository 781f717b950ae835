using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Reads a recorded run. Anything it cannot use (not JSON, a missing or mistyped field, another format version, no
/// closing line) is one message naming the line and what was wrong; nothing is half played.
/// </summary>
public static class ReplayReader
{
    private sealed class BadLine(string message) : Exception(message);

    // The range of every number a recording carries, far past what a recording holds, so that nothing the game
    // multiplies them by can overflow.

    /// <summary>
    /// Longest frame, in seconds: a machine suspended mid-run makes one frame of its whole sleep; four weeks is past
    /// any, and the clocks that add frames up stay far inside float.
    /// </summary>
    public const float MaxFrameSeconds = 2_419_200f;

    /// <summary>
    /// Largest time scale: the host sets only 0 and 1 (the settings panel's pause); a hundredfold moves a frame by at
    /// most 33 game seconds (frames are capped at a third of a second), which nothing multiplies into an overflow.
    /// </summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Largest screen side, in pixels: X11 and Windows hold a window's side to 32767.</summary>
    public const int MaxScreenSide = 32767;

    /// <summary>Farthest pointer from the window's corner, in pixels: a drag past the edge of the largest window stays well inside.</summary>
    public const float MaxPointer = 1_000_000f;

    /// <summary>Earliest and latest wall clock, in Unix seconds: the first and last second a date can name (years 1 and 9999).</summary>
    public const long MinClock = -62_135_596_800L, MaxClock = 253_402_300_799L;

    /// <summary>
    /// Largest recording read, in bytes: a frame's line is about a hundred bytes, so this is hours of play at 60 frames
    /// a second, while the text and its lines still fit in memory.
    /// </summary>
    public const long MaxFileBytes = 256 * BoundedFile.MiB;

    /// <summary>
    /// Reads a recording to play: <see cref="ExitCodes.Ok"/>, or the exit code after one line on <paramref name="error"/>
    /// saying why not (a file that cannot be used, or one another simulation version recorded, which would only end elsewhere).
    /// </summary>
    public static int Open(string path, TextWriter error, out ReplayFile? file)
    {
        if (!TryRead(path, out file, out string problem))
        {
            error.WriteLine("SpireCrowd: " + problem);
            return ExitCodes.BadArguments;
        }
        int recorded = file!.header.simulation;
        if (recorded == SpireCrowd.Game.SimulationVersion.Current) return ExitCodes.Ok;
        error.WriteLine($"SpireCrowd: the replay {path} was recorded by simulation version {recorded} and this build runs version " +
                        $"{SpireCrowd.Game.SimulationVersion.Current}, so it cannot be played to its recorded end");
        file = null;
        return ExitCodes.ReplayOtherSimulation;
    }

    public static bool TryRead(string path, out ReplayFile? file, out string error)
    {
        file = null;
        string text;
        try
        {
            text = BoundedFile.ReadText(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            error = $"the replay {path} cannot be used: {e.Message}";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"the replay {path} cannot be read: {e.Message}";
            return false;
        }
        return TryParse(text, path, out file, out error);
    }

    public static bool TryParse(string text, string name, out ReplayFile? file, out string error)
    {
        file = null;
        error = "";
        int number = 0;
        try
        {
            var lines = text.Split('\n');
            // The writer ends every line; a last line without its end was cut off.
            if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
            else if (text.Length > 0) throw new BadLine($"the replay {name} is truncated: its last line is cut off");
            if (lines.Length == 0) throw new BadLine($"the replay {name} is empty");

            number = 1;
            var header = Header(Parse(lines[0], 1), name);
            var frames = new List<ReplayFrame>(lines.Length);
            ReplayEnd? end = null;
            for (int i = 1; i < lines.Length; i++)
            {
                number = i + 1;
                using var doc = Parse(lines[i], number);
                var root = doc.RootElement;
                if (end is not null) throw new BadLine("a line follows the closing line");
                if (root.TryGetProperty("end", out var e)) end = End(e);
                else frames.Add(Frame(root));
            }
            if (end is not { } ended) throw new BadLine($"the replay {name} is truncated: it stops after frame {frames.Count} without its closing line");
            if (ended.frames != frames.Count) throw new BadLine($"the closing line counts {ended.frames} frames but the replay holds {frames.Count}");
            file = new ReplayFile(header, frames, ended);
            return true;
        }
        catch (BadLine e)
        {
            error = e.Message.StartsWith("the replay", StringComparison.Ordinal) ? e.Message : $"the replay {name}, line {number}: {e.Message}";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // A text escaped as half a surrogate pair: nothing the writer writes.
            error = $"the replay {name}, line {number}: a text is not valid Unicode ({e.Message})";
            return false;
        }
    }

    private static JsonDocument Parse(string line, int number)
    {
        try
        {
            var doc = JsonDocument.Parse(line.TrimEnd('\r'));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new BadLine("expected a JSON object");
            }
            return doc;
        }
        catch (JsonException e)
        {
            throw new BadLine($"not JSON ({e.Message.Split(" Path:")[0]})");
        }
    }

    private static ReplayHeader Header(JsonDocument doc, string name)
    {
        using (doc)
        {
            var root = doc.RootElement;
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != ReplayFormat.Kind)
                throw new BadLine($"the replay {name} has no header: its first line must name the format \"{ReplayFormat.Kind}\"");
            int version = Int(root, "version");
            if (version != ReplayFormat.Version)
                throw new BadLine($"the replay {name} is format version {version}; this build plays version {ReplayFormat.Version}");
            // Recordings from before the field was written were all played by the first simulation.
            int simulation = root.TryGetProperty("simulation", out _) ? Int(root, "simulation") : 1;
            if (simulation < 1) throw new BadLine($"\"simulation\" must be a version from 1 on, not {simulation}");
            string platformName = String(root, "platform");
            if (!Enum.TryParse<RuntimePlatform>(platformName, ignoreCase: false, out var platform) || !Enum.IsDefined(platform))
                throw new BadLine($"\"platform\" must name a platform, not \"{platformName}\"");
            var profile = new SortedDictionary<string, string>(StringComparer.Ordinal);
            var p = Member(root, "profile", JsonValueKind.Object);
            foreach (var entry in p.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) throw new BadLine($"the profile entry \"{entry.Name}\" must be text");
                profile[entry.Name] = entry.Value.GetString()!;
            }
            return new ReplayHeader(version, simulation, Int(root, "seed"), platform, String(root, "language"), Screen(Member(root, "screen", JsonValueKind.Array)),
                Clock(root), profile);
        }
    }

    private static ReplayFrame Frame(JsonElement root)
    {
        float dt = Float(root, "dt");
        if (!(dt >= 0f && dt <= MaxFrameSeconds)) throw new BadLine($"\"dt\" must be a frame length from 0 to {Plain(MaxFrameSeconds)} seconds, not {Plain(dt)}");
        var f = new ReplayFrame
        {
            dt = dt,
            mousePosition = new Vector2(Pointer(Float(root, "x"), "\"x\""), Pointer(Float(root, "y"), "\"y\"")),
            mouseHeld = Flag(root, "held"),
            mouseDown = Flag(root, "down"),
            mouseUp = Flag(root, "up"),
        };
        if (root.TryGetProperty("touches", out _))
            foreach (var t in Member(root, "touches", JsonValueKind.Array).EnumerateArray())
            {
                var parts = Tuple(t, 4, "a touch");
                f.touches.Add(new Touch(ItemInt(parts[0], "a touch's finger"),
                    new Vector2(Pointer(ItemFloat(parts[1], "a touch's x"), "a touch's x"), Pointer(ItemFloat(parts[2], "a touch's y"), "a touch's y")),
                    Phase(ItemString(parts[3], "a touch's phase"))));
            }
        if (root.TryGetProperty("screen", out _)) f.screen = Screen(Member(root, "screen", JsonValueKind.Array));
        if (root.TryGetProperty("clock", out _)) f.clock = Clock(root);
        if (root.TryGetProperty("timeScale", out _))
        {
            float scale = Float(root, "timeScale");
            if (!(scale >= 0f && scale <= MaxTimeScale)) throw new BadLine($"\"timeScale\" must be from 0 to {Plain(MaxTimeScale)}, not {Plain(scale)}");
            f.timeScale = scale;
        }
        if (root.TryGetProperty("events", out _))
            foreach (var e in Member(root, "events", JsonValueKind.Array).EnumerateArray())
                f.events.Add(Event(e));
        if (root.TryGetProperty("answers", out _))
            foreach (var a in Member(root, "answers", JsonValueKind.Array).EnumerateArray())
            {
                var parts = Tuple(a, 3, "an answer");
                string side = ItemString(parts[0], "an answer's side");
                if (side is not ("ads" or "native")) throw new BadLine($"an answer's side must be \"ads\" or \"native\", not \"{side}\"");
                f.answers.Add(new NativeAnswer(side == "ads", ItemInt(parts[1], "an answer's code"), ItemString(parts[2], "an answer's text")));
            }
        return f;
    }

    private static ReplayEvent Event(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw new BadLine("an event must be a list starting with its kind");
        string kind = ItemString(e[0], "an event's kind");
        switch (kind)
        {
            case "pause":
                var pause = Tuple(e, 2, "a pause event");
                if (pause[1].ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new BadLine("a pause event needs true or false");
                return ReplayEvent.Pause(pause[1].GetBoolean());
            case "settings":
                return new ReplayEvent(ReplayEvent.Kind.Settings);
            case "message":
                var m = Tuple(e, 4, "a message event");
                return ReplayEvent.Message(ItemString(m[1], "a message's object"), ItemString(m[2], "a message's method"), ItemString(m[3], "a message's text"));
            default:
                throw new BadLine($"unknown event \"{kind}\"");
        }
    }

    private static ReplayEnd End(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BadLine("\"end\" must be an object");
        string digest = String(e, "digest");
        if (digest.Length != 16 || !ulong.TryParse(digest, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong d))
            throw new BadLine($"the closing digest must be 16 hex digits, not \"{digest}\"");
        int frames = Int(e, "frames");
        if (frames < 0) throw new BadLine("the closing frame count must not be negative");
        return new ReplayEnd(frames, String(e, "outcome"), d);
    }

    private static ScreenShape Screen(JsonElement s)
    {
        var v = Tuple(s, 6, "\"screen\"");
        int w = ItemInt(v[0], "the screen's width"), h = ItemInt(v[1], "the screen's height");
        if (w < 1 || h < 1 || w > MaxScreenSide || h > MaxScreenSide)
            throw new BadLine($"the screen's sides must be from 1 to {MaxScreenSide} pixels, not {w} x {h}");
        float Area(JsonElement e, float min)
        {
            float a = ItemFloat(e, "the interface area");
            if (!(a >= min && a <= MaxScreenSide)) throw new BadLine($"the interface area's numbers must be from {Plain(min)} to {MaxScreenSide}, not {Plain(a)}");
            return a;
        }
        return new ScreenShape(w, h, new Rect(Area(v[2], -MaxScreenSide), Area(v[3], -MaxScreenSide), Area(v[4], 0f), Area(v[5], 0f)));
    }

    private static float Pointer(float at, string what) =>
        at >= -MaxPointer && at <= MaxPointer ? at : throw new BadLine($"{what} must be a position from {Plain(-MaxPointer)} to {Plain(MaxPointer)} pixels, not {Plain(at)}");

    private static long Clock(JsonElement root)
    {
        long clock = Long(root, "clock");
        if (clock < MinClock || clock > MaxClock) throw new BadLine($"\"clock\" must be Unix seconds from {MinClock} to {MaxClock}, not {clock}");
        return clock;
    }

    // A number past float reads as infinity, which the file never said.
    private static string Plain(float f) => float.IsFinite(f) ? f.ToString(CultureInfo.InvariantCulture) : "a number too large for a float";

    private static TouchPhase Phase(string name) => name switch
    {
        "Began" => TouchPhase.Began,
        "Moved" => TouchPhase.Moved,
        "Stationary" => TouchPhase.Stationary,
        "Ended" => TouchPhase.Ended,
        "Canceled" => TouchPhase.Canceled,
        _ => throw new BadLine($"unknown touch phase \"{name}\""),
    };

    private static JsonElement[] Tuple(JsonElement e, int count, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) throw new BadLine($"{what} must be a list of {count} values");
        return [.. e.EnumerateArray()];
    }

    private static JsonElement Member(JsonElement root, string name, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out var v)) throw new BadLine($"\"{name}\" is missing");
        if (v.ValueKind != kind) throw new BadLine($"\"{name}\" must be {Expected(kind)}");
        return v;
    }

    private static string Expected(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        _ => "text",
    };

    private static string String(JsonElement root, string name) => Member(root, name, JsonValueKind.String).GetString()!;

    private static int Int(JsonElement root, string name) =>
        Member(root, name, JsonValueKind.Number).TryGetInt32(out int v) ? v : throw new BadLine($"\"{name}\" must be a whole number");

    private static long Long(JsonElement root, string name) =>
        Member(root, name, JsonValueKind.Number).TryGetInt64(out long v) ? v : throw new BadLine($"\"{name}\" must be a whole number");

    private static float Float(JsonElement root, string name) =>
        Member(root, name, JsonValueKind.Number).TryGetSingle(out float v) ? v : throw new BadLine($"\"{name}\" must be a number");

    private static bool Flag(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BadLine($"\"{name}\" must be true or false"),
        };
    }

    private static string ItemString(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new BadLine($"{what} must be text");

    private static int ItemInt(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new BadLine($"{what} must be a whole number");

    private static float ItemFloat(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) ? v : throw new BadLine($"{what} must be a number");
}
