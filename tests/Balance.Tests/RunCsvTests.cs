/*
 * Writes runs to a temporary CSV through RunCsv.Lines and reads them back through RunCsv.Read,
 * then feeds Read files it must refuse with an ArgumentException that says why.
 */
namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>runs.csv, written beside a report and read back to compare two of them.</summary>
public sealed class RunCsvTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own path.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "balance-runs-" + Guid.NewGuid().ToString("N") + ".csv");

    /// <summary>
    /// File.Delete does nothing when the file is absent, as in the null case.
    /// </summary>
    public void Dispose() => File.Delete(file);

    [Fact]
    public void Runs_come_back_as_they_were_written()
    {
        var runs = new List<RunResult>
        {
            new(9, "keen", 3, 27, 6, true, 21, 19, true, 12, 12, 16, 24.5, 1, "") { LostOnClimb = 3, Careful = false, WonOnTry = 1 },
            new(13, "casual", -7, 4, 0, true, 9, 9, false, 7, 15, 22, 43.25, 0, "") { WonOnTry = 0, Careful = true },
            new(12, "video", 1, 31, -1, false, 8, 0, null, 0, 0, 42, 8, 2, "") { WonOnTry = 0 },
        };
        File.WriteAllLines(file, RunCsv.Lines(runs));

        Assert.Equal(runs, RunCsv.Read(file));
    }

    /// <summary>
    /// The row with x has the full 17 values and still gets the count message; 99999999999 is past
    /// int.MaxValue, 2147483647, and gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("tower,profile\n", "is not a runs.csv of this tool")]
    [InlineData("HEADER\n9,keen,3\n", "line 2: expected 17 values")]
    [InlineData("HEADER\n9,keen,3,27,6,1,21,19,3,1,12,12,16,x,1,0,1\n", "line 2: expected 17 values")]
    [InlineData("HEADER\n9,keen,3,27,6,1,21,19,3,1,99999999999,12,16,1,1,0,1\n", "line 2: a number is out of range")]
    public void A_file_that_is_not_one_is_named(string? text, string message)
    {
        if (text != null) File.WriteAllText(file, text.Replace("HEADER", RunCsv.Header));

        var e = Assert.Throws<ArgumentException>(() => RunCsv.Read(file));

        Assert.Contains(message, e.Message);
    }
}
