/*
 * Checks the timing lines that a measured run prints, both from the formatting code directly and
 * from a real game process. The in-process tests feed WindowReport and PhaseFrames known frame
 * times and compare the exact text. The process tests run the game with --measure, pick the lines
 * out of its output with the two patterns below, and check the numbers against each other, since
 * real timings differ from run to run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class MeasureTests
{
    /// <summary>
    /// Multiline lets ^ and $ match at each line, so the report is found among whatever else the
    /// game prints. The groups are numbered in order: 1 is the frame count, 2 the median and 3 the
    /// p99.
    /// </summary>
    private static readonly Regex WindowLine = new(
        @"^phase=window frames=(\d+) median_ms=([\d.]+) p99_ms=([\d.]+) empty_median_ms=([\d.]+) csharp_ms=([\d.]+) bytes_per_frame=(\d+)$",
        RegexOptions.Multiline);

    /// <summary>
    /// The phase name takes group 1, so the other groups sit one higher than in WindowLine: 2 is
    /// the frame count, 4 the p99 and 5 the maximum.
    /// </summary>
    private static readonly Regex PhaseLine = new(
        @"^phase=window_(climb|lap|battle|end) frames=(\d+) median_ms=([\d.]+) p99_ms=([\d.]+) max_ms=([\d.]+) csharp_ms=([\d.]+) bytes_per_frame=(\d+)$",
        RegexOptions.Multiline);

    [Fact]
    public void The_line_has_the_benchmark_form_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // With a comma as decimal separator, culture-dependent formatting would print 5,250
            // and break the comparison.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // The byte count is printed whole: 0.2 bytes per frame comes out as 0.
            Assert.Equal("phase=window frames=540 median_ms=5.250 p99_ms=9.000 empty_median_ms=1.125 csharp_ms=0.400 bytes_per_frame=0",
                WindowReport.Line(540, 5.25f, 9f, 1.125f, 0.4f, 0.2));
        }
        finally
        {
            // The culture belongs to the thread, which other tests may use next, so it is put back
            // even when the assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [DisplayFact]
    public void Measuring_prints_one_window_line_on_the_output()
    {
        using var folder = new TempFolder();

        var run = DesktopProcess.Run(["--showcase", "--measure", "--frames", "90", "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        var lines = WindowLine.Matches(run.output);
        // Single fails on no line as well as on a repeated one.
        var line = Assert.Single(lines);
        // A run this short keeps its second half.
        Assert.Equal("45", line.Groups[1].Value);
        double median = double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(median > 0 && p99 >= median, line.Value);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(PhaseFrames.EdgeFrames - 1, 500_000, 0)]
    [InlineData(PhaseFrames.EdgeFrames, 300, 1)]
    [InlineData(PhaseFrames.EdgeFrames + 299, 300, 1)]
    [InlineData(PhaseFrames.EdgeFrames + 300, 500_000, 0)]
    public void A_phase_reports_what_its_steady_frames_allocate_not_its_first_and_last_second(int frame, long bytes, int perFrame)
    {
        // The frames in the middle have indexes EdgeFrames to EdgeFrames + 299. One frame alone
        // carries the bytes, so 300 bytes there average to 300 / 300 = 1, while 500,000 bytes in
        // an edge frame leave the figure at 0.
        var phase = new PhaseFrames("window_climb");
        for (int i = 0; i < 2 * PhaseFrames.EdgeFrames + 300; i++) phase.Add(4f, 0.5f, i == frame ? bytes : 0);

        Assert.Equal(perFrame, phase.steadyBytesPerFrame, 6);
        Assert.EndsWith($"bytes_per_frame={perFrame}", phase.Line());
    }

    [Fact]
    public void A_phase_line_names_its_longest_frame_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            var phase = new PhaseFrames("window_battle");
            // Sorted, these are 3, 4, 4, 5 and 17.25: the median is 4, and with so few frames the
            // p99 is the longest frame itself.
            float[] frames = [3f, 5f, 4f, 17.25f, 4f];
            foreach (float f in frames) phase.Add(f, 1f, 0);
            Assert.Equal("phase=window_battle frames=5 median_ms=4.000 p99_ms=17.250 max_ms=17.250 csharp_ms=1.000 bytes_per_frame=0", phase.Line());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [DisplayFact]
    public void A_measured_level_is_played_from_start_to_its_end_screen_and_builds_nothing_after_its_first_frame()
    {
        using var folder = new TempFolder();

        var run = DesktopProcess.Run(["--measure", "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        var phases = PhaseLine.Matches(run.output);
        // Comparing the whole sequence checks the order too, and that no phase is missing or
        // printed twice.
        Assert.Equal(["climb", "lap", "battle", "end"], phases.Select(m => m.Groups[1].Value));
        foreach (Match phase in phases)
        {
            // Every phase was reached and timed, and the longest frame is no shorter than the slowest percent.
            Assert.True(int.Parse(phase.Groups[2].Value, CultureInfo.InvariantCulture) > 0, phase.Value);
            double p99 = double.Parse(phase.Groups[4].Value, CultureInfo.InvariantCulture);
            double max = double.Parse(phase.Groups[5].Value, CultureInfo.InvariantCulture);
            Assert.True(p99 > 0 && max >= p99, phase.Value);
        }
        // The sprites, models, layer meshes and text pictures the level shows were all made at load.
        Assert.Contains("window_builds after_first_frame=0", run.output);
        var whole = Assert.Single(WindowLine.Matches(run.output));
        // The phases must add up to the count of the whole-window line, so no frame is dropped
        // between phases or counted in two.
        int total = phases.Sum(m => int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), whole.Groups[1].Value);
        // The given data folder gets no profile or log (only the launcher's lock): the level plays one of its own elsewhere.
        var left = Directory.Exists(folder.File("data")) ? Directory.GetFiles(folder.File("data")).Select(Path.GetFileName) : [];
        Assert.All(left, name => Assert.Equal("game.lock", name));
    }
}
