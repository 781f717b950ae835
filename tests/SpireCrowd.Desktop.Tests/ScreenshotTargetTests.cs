/*
 * Tests the --screenshot path at three moments: when Program.Main parses the command line, when
 * ScreenshotTarget.Check prepares the folder, and when a finished run fails to write its picture.
 * The first two run inside the test process; the last starts the game through DesktopProcess and
 * reads its exit code and error text. Each test works in a TempFolder of its own.
 */
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>--screenshot is checked before the window opens.</summary>
public sealed class ScreenshotTargetTests
{
    [Theory]
    [InlineData("/proc/nope/x.png", "cannot be written")]
    [InlineData("/proc/x.png", "cannot be written")]
    [InlineData("{file}/x.png", "cannot be written")]
    [InlineData("{folder}", "is a folder")]
    public void A_path_that_cannot_be_written_ends_the_launch_with_one_line_before_any_window(string path, string says)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "");
        // "{file}/x.png" ends up with an ordinary file as its parent folder, and "{folder}" is the
        // temp folder itself. The /proc rows hold neither mark and pass through unchanged.
        path = path.Replace("{file}", folder.File("file")).Replace("{folder}", folder.Path);

        // Main is run in-process: a window or a game process here would fail the test, since the check comes first.
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so finally puts the old writer back even if
        // Main throws; otherwise later tests would write into err.
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--frames", "5", "--screenshot", path, "--data-dir", folder.File("data")]); }
        finally { Console.SetError(old); }

        Assert.Equal(ExitCodes.BadArguments, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"SpireCrowd: --screenshot {path} ", line);
        Assert.Contains(says, line);
        Assert.False(Directory.Exists(folder.File("data")), "nothing of the game ran");
    }

    [Fact]
    public void A_missing_folder_is_made_and_an_existing_picture_is_left_as_it_is()
    {
        using var folder = new TempFolder();
        Assert.True(ScreenshotTarget.Check(folder.File("shots/new/frame.png"), out _));
        Assert.True(Directory.Exists(folder.File("shots/new")));
        // The check may make the folder but must leave no trial file in it.
        Assert.Empty(Directory.GetFileSystemEntries(folder.File("shots/new")));

        File.WriteAllText(folder.File("old.png"), "old picture");
        Assert.True(ScreenshotTarget.Check(folder.File("old.png"), out _));
        Assert.Equal("old picture", File.ReadAllText(folder.File("old.png")));
    }

    [DisplayFact]
    public void A_screenshot_the_window_cannot_write_at_the_end_exits_6_with_its_line_on_standard_error()
    {
        using var folder = new TempFolder();
        // The folder takes files, so the launch check passes; raylib writes no picture of this kind.
        string shot = folder.File("frame.xyz");

        var run = DesktopProcess.Run(["--frames", "5", "--screenshot", shot, "--data-dir", folder.File("data")]);

        Assert.True(run.exitCode == ExitCodes.NoScreenshot, $"exit code {run.exitCode}\n{run.error}");
        Assert.Contains($"SpireCrowd: the screenshot could not be written to {shot}", run.error.Split('\n'));
        Assert.False(File.Exists(shot));
    }
}
