/*
 * Checks the rules for the window's shape, smallest size and remembered placement, first by direct
 * calls and then through the running game. The direct tests feed literal sizes and JSON to
 * PortraitArea, WindowLimits and WindowMemory. The two display tests write a window file into a
 * fresh data folder, start the game on it through RunWindow, compare the screenshot with the
 * expected size and read back what the game stored. The file has to be written before the start,
 * and every test that touches the disk has its own TempFolder.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class WindowShapeTests
{
    [Theory]
    // window; interface area
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]     // 4:3
    [InlineData(1280, 720, 437, 0, 405, 720)]    // 16:9
    [InlineData(1280, 1024, 352, 0, 576, 1024)]  // fullscreen on a 5:4 screen
    [InlineData(1280, 1005, 357, 0, 565, 1005)]  // maximised under a window manager
    [InlineData(1280, 320, 550, 0, 180, 320)]    // wide strip
    [InlineData(360, 960, 0, 160, 360, 640)]     // narrower than a phone: the full width
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_interface_keeps_the_largest_centred_phone_shaped_area(int w, int h, int x, int y, int width, int height)
    {
        // At 800x600 the height limits: 600 * 9 / 16 is 337.5, expected as 338, and (800 - 338) /
        // 2 puts the left edge at 231. At 360x960 the width limits: 360 * 16 / 9 gives 640, with
        // 160 above it.
        var area = PortraitArea.For(w, h);
        Assert.Equal(new Rect(x, y, width, height), area);
        // Leaves out the 0x0 row, whose 1x1 area keeps the size above zero but has a ratio of 1.
        // One decimal is enough to absorb rounding to whole pixels.
        if (h >= 100) Assert.Equal(PortraitArea.Aspect, area.width / area.height, 1);
    }

    /// <summary>
    /// Each side is raised on its own, so the shape may change: 64x2000 becomes 240x2000. 1280x320
    /// sits exactly on the smallest height and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(120, 160, 240, 320)]
    [InlineData(64, 2000, 240, 2000)]
    [InlineData(1280, 320, 1280, 320)]
    [InlineData(540, 960, 540, 960)]
    public void Every_size_is_kept_to_the_smallest_readable_window(int w, int h, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowLimits.Clamp(w, h));

    /// <summary>
    /// Missing x, y and fullscreen read as 0, 0 and false, and unknown keys are skipped. An x out
    /// of range turns both coordinates into int.MinValue, even though y was fine, while the size is
    /// kept. None of this counts as a problem.
    /// </summary>
    [Theory]
    [InlineData("""{"x":10,"y":20,"width":800,"height":600,"fullscreen":true}""", 10, 20, 800, 600, true)]
    [InlineData("""{"width":800,"height":600}""", 0, 0, 800, 600, false)]
    [InlineData("""{"x":5,"y":5,"width":100,"height":100,"fullscreen":false,"extra":1}""", 5, 5, 240, 320, false)]
    [InlineData("""{"x":900000,"y":5,"width":800,"height":600}""", int.MinValue, int.MinValue, 800, 600, false)]
    public void A_remembered_placement_reads_back_and_is_kept_in_limits(string json, int x, int y, int w, int h, bool full)
    {
        Assert.Equal(new WindowPlacement(x, y, w, h, full), WindowMemory.Parse(json, out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// A width of 100 is merely raised to the limit in the test above, but a missing, negative,
    /// fractional, quoted or huge size rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"width":"800","height":600}""")]
    [InlineData("""{"width":800}""")]
    [InlineData("""{"width":-5,"height":600}""")]
    [InlineData("""{"width":800.5,"height":600}""")]
    [InlineData("""{"width":99999,"height":600}""")]
    public void A_bad_file_is_ignored_with_a_reason(string json)
    {
        Assert.Null(WindowMemory.Parse(json, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void A_stored_placement_loads_back()
    {
        using var folder = new TempFolder();
        // The negative x must survive the round trip, since a monitor may lie left of the main
        // one.
        var p = new WindowPlacement(-20, 44, 1024, 700, true);
        WindowMemory.Save(folder.Path, p);
        Assert.Equal(p, WindowMemory.Load(folder.Path));
        Assert.Null(WindowMemory.Load(folder.File("nowhere")));
    }

    [Fact]
    public void A_remembered_corner_counts_only_on_a_monitor()
    {
        // Each monitor is x, y, width, height, so the second spans 1920 to 3200: 2000 lies on it
        // and 3300 is past it.
        ReadOnlySpan<(int, int, int, int)> monitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];
        Assert.True(WindowMemory.OnAMonitor(100, 100, monitors));
        Assert.True(WindowMemory.OnAMonitor(2000, 500, monitors));
        Assert.False(WindowMemory.OnAMonitor(3300, 500, monitors));
        // Row 1070 is still inside the 1080 rows, but only ten pixels from the bottom, and that is
        // too little to count.
        Assert.False(WindowMemory.OnAMonitor(100, 1070, monitors));
        // This is the coordinate Parse gives for one out of range, so such a placement must not
        // count as on a monitor.
        Assert.False(WindowMemory.OnAMonitor(int.MinValue, 0, monitors));
    }

    [DisplayFact]
    public void The_window_comes_back_at_its_remembered_size_unless_the_command_line_gives_one()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowMemory.FileName), """{"x":30,"y":40,"width":800,"height":600,"fullscreen":false}""");

        var run = RunWindow(["--frames", "20", "--screenshot", folder.File("a.png"), "--data-dir", data, "--no-msaa"]);
        Assert.True(run.exitCode == 0, run.error + run.output);
        var granted = GrantedWindow.Holds(folder.File("a.png"), run, (800, 600));
        // The stored size is compared with the size the window really got, not with the 800x600
        // asked for.
        var stored = WindowMemory.Load(data)!.Value;
        Assert.Equal((granted.width, granted.height, false), (stored.width, stored.height, stored.fullscreen));

        // The same data folder is used again, so a remembered size competes with --size; the
        // command line wins and is then raised to the limits.
        run = RunWindow(["--frames", "20", "--screenshot", folder.File("b.png"), "--data-dir", data, "--no-msaa", "--size", "120x160"]);
        Assert.True(run.exitCode == 0, run.error + run.output);
        GrantedWindow.Holds(folder.File("b.png"), run, (WindowLimits.MinWidth, WindowLimits.MinHeight));
    }

    [DisplayFact]
    public void A_bad_window_file_costs_one_log_line_and_the_default_window()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowMemory.FileName), "{ this is not json");

        var run = RunWindow(["--frames", "10", "--screenshot", folder.File("a.png"), "--data-dir", data, "--no-msaa"]);
        Assert.True(run.exitCode == 0, run.error + run.output);
        GrantedWindow.Holds(folder.File("a.png"), run, (540, 960));
        // Both streams are searched, so a second complaint in either one would fail the test.
        var lines = (run.output + run.error).Split('\n').Where(l => l.Contains("window.json")).ToList();
        Assert.Single(lines);
        // The run has replaced the broken file with one that loads.
        Assert.NotNull(WindowMemory.Load(data));
    }

    /// <summary>
    /// Runs the game; a start where GLFW could not reach the display (seen now and then on a busy virtual display,
    /// before anything of ours runs) is tried again, a moment later, up to five times.
    /// </summary>
    private static DesktopProcess.Outcome RunWindow(IReadOnlyList<string> args)
    {
        // The loop runs at least once, so the null never reaches a caller. If all five starts
        // fail, the last outcome is returned and the caller's exit code check shows its output.
        DesktopProcess.Outcome run = null!;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            if (attempt > 0) Thread.Sleep(700);
            run = DesktopProcess.Run(args);
            // Any other outcome, a crash included, ends the loop at once, so the retries cannot
            // hide it.
            if (!(run.output + run.error).Contains("Failed to initialize GLFW", StringComparison.Ordinal)) break;
        }
        return run;
    }

    private static (int, int) Size(string png)
    {
        var (w, h, _) = PngPixels.Read(png);
        return (w, h);
    }
}
