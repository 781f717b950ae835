/*
 * Checks how the command line's record, replay and headless options are parsed: accepted ones give
 * options with full paths, and senseless combinations give an error and no options.
 */
using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests.Replay;

public sealed class ReplayOptionsTests
{
    [Fact]
    public void Record_replay_and_headless_are_read_with_full_paths()
    {
        // One option has its value as the next argument and the other after an equals sign; both
        // forms must give the same absolute path, based on the current directory.
        var record = OptionsParser.Parse(["--record", "run.jsonl", "--seed=4"]).Options!;
        var replay = OptionsParser.Parse(["--replay=run.jsonl", "--headless"]).Options!;

        Assert.Equal((Path.GetFullPath("run.jsonl"), null, false), (record.Record, record.Replay, record.Headless));
        Assert.Equal((null, Path.GetFullPath("run.jsonl"), true), (replay.Record, replay.Replay, replay.Headless));
        Assert.Contains("--record FILE", OptionsParser.Usage);
        Assert.Contains("--replay FILE", OptionsParser.Usage);
        Assert.Contains("--headless", OptionsParser.Usage);
    }

    /// <summary>
    /// The expected message comes first because the command line takes up all the remaining values.
    /// </summary>
    [Theory]
    [InlineData("--headless goes with --replay", "--headless")]
    [InlineData("--headless goes with --replay", "--record", "a.jsonl", "--headless")]
    [InlineData("cannot be used together", "--record", "a.jsonl", "--replay", "b.jsonl")]
    [InlineData("--record needs a value", "--record")]
    [InlineData("--replay needs a file name", "--replay=")]
    public void A_replay_option_that_makes_no_sense_is_refused(string message, params string[] args)
    {
        var r = OptionsParser.Parse(args);

        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }
}
