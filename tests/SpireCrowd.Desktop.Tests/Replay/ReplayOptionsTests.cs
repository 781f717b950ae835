/*
 * Checks how the replay options are parsed and that replaying keeps away from a player's data
 * folder. The parser tests call OptionsParser directly and look at either its options or its
 * error. The other two first record a short real run with ScriptedRun, then start the program on
 * that file and inspect the folder afterwards. The last one needs a display.
 */
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests.Replay;

public sealed class ReplayOptionsTests
{
    [Fact]
    public void Record_replay_and_headless_are_read_with_full_paths()
    {
        // The two calls cover both spellings, a value as the next argument and a value after an
        // equals sign. A relative name comes back as a full path based on the current folder.
        var record = OptionsParser.Parse(["--record", "run.jsonl", "--seed=4"]).Options!;
        var replay = OptionsParser.Parse(["--replay=run.jsonl", "--headless"]).Options!;

        Assert.Equal((Path.GetFullPath("run.jsonl"), null, false), (record.Record, record.Replay, record.Headless));
        Assert.Equal((null, Path.GetFullPath("run.jsonl"), true), (replay.Record, replay.Replay, replay.Headless));
        Assert.Contains("--record FILE", OptionsParser.Usage);
        Assert.Contains("--replay FILE", OptionsParser.Usage);
        Assert.Contains("--headless", OptionsParser.Usage);
    }

    /// <summary>
    /// The first string is the expected part of the message and the rest become the argument list.
    /// The --data-dir pair appears in both orders, because the refusal must not depend on which
    /// option comes first.
    /// </summary>
    [Theory]
    [InlineData("--headless goes with --replay", "--headless")]
    [InlineData("--headless goes with --replay", "--record", "a.jsonl", "--headless")]
    [InlineData("cannot be used together", "--record", "a.jsonl", "--replay", "b.jsonl")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--replay needs a file name", "--replay=")]
    [InlineData("--data-dir cannot be used with --replay", "--replay", "b.jsonl", "--data-dir", "d")]
    [InlineData("--data-dir cannot be used with --replay", "--data-dir=d", "--replay=b.jsonl", "--headless")]
    public void A_replay_option_that_makes_no_sense_is_refused(string message, params string[] args)
    {
        var r = OptionsParser.Parse(args);

        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void A_replay_given_a_data_folder_is_refused_before_anything_runs_and_the_folder_stays_as_it_was()
    {
        using var run = new ScriptedRun();
        // The recording is a real one, so the refusal can only come from the extra --data-dir and
        // not from an unusable file.
        run.Record(5, null, maxFrames: 30);
        using var folder = new TempFolder();
        string data = folder.File("data");

        var outcome = DesktopProcess.Run(["--replay", run.file, "--data-dir", data]);

        Assert.Equal(ExitCodes.BadArguments, outcome.exitCode);
        Assert.StartsWith("SpireCrowd: --data-dir cannot be used with --replay: a replay plays in a data folder of its own", outcome.error);
        Assert.Empty(outcome.output);
        Assert.False(Directory.Exists(data), "the refused replay made the folder");
    }

    [DisplayFact]
    public void A_replay_in_the_window_leaves_the_players_data_folder_untouched()
    {
        using var run = new ScriptedRun();
        var recorded = run.Record(5, null, maxFrames: 90);
        using var folder = new TempFolder();
        string player = folder.File("player");
        Directory.CreateDirectory(player);

        // Here the folder comes from the environment, not the command line. That combination is
        // accepted and the replay runs, yet the folder must still be empty at the end.
        var outcome = DesktopProcess.Run(["--replay", run.file, "--no-msaa"], new Dictionary<string, string?> { ["SPIRECROWD_DATA_DIR"] = player });

        Assert.True(outcome.exitCode == 0, $"exit {outcome.exitCode}: {outcome.error}");
        // Only the last output line carries the result, so whatever is printed before it is
        // ignored.
        Assert.Equal(recorded.Line, outcome.output.TrimEnd().Split('\n')[^1]);
        Assert.Empty(Directory.GetFileSystemEntries(player));
    }
}
