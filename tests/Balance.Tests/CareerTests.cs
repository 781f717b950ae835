/*
 * Checks the balance tool at two levels. One test runs the whole app twice, through `Csv`, with
 * only the job count and output folder differing, then compares the two `careers.csv` files and
 * checks the parsed attempts against the career rules. The others exercise `CareerCsv` alone,
 * writing and parsing single lines without a run.
 */
namespace SpireCrowd.Tools.Balance.Tests;

/// <summary>Careers through the real main scene: a run spread over processes gives the attempts a run here one after another gives.</summary>
public sealed class CareerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "balance-careers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never call `Csv` create no folder, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private List<string> Csv(string jobs)
    {
        // Named after the job count, so the second run can't overwrite the first one's file.
        string outFolder = Path.Combine(folder, jobs);
        var error = new StringWriter();
        int code = BalanceApp.Run(["--ladders", "casual,video", "--seeds", "2", "--levels", "3", "--jobs", jobs, "--out", outFolder], new StringWriter(), error);
        Assert.True(code == 0, error.ToString());
        return File.ReadAllLines(Path.Combine(outFolder, "careers.csv")).ToList();
    }

    [Fact]
    public void Careers_in_parallel_processes_repeat_the_serial_run_attempt_for_attempt()
    {
        var serial = Csv("1");
        var parallel = Csv("4");

        // Line order counts too: rows written as processes finish would fail here.
        Assert.Equal(serial, parallel);
        var attempts = serial.Skip(1).Select(CareerCsv.Parse).ToList();
        // Every career reached level 3 from a fresh profile, in order, and the video ladder took its triple gold.
        foreach (var career in attempts.GroupBy(a => (a.Ladder, a.Seed)))
        {
            Assert.Equal(1, career.First().Level);
            // Equal to its own sorted copy means levels never go down; repeats such as 1, 1, 2
            // pass.
            Assert.Equal(career.Select(a => a.Level).Order(), career.Select(a => a.Level));
            Assert.Contains(career, a => a.Level == 3);
        }
        Assert.Contains(attempts, a => a.Ladder == "video" && a.Tripled);
        Assert.DoesNotContain(attempts, a => a.Ladder == "casual" && (a.Tripled || a.Revived));
        Assert.All(attempts.Where(a => a.ClimbWon), a => Assert.True(a.LapSeconds > 0 && a.BattleSeconds > 0 && a.EndSeconds > 0));
    }

    [Fact]
    public void An_attempt_comes_back_from_its_line_as_it_was()
    {
        var a = new Attempt("keen", -3, 17, 2, true, false, 12.5, 5, 31.25, 5.117, 9, 4, 33, 1, true, false, 11, 3, 6, -1, "g02_short_columns", "raid_storm", true, false);

        Assert.Equal(a, CareerCsv.Parse(CareerCsv.Line(a)));
        Assert.Equal(CareerCsv.Header.Split(',').Length, CareerCsv.Line(a).Split(',').Length);
    }

    /// <summary>
    /// In turn: too few fields, a 2 where a flag belongs, a letter for a number, and a number
    /// beyond 32 bits. `Assert.Throws` wants the exact type, so an `OverflowException` would fail
    /// the last.
    /// </summary>
    [Theory]
    [InlineData("casual,1,1")]
    [InlineData("casual,1,1,1,2,1,1.0,5.0,1.0,2.0,3,0,3,1,0,0,0,0,0,0,t,f,0,0")]
    [InlineData("casual,x,1,1,1,1,1.0,5.0,1.0,2.0,3,0,3,1,0,0,0,0,0,0,t,f,0,0")]
    [InlineData("casual,99999999999,1,1,1,1,1.0,5.0,1.0,2.0,3,0,3,1,0,0,0,0,0,0,t,f,0,0")]
    public void A_broken_line_is_refused(string line) =>
        Assert.Throws<FormatException>(() => CareerCsv.Parse(line));
}
