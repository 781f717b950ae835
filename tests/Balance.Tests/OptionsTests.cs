/*
 * Checks how a command line becomes a BalanceOptions, and how the tool reports one it cannot read.
 * Most tests go through the local Parse helper, which splits one string into arguments and hands
 * them to BalanceOptions.Parse with the ladder names from LadderKind. Bad input surfaces there as
 * an ArgumentException; the last test calls BalanceApp.Run instead and sees such a fault as an
 * exit code and text on the error writer.
 */
namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>The tool's command line: what narrows a run, and the faults it names.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Empty pieces are dropped, so "" becomes no arguments at all and yields the defaults. There
    /// is no quoting: a value with a space in it cannot be tested through here.
    /// </summary>
    private static BalanceOptions Parse(string line) =>
        BalanceOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), LadderKind.Names);

    [Theory]
    [InlineData("", "casual,keen,video", "1-20", 60, 100.0, "balance")]
    [InlineData("--ladders video,casual", "casual,video", "1-20", 60, 100.0, "balance")]
    [InlineData("--ladders KEEN --seed -7 --out /tmp/b", "keen", "-7", 60, 100.0, "/tmp/b")]
    [InlineData("--seeds 3 --levels 12", "casual,keen,video", "1-3", 12, 100.0, "balance")]
    [InlineData("--sigma 0", "casual,keen,video", "1-20", 60, 0.0, "balance")]
    [InlineData("--sigma 37.5 --levels 100", "casual,keen,video", "1-20", 100, 37.5, "balance")]
    public void Options_narrow_the_run(string line, string ladders, string seeds, int levels, double sigma, string folder)
    {
        var o = Parse(line);

        // Folds the seed list into the form the cases use: a list from 1 to 3 reads "1-3", a
        // single -7 reads "-7". Only the ends of a longer list are compared.
        string s = o.Seeds.Count > 1 ? $"{o.Seeds[0]}-{o.Seeds[^1]}" : string.Join(",", o.Seeds);
        Assert.Equal(ladders, string.Join(",", o.Ladders));
        Assert.Equal(seeds, s);
        Assert.Equal(levels, o.Levels);
        Assert.Equal(sigma, o.SigmaMs);
        Assert.Equal(folder, o.OutFolder);
        // The default depends on the machine, so it is checked here and not in the cases, which
        // can hold only constants.
        Assert.Equal(Environment.ProcessorCount, o.Jobs);
        Assert.Null(o.Career);
        Assert.False(o.Help);
    }

    [Fact]
    public void A_career_process_is_named_by_its_ladder_and_seed()
    {
        Assert.Equal(("video", 12), Parse("--career video:12 --levels 3").Career);
        Assert.Equal(1, Parse("--jobs 1").Jobs);
    }

    /// <summary>
    /// A dash does not settle what counts as a value: in "--levels --seed 2" the next option is not
    /// taken as one, yet -5 is read as the value of --sigma and fails on its range.
    /// </summary>
    [Theory]
    [InlineData("--ladder casual", "unknown option \"--ladder\"")]
    [InlineData("--levels", "--levels needs a value")]
    [InlineData("--levels --seed 2", "--levels needs a value")]
    [InlineData("--levels 0", "--levels: 0 is outside 1 to 10000")]
    [InlineData("--seeds 2 --seed 3", "--seed and --seeds exclude each other")]
    [InlineData("--jobs many", "--jobs: \"many\" is not a whole number")]
    [InlineData("--sigma -5", "--sigma: \"-5\" is not a number of milliseconds from 0 to 1000")]
    [InlineData("--sigma NaN", "is not a number of milliseconds")]
    [InlineData("--ladders pro", "unknown ladder \"pro\" (known: casual, keen, video)")]
    [InlineData("--career casual", "--career: \"casual\" is not LADDER:SEED")]
    [InlineData("--seed 1.5", "--seed: \"1.5\" is not a whole number")]
    [InlineData("--seed 99999999999", "is not a whole number")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("extra", "unknown option \"extra\"")]
    public void A_bad_option_is_named(string line, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Parse(line));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Help_is_asked_for()
    {
        Assert.True(Parse("--help").Help);
        Assert.Contains("--sigma", BalanceOptions.Usage);
    }

    [Fact]
    public void The_tool_ends_with_exit_2_and_names_a_bad_option()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = BalanceApp.Run(["--ladders", "pro"], output, error);

        Assert.Equal(2, code);
        Assert.StartsWith("balance: --ladders: unknown ladder \"pro\"", error.ToString());
        Assert.Contains("usage:", error.ToString());
        Assert.Equal("", output.ToString());
    }
}
