using SpireCrowd.Desktop;
using SpireCrowd.Game;

namespace SpireCrowd.Desktop.Tests.Replay;

/// <summary>Runs recorded headless through the window's recorder, played back by the executable in a process of its own.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly ScriptedRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<string, int, string> Runs => new()
    {
        // A new player wins the first tower on a clear line.
        { "new player", 5, "NEXT" },
        // One member and no upgrades at the eleventh tower loses its battle, is revived by a video and loses again.
        { "weak crowd", 9, "RETRY" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_to_the_same_outcome_and_digest_in_another_process(string player, int seed, string outcome)
    {
        var profile = player == "weak crowd" ? new GameUser { levels = 10, roleCount = 1, helpProgress = 1 } : null;
        var recorded = run.Record(seed, profile);
        Assert.True(outcome == recorded.outcome, "recorded " + recorded.Line);

        var replayed = DesktopProcess.Run(["--replay", run.file, "--headless"]);

        Assert.True(replayed.exitCode == 0, $"exit {replayed.exitCode}: {replayed.error}");
        Assert.Equal(recorded.Line, replayed.output.TrimEnd().Split('\n')[^1]);
        // The revival's video result reached the game through the file, not through a host of its own.
        if (outcome == "RETRY") Assert.Contains($"[\"message\",\"{TarmelAds.OBJECT_NAME}\",\"{TarmelAds.CALLBACK_METHOD}\",\"{TarmelAds.VA_IG_RV},true\"]", File.ReadAllText(run.file));
    }

    [Theory]
    [InlineData("DOTNET_EnableAVX2")]
    [InlineData("DOTNET_EnableHWIntrinsic")]
    public void A_recorded_run_replays_to_its_end_on_a_machine_without_the_recorders_vector_unit(string setting)
    {
        // Recorded here with every vector instruction the machine has, played where some are missing.
        var recorded = run.Record(5, null);
        Assert.Equal("NEXT", recorded.outcome);

        var replayed = DesktopProcess.Run(["--replay", run.file, "--headless"], new Dictionary<string, string?> { [setting] = "0" });

        Assert.True(replayed.exitCode == 0, $"exit {replayed.exitCode}: {replayed.error}");
        Assert.Equal(recorded.Line, replayed.output.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void A_headless_replay_runs_where_raylib_is_not_there_at_all()
    {
        var recorded = run.Record(5, null);
        // The build without raylib's assembly, its native libraries or the manifest that names them.
        string build = Path.GetDirectoryName(DesktopProcess.Executable())!;
        string bare = Path.Combine(run.folder, "bare");
        Directory.CreateDirectory(bare);
        foreach (var dll in Directory.GetFiles(build, "*.dll").Where(f => !Path.GetFileName(f).StartsWith("Raylib", StringComparison.OrdinalIgnoreCase)))
            File.Copy(dll, Path.Combine(bare, Path.GetFileName(dll)));
        File.Copy(Path.Combine(build, "SpireCrowd.runtimeconfig.json"), Path.Combine(bare, "SpireCrowd.runtimeconfig.json"));
        foreach (var asset in Directory.GetFiles(Path.Combine(build, "assets"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(bare, Path.GetRelativePath(build, asset));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(asset, to);
        }

        var replayed = DesktopProcess.Run(["--replay", run.file, "--headless"], executable: Path.Combine(bare, "SpireCrowd.dll"));

        Assert.True(replayed.exitCode == 0, $"exit {replayed.exitCode}: {replayed.error}");
        Assert.Equal(recorded.Line, replayed.output.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void A_disk_that_fails_ends_the_recording_not_the_run()
    {
        if (!File.Exists("/dev/full")) return;

        var recorded = run.Record(5, null, path: "/dev/full");

        Assert.Equal("NEXT", recorded.outcome);
    }

    [Fact]
    public void A_replay_whose_input_was_changed_ends_otherwise_and_says_so()
    {
        var recorded = run.Record(5, null);
        Assert.Equal("NEXT", recorded.outcome);
        // Without its presses the start button is never pressed.
        File.WriteAllText(run.file, File.ReadAllText(run.file).Replace("\"held\":true,", "").Replace("\"down\":true,", "").Replace(",\"touches\":[[0,", ",\"unused\":[[0,"));

        var replayed = DesktopProcess.Run(["--replay", run.file, "--headless"]);

        Assert.Equal(ExitCodes.ReplayDiffers, replayed.exitCode);
        Assert.StartsWith("replay outcome=none ", replayed.output.TrimEnd().Split('\n')[^1]);
        Assert.Contains("ended otherwise than its recording, which ended with outcome=NEXT", replayed.error);
    }

    [Fact]
    public void A_recording_edited_to_the_ends_of_its_ranges_plays_every_frame_to_a_verdict_and_one_past_them_is_named()
    {
        var recorded = run.Record(5, null);
        Assert.Equal("NEXT", recorded.outcome);
        var lines = File.ReadAllLines(run.file);
        int frames = lines.Length - 2;
        // From halfway up the climb on: the fastest time scale, a frame as long as a suspended machine's, and the
        // pointer and a touch as far off the window as the file may say; the last frames run with the smallest screen and the largest.
        static string With(string line, string extra) => line[..^1] + "," + extra + "}";
        int from = 1 + frames / 2;
        lines[from] = With(Replace(lines[from], "dt", ReplayReader.MaxFrameSeconds), $"\"timeScale\":{ReplayReader.MaxTimeScale}");
        for (int i = from + 1; i < from + 30; i++)
            lines[i] = Replace(lines[i], "x", -ReplayReader.MaxPointer).Replace("\"held\":true", "\"held\":false");
        lines[from + 31] = With(lines[from + 31], $"\"touches\":[[0,{ReplayReader.MaxPointer},{-ReplayReader.MaxPointer},\"Began\"]]");
        lines[from + 32] = With(lines[from + 32], $"\"touches\":[[0,{ReplayReader.MaxPointer},{-ReplayReader.MaxPointer},\"Ended\"]]");
        lines[^4] = With(lines[^4], "\"screen\":[1,1,0,0,0,0]");
        lines[^3] = With(lines[^3], $"\"screen\":[{ReplayReader.MaxScreenSide},{ReplayReader.MaxScreenSide},0,0,{ReplayReader.MaxScreenSide},{ReplayReader.MaxScreenSide}]");
        File.WriteAllLines(run.file, lines);

        var edge = DesktopProcess.Run(["--replay", run.file, "--headless"]);

        // A verdict, not a crash: the game ran every frame to an end the digest names.
        Assert.True(edge.exitCode is ExitCodes.Ok or ExitCodes.ReplayDiffers, $"exit {edge.exitCode}: {edge.error}");
        Assert.DoesNotContain("stopped at frame", edge.error);
        string last = edge.output.TrimEnd().Split('\n')[^1];
        // Whether the edited run still reaches an end screen in its frames is the simulation's business.
        Assert.Matches($"^replay outcome=(NEXT|REVIVE|RETRY|none) frames={frames} digest=[0-9a-f]{{16}}$", last);
        Assert.Contains("\"dt\":2419200,", lines[from]);

        lines[from] = lines[from].Replace($"\"timeScale\":{ReplayReader.MaxTimeScale}", "\"timeScale\":3.4e38");
        File.WriteAllLines(run.file, lines);
        var past = DesktopProcess.Run(["--replay", run.file, "--headless"]);

        Assert.Equal(ExitCodes.BadArguments, past.exitCode);
        Assert.Equal($"SpireCrowd: the replay {run.file}, line {from + 1}: \"timeScale\" must be from 0 to 100, not 3.4E+38", past.error.TrimEnd());
    }

    private static string Replace(string line, string name, float value) =>
        System.Text.RegularExpressions.Regex.Replace(line, $"\"{name}\":[^,}}]*", $"\"{name}\":{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
}
