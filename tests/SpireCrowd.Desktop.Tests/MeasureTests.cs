using System.Globalization;
using System.Text.RegularExpressions;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class MeasureTests
{
    private static readonly Regex WindowLine = new(
        @"^phase=window frames=(\d+) median_ms=([\d.]+) p99_ms=([\d.]+) empty_median_ms=([\d.]+) csharp_ms=([\d.]+) bytes_per_frame=(\d+)$",
        RegexOptions.Multiline);

    [Fact]
    public void The_line_has_the_benchmark_form_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("phase=window frames=540 median_ms=5.250 p99_ms=9.000 empty_median_ms=1.125 csharp_ms=0.400 bytes_per_frame=0",
                WindowReport.Line(540, 5.25f, 9f, 1.125f, 0.4f, 0.2));
        }
        finally
        {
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
        var line = Assert.Single(lines);
        // A run this short keeps its second half.
        Assert.Equal("45", line.Groups[1].Value);
        double median = double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(median > 0 && p99 >= median, line.Value);
    }
}
