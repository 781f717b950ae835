/*
 * Runs command lines through BalanceOptions.Parse and compares the resulting options, or the text
 * of the ArgumentException for a bad line. The last test goes through BalanceApp.Run instead, to
 * check how such a fault reaches the exit code and the two output streams.
 */
namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>The tool's command line: what narrows a run, and the faults it names.</summary>
public sealed class OptionsTests
{
    private static readonly string[] Profiles = ["casual", "keen", "video"];

    /// <summary>
    /// Empty entries are dropped, so "" parses as no arguments and yields the defaults. Splitting
    /// on spaces also means no value in these cases can contain one. The 20 is the highest tower
    /// number accepted.
    /// </summary>
    private static BalanceOptions Parse(string line) =>
        BalanceOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), 20, Profiles);

    /// <summary>
    /// Lists come back normalised: "9-11,2,10" overlaps at 10 and becomes 2,9,10,11, and
    /// "video,casual" returns in the order of Profiles. A given seed replaces all five defaults,
    /// and -7 counts as a value despite its dash.
    /// </summary>
    [Theory]
    [InlineData("", "1-20", "casual,keen,video", "1,2,3,4,5", "balance")]
    [InlineData("--towers 3", "3", "casual,keen,video", "1,2,3,4,5", "balance")]
    [InlineData("--towers 9-11,2,10", "2,9,10,11", "casual,keen,video", "1,2,3,4,5", "balance")]
    [InlineData("--profiles video,casual", "1-20", "casual,video", "1,2,3,4,5", "balance")]
    [InlineData("--profiles KEEN --seed -7 --out /tmp/b", "1-20", "keen", "-7", "/tmp/b")]
    [InlineData("--seed 42 --towers 20", "20", "casual,keen,video", "42", "balance")]
    public void Options_narrow_the_run(string line, string towers, string profiles, string seeds, string folder)
    {
        var o = Parse(line);

        // Shortens the full list of 20 towers to "1-20" so the rows stay readable; any other
        // selection is compared number by number.
        string all = string.Join(",", o.Towers) == string.Join(",", Enumerable.Range(1, 20)) ? "1-20" : string.Join(",", o.Towers);
        Assert.Equal(towers, all);
        Assert.Equal(profiles, string.Join(",", o.Profiles));
        Assert.Equal(seeds, string.Join(",", o.Seeds));
        Assert.Equal(folder, o.OutFolder);
        Assert.False(o.Help);
    }

    [Theory]
    [InlineData("--tower 3", "unknown option \"--tower\"")]
    [InlineData("--towers", "--towers needs a value")]
    [InlineData("--towers --seed 2", "--towers needs a value")]
    [InlineData("--towers 0", "tower 0 is outside 1 to 20")]
    [InlineData("--towers 21", "tower 21 is outside 1 to 20")]
    [InlineData("--towers 7-3", "the range \"7-3\" runs backwards")]
    [InlineData("--towers 1-2-3", "\"1-2-3\" is not a tower number or a range")]
    [InlineData("--towers two", "\"two\" is not a tower number")]
    [InlineData("--towers 1,,2", "\"\" is not a tower number or a range")]
    [InlineData("--profiles pro", "unknown profile \"pro\" (known: casual, keen, video)")]
    [InlineData("--seed 1.5", "--seed: \"1.5\" is not a whole number")]
    [InlineData("--seed 99999999999", "is not a whole number")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("extra", "unknown option \"extra\"")]
    public void A_bad_option_is_named(string line, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Parse(line));

        // Matches a fragment, so the message may carry more text around it, such as the option's
        // name.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_earlier_report_is_named_for_the_comparison()
    {
        Assert.Equal("balance/runs-before.csv", Parse("--before balance/runs-before.csv").Before);
        // Null, not an empty string, marks that no earlier report was given.
        Assert.Null(Parse("").Before);
    }

    [Fact]
    public void Help_is_asked_for()
    {
        Assert.True(Parse("--help").Help);
        Assert.Contains("--towers", BalanceOptions.Usage);
    }

    [Fact]
    public void The_tool_ends_with_exit_2_and_names_a_bad_option()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = BalanceApp.Run(["--profiles", "pro"], output, error);

        Assert.Equal(2, code);
        Assert.StartsWith("balance: --profiles: unknown profile \"pro\"", error.ToString());
        Assert.Contains("usage:", error.ToString());
        // The fault and the usage text both go to the error writer, so normal output stays empty
        // when the run is refused.
        Assert.Equal("", output.ToString());
    }
}
