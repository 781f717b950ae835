/*
 * Writes a replay through ReplayWriter, reads it back through ReplayReader, and checks that
 * nothing changed on the way. The other parsing tests start from one small good file, assembled
 * from the constants, and alter a single piece of it by text replacement, so a refusal can be
 * traced to that piece. Two theories go further and start the desktop program on a file it must
 * refuse, checking its exit code, its empty output and its single error line. Those two write
 * their file into a temporary folder that goes away with the test.
 */
using System.Numerics;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests.Replay;

/// <summary>The recording's file: what the writer writes reads back the same, and what the reader cannot use is refused with one message.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// The tests edit this line by exact text such as "version":1 or "simulation":2. A Replace that
    /// finds nothing returns the header unchanged, so respelling or reordering a field here can
    /// quietly turn a fault case into a good file.
    /// </summary>
    private const string Header =
        """{"format":"spirecrowd-replay","version":1,"simulation":2,"seed":3,"platform":"Android","language":"en_US","screen":[540,960,0,0,540,960],"clock":1800000000,"profile":{}}""";
    /// <summary>
    /// Holds just dt, x and y. The fault rows show dt is required, while events, touches, answers,
    /// screen, clock and timeScale may be left out.
    /// </summary>
    private const string Frame = """{"dt":0.016,"x":1,"y":2}""";
    private const string End = """{"end":{"frames":1,"outcome":"none","digest":"0123456789abcdef"}}""";
    private const string Good = Header + "\n" + Frame + "\n" + End + "\n";

    [Fact]
    public void What_the_writer_writes_reads_back_the_same()
    {
        // The quotes inside the value and the non-ASCII key and letter make the writer escape and
        // encode text, so a slip in either shows up when the profile is compared.
        var profile = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["key_useInfo"] = "{\"gold\":5,\"名\":\"ü\"}", ["key_useInfo_s"] = "ab12" };
        var header = new ReplayHeader(ReplayFormat.Version, 7, -17, RuntimePlatform.IPhonePlayer, "ja", new ScreenShape(1280, 720, new Rect(437.5f, 0f, 405f, 720f)), 1_800_000_123L, profile);
        // Neither 1/60 nor the later 0.1234567 is exact in binary, so a writer that rounded its
        // digits would fail the exact comparison below. The time scale of 0 must also come back as
        // a set value, distinct from one that was left out.
        var first = new ReplayFrame { dt = 1f / 60f, mousePosition = new Vector2(270.25f, 480.125f), mouseHeld = true, mouseDown = true, clock = 1_800_000_124L, timeScale = 0f };
        first.touches.Add(new Touch(0, first.mousePosition, TouchPhase.Began));
        first.screen = new ScreenShape(540, 960, new Rect(0f, 0f, 540f, 960f));
        first.events.Add(ReplayEvent.Pause(true));
        first.events.Add(new ReplayEvent(ReplayEvent.Kind.Settings));
        first.events.Add(ReplayEvent.Message("TarmelAds", "OnCallBack", "7,true \"quoted\""));
        first.answers.Add(new NativeAnswer(true, 106, "true"));
        first.answers.Add(new NativeAnswer(false, 119, "ja"));
        // Clock, time scale and screen stay unset here, so the comparison also proves that a value
        // left out is read back as left out, not as zero.
        var second = new ReplayFrame { dt = 0.1234567f, mousePosition = new Vector2(-3f, 1e-7f), mouseUp = true };
        second.touches.Add(new Touch(0, second.mousePosition, TouchPhase.Ended));
        // The count matches the two frames written, since the reader refuses a closing line that
        // miscounts. The digest has its top bit set and so exceeds the largest signed 64-bit
        // number, which catches a reader or writer that handles it as signed.
        var end = new ReplayEnd(2, "REVIVE", 0xfedcba9876543210UL);

        var stream = new MemoryStream();
        // The writer is disposed before the bytes are taken, so anything it still buffers has
        // reached the stream. A MemoryStream gives up its bytes through ToArray even once closed.
        using (var writer = new ReplayWriter(stream))
        {
            writer.Header(header);
            writer.Frame(first);
            writer.Frame(second);
            writer.End(end);
        }
        string text = System.Text.Encoding.UTF8.GetString(stream.ToArray());

        Assert.True(ReplayReader.TryParse(text, "run.jsonl", out var file, out string error), error);
        // A SortedDictionary is equal only to itself, so two headers with equal but separate
        // profiles would differ. The profile that was read is put into the expected header, and
        // the next assertion compares the profiles by their entries.
        Assert.Equal(header with { profile = file!.header.profile }, file.header);
        Assert.Equal(profile, file.header.profile);
        Assert.Equal(end, file.end);
        Assert.Equal(2, file.frames.Count);
        foreach (var (wrote, read) in new[] { (first, file.frames[0]), (second, file.frames[1]) })
        {
            // The floats are compared without a tolerance, because a replay needs the very numbers
            // that were recorded. The lists are left to the assertions after this one, which
            // compare them element by element; inside the tuple they would be compared by
            // reference.
            Assert.Equal((wrote.dt, wrote.mousePosition, wrote.mouseHeld, wrote.mouseDown, wrote.mouseUp, wrote.screen, wrote.clock, wrote.timeScale),
                (read.dt, read.mousePosition, read.mouseHeld, read.mouseDown, read.mouseUp, read.screen, read.clock, read.timeScale));
            Assert.Equal(wrote.touches, read.touches);
            Assert.Equal(wrote.events, read.events);
            Assert.Equal(wrote.answers, read.answers);
        }
        // One line each, every one ended.
        Assert.Equal(4, text.Count(c => c == '\n'));
        // The final line break is what lets the reader tell a finished file from one cut off
        // inside its last line.
        Assert.EndsWith("\n", text);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "empty", "", "is empty" },
        { "bad JSON line", Header + "\n" + """{"dt":0.016,"x":1,""" + "\n" + End + "\n", "line 2: not JSON" },
        { "not an object", Header + "\n[1,2]\n" + End + "\n", "line 2: expected a JSON object" },
        { "cut inside a line", Good[..^12], "is truncated: its last line is cut off" },
        { "no closing line", Header + "\n" + Frame + "\n", "is truncated: it stops after frame 1 without its closing line" },
        { "missing header", Frame + "\n" + End + "\n", "has no header: its first line must name the format \"spirecrowd-replay\"" },
        { "another version", Header.Replace("\"version\":1", "\"version\":2") + "\n" + Frame + "\n" + End + "\n", "is format version 2; this build plays version 1" },
        { "a simulation version below the first", Header.Replace("\"simulation\":2", "\"simulation\":0") + "\n" + Frame + "\n" + End + "\n", "line 1: \"simulation\" must be a version from 1 on, not 0" },
        { "a mistyped simulation version", Header.Replace("\"simulation\":2", "\"simulation\":\"2\"") + "\n" + Frame + "\n" + End + "\n", "line 1: \"simulation\" must be" },
        { "unknown platform", Header.Replace("Android", "Amiga") + "\n" + Frame + "\n" + End + "\n", "line 1: \"platform\" must name a platform, not \"Amiga\"" },
        { "missing seed", Header.Replace("\"seed\":3,", "") + "\n" + Frame + "\n" + End + "\n", "line 1: \"seed\" is missing" },
        { "missing frame time", Header + "\n" + """{"x":1,"y":2}""" + "\n" + End + "\n", "line 2: \"dt\" is missing" },
        { "mistyped position", Header + "\n" + """{"dt":0.016,"x":"left","y":2}""" + "\n" + End + "\n", "line 2: \"x\" must be a number" },
        { "negative frame time", Header + "\n" + """{"dt":-1,"x":1,"y":2}""" + "\n" + End + "\n", "line 2: \"dt\" must be a frame length" },
        { "unknown event", Header + "\n" + """{"dt":0.016,"x":1,"y":2,"events":[["jump"]]}""" + "\n" + End + "\n", "line 2: unknown event \"jump\"" },
        { "short answer", Header + "\n" + """{"dt":0.016,"x":1,"y":2,"answers":[["ads",106]]}""" + "\n" + End + "\n", "line 2: an answer must be a list of 3 values" },
        { "frames miscounted", Header + "\n" + Frame + "\n" + End.Replace("\"frames\":1", "\"frames\":2") + "\n", "line 3: the closing line counts 2 frames but the replay holds 1" },
        { "bad digest", Header + "\n" + Frame + "\n" + End.Replace("0123456789abcdef", "xyz") + "\n", "line 3: the closing digest must be 16 hex digits" },
        { "line after the end", Good + Frame + "\n", "line 4: a line follows the closing line" },
        { "a frame of 1e38 seconds", Header + "\n" + """{"dt":1e38,"x":1,"y":2}""" + "\n" + End + "\n", "line 2: \"dt\" must be a frame length from 0 to 2419200 seconds, not 1E+38" },
        { "a pointer beyond float", Header + "\n" + """{"dt":0.016,"x":1e39,"y":2}""" + "\n" + End + "\n", "line 2: \"x\" must be a position from -1000000 to 1000000 pixels, not a number too large for a float" },
        { "a touch far off the screen", Header + "\n" + """{"dt":0.016,"x":1,"y":2,"touches":[[0,5,-3e7,"Began"]]}""" + "\n" + End + "\n", "line 2: a touch's y must be a position from" },
        { "a time scale of 3.4e38", Header + "\n" + """{"dt":0.016,"x":1,"y":2,"timeScale":3.4e38}""" + "\n" + End + "\n", "line 2: \"timeScale\" must be from 0 to 100, not 3.4E+38" },
        { "a negative time scale", Header + "\n" + """{"dt":0.016,"x":1,"y":2,"timeScale":-1}""" + "\n" + End + "\n", "line 2: \"timeScale\" must be from 0 to 100, not -1" },
        { "a screen wider than any window", Header + "\n" + """{"dt":0.016,"x":1,"y":2,"screen":[40000,960,0,0,540,960]}""" + "\n" + End + "\n", "line 2: the screen's sides must be from 1 to 32767 pixels, not 40000 x 960" },
        { "an interface area beyond float", Header.Replace("[540,960,0,0,540,960]", "[540,960,0,0,1e39,960]") + "\n" + Frame + "\n" + End + "\n", "line 1: the interface area's numbers must be from 0 to 32767" },
        { "a clock past the year 9999", Header.Replace("1800000000", "9000000000000000000") + "\n" + Frame + "\n" + End + "\n", "line 1: \"clock\" must be Unix seconds from" },
        { "half a surrogate pair", Header.Replace("\"profile\":{}", "\"profile\":{\"k\":\"\\ud800\"}") + "\n" + Frame + "\n" + End + "\n", "line 1: a text is not valid Unicode" },
    };

    [Fact]
    public void Numbers_at_the_ends_of_their_ranges_are_read_as_written()
    {
        // Every limited number sits exactly on a bound, so a check written with < instead of <=
        // would refuse the line. The clock is the last second of the year 9999, the touch has a
        // negative id, and the interface area has a height of 0.
        string edge = """{"dt":2419200,"x":-1000000,"y":1000000,"timeScale":100,"clock":253402300799,"screen":[32767,1,-32767,0,32767,0],"touches":[[-5,1000000,-1000000,"Moved"]]}""";
        // The second frame takes the lower bounds, with the clock at the first second of year 1.
        // The closing line has to count 2 frames now, or the reader would refuse the file for that
        // instead.
        string text = Header + "\n" + edge + "\n" + """{"dt":0,"x":0,"y":0,"timeScale":0,"clock":-62135596800}""" + "\n" + End.Replace("\"frames\":1", "\"frames\":2") + "\n";

        Assert.True(ReplayReader.TryParse(text, "run.jsonl", out var file, out string error), error);

        var f = file!.frames[0];
        // The file spells its limits as literals and these assertions use the reader's constants,
        // so changing a limit means changing both.
        Assert.Equal((ReplayReader.MaxFrameSeconds, -ReplayReader.MaxPointer, ReplayReader.MaxTimeScale, ReplayReader.MaxClock), (f.dt, f.mousePosition.X, f.timeScale!.Value, f.clock!.Value));
        Assert.Equal(new ScreenShape(ReplayReader.MaxScreenSide, 1, new Rect(-32767f, 0f, 32767f, 0f)), f.screen);
        Assert.Equal((0f, ReplayReader.MinClock), (file.frames[1].timeScale!.Value, file.frames[1].clock!.Value));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_the_reader_cannot_use_gives_one_message(string fault, string text, string expected)
    {
        // The unedited file has to parse first. Otherwise a broken constant would make the fault
        // rows fail to parse for the wrong reason.
        Assert.True(ReplayReader.TryParse(Good, "run.jsonl", out _, out string none), none);

        Assert.False(ReplayReader.TryParse(text, "run.jsonl", out var file, out string error), fault);

        Assert.Null(file);
        Assert.Contains(expected, error);
        Assert.StartsWith("the replay run.jsonl", error);
        // The program prints the message as one error line, so a line break inside it would split
        // the report.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_recording_from_before_the_simulation_was_named_was_recorded_by_the_first()
    {
        // Removes the whole field with its comma, which leaves valid JSON. The reader takes a
        // missing simulation version as 1, whereas a present one of 0 or of the wrong type is
        // refused.
        string older = Header.Replace("\"simulation\":2,", "") + "\n" + Frame + "\n" + End + "\n";

        Assert.True(ReplayReader.TryParse(older, "run.jsonl", out var file, out string error), error);

        Assert.Equal(1, file!.header.simulation);
    }

    [Theory]
    [InlineData("--headless", "\"simulation\":1,")]
    [InlineData("--headless", "")]
    [InlineData("--frames=5", "\"simulation\":99,")]
    public void A_replay_another_simulation_recorded_says_so_in_one_line_and_exits_9_before_any_window(string mode, string simulation)
    {
        // The rows use versions 1 and 99 as foreign ones. Should the build's own version ever
        // reach either, the file would be playable and the row would test nothing, so this stops
        // with a clear failure.
        Assert.NotEqual(1, SpireCrowd.Game.SimulationVersion.Current);
        Assert.NotEqual(99, SpireCrowd.Game.SimulationVersion.Current);
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "other.jsonl");
        File.WriteAllText(path, Header.Replace("\"simulation\":2,", simulation) + "\n" + Frame + "\n" + End + "\n");

        var outcome = DesktopProcess.Run(["--replay", path, mode], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitCodes.ReplayOtherSimulation, outcome.exitCode);
        // No outcome line: nothing was played, so nothing is compared.
        Assert.Equal("", outcome.output);
        // Derives the version the message should name: "simulation":99, splits at the colon into
        // 99, and loses its comma to give 99. The empty row removes the field, which counts as
        // version 1.
        string recorded = simulation == "" ? "1" : simulation.Split(':')[1].TrimEnd(',');
        Assert.Equal($"SpireCrowd: the replay {path} was recorded by simulation version {recorded} and this build runs version " +
                     $"{SpireCrowd.Game.SimulationVersion.Current}, so it cannot be played to its recorded end", outcome.error.TrimEnd());
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames=5")]
    public void A_replay_that_cannot_be_used_ends_with_one_line_and_exit_2_before_any_window(string mode)
    {
        using var folder = new TempFolder();
        string old = Path.Combine(folder.Path, "old.jsonl");
        File.WriteAllText(old, Header.Replace("\"version\":1", "\"version\":0") + "\n" + Frame + "\n" + End + "\n");

        // Covers a file that is read but has an unsupported version, and a path where no file was
        // ever written. Both must give the same exit code and the same shape of message.
        foreach (var (path, expected) in new[] { (old, "is format version 0; this build plays version 1"), (Path.Combine(folder.Path, "none.jsonl"), "cannot be read") })
        {
            var outcome = DesktopProcess.Run(["--replay", path, mode], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

            Assert.Equal(ExitCodes.BadArguments, outcome.exitCode);
            Assert.Equal("", outcome.output);
            var lines = outcome.error.TrimEnd().Split('\n');
            Assert.Single(lines);
            Assert.StartsWith("SpireCrowd: the replay " + path, lines[0]);
            Assert.Contains(expected, lines[0]);
        }
    }
}
