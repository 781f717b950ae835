/*
 * Starts the game as a separate process and judges it from outside, by its exit code, error text
 * and screenshot. The tests marked DisplayFact use the display at hand. The others follow the
 * failure path by removing the display variables, naming a display that does not answer, or
 * starting a VirtualDisplay without GLX. Where the platform or Xvfb is lacking, these return early
 * and count as passed.
 */
using SpireCrowd.Platform;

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
        GrantedWindow.Holds(shot, run, (540, 960));
        var (width, height, rgba) = PngPixels.Read(shot);
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        int n = width * height;
        for (int i = 0; i < n; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            // Keeps the top five bits of each channel, so near-equal shades count as one: 200 and
            // 207 both give 25, while 208 gives 26.
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            double lum = 0.299 * r + 0.587 * g + 0.114 * b;
            sum += lum;
            sumSq += lum * lum;
        }
        // Standard deviation of the brightness, as the root of the mean square less the squared
        // mean. Rounding can push that difference slightly below zero on a flat frame, and Max
        // keeps the root from becoming NaN.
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

        // The literal pins the number a caller sees; a comparison with ExitCodes.NoWindow would
        // follow a change of the constant.
        Assert.Equal(3, run.exitCode);
        Assert.Contains("no display", run.error);
    }

    [Fact]
    public void A_display_that_refuses_windows_gets_three_fresh_tries_then_the_message_and_exit_3()
    {
        // Without GLX the display answers the probe but GLFW cannot make a window: raylib dies inside its window call.
        using var display = VirtualDisplay.Start("-extension", "GLX");
        // Start gives null off Linux, without Xvfb, or when none of its ten display numbers comes
        // up.
        if (display is null) return;
        using var folder = new TempFolder();

        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", folder.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = display.name });

        Assert.True(run.exitCode == ExitCodes.NoWindow, $"exit code {run.exitCode}\n{run.error}");
        Assert.Contains("SpireCrowd: the window could not be opened", run.error);
        Assert.Contains("gave up after 3 tries", run.error);
        // Signal 11 is a segmentation fault, so the text shows that the last try really died
        // inside the game process.
        Assert.Contains("died on signal 11", run.error);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_tried_again_then_named()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        // Nothing listens on this number: the socket path is not even there.
        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", folder.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = ":159.7" });

        Assert.Equal(ExitCodes.NoWindow, run.exitCode);
        // The name must appear exactly as given, screen part included.
        Assert.Contains("':159.7' does not answer; gave up after 3 tries", run.error);
    }

    [DisplayFact]
    public void A_window_larger_than_the_screen_is_shrunk_into_it_keeping_its_shape()
    {
        using var folder = new TempFolder();
        var shot = folder.File("frame.png");

        var run = DesktopProcess.Run(["--frames", "20", "--size", "4000x8000", "--screenshot", shot, "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}");
        // Single also fails when the notice is logged twice.
        var line = Assert.Single(run.error.Split('\n'), l => l.Contains("larger than the screen"));
        Assert.Contains("4000x8000", line);
        var (width, height, _) = PngPixels.Read(shot);
        // The screen's size is unknown here, so only the shrinking and the 1:2 shape are checked.
        // Two pixels allow for rounding: 500x1001 is off by 1 and passes.
        Assert.True(height < 8000 && Math.Abs(width * 2 - height) <= 2, $"{width}x{height}");
    }
}
