namespace SpireCrowd.Desktop.Tests;

public sealed class WindowTests
{
    [DisplayFact]
    public void The_window_draws_a_picture_that_is_not_blank()
    {
        using var folder = new TempFolder();
        var shot = folder.File("frame.png");

        var run = DesktopProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        var (width, height, rgba) = PngPixels.Read(shot);
        Assert.Equal((540, 960), (width, height));
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = width * height;
        for (int i = 0; i < n; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            double lum = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += lum;
            sumSq += lum * lum;
        }
        double mean = sum / n, spread = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame is nearly blank");
        Assert.True(spread > 12, $"brightness varies by only {spread:0.0}: the frame is nearly flat");
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_non_zero()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();

        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", folder.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, run.exitCode);
        Assert.Contains("no display", run.error);
    }
}
