/*
 * Runs the real game as a separate process and checks how it ends: exit code, log line, stored
 * profile, crash logs and data folder lock. The tests that end a running game first wait for the
 * "scene 0:" log line, then send a signal, destroy the window or kill the display, and wait for
 * the exit before reading the results. The broken-file tests damage a copy of the build instead
 * and start the game from there for a fixed number of frames. Ignored, StoredAt and CopyOfTheBuild
 * are their helpers.
 */
using System.Diagnostics;
using System.Text;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>How the real game ends when something outside it ends it: a stop signal, its window or display taken away, a broken shipped file.</summary>
public sealed class ShutdownTests
{
    /// <summary>
    /// Each row gives a signal twice: the name goes to the kill command, and the number picks the
    /// bit Ignored tests and appears in the expected log line.
    /// </summary>
    [DisplayTheory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    [InlineData("HUP", 1)]
    public void A_stop_signal_stores_the_profile_and_ends_the_game_cleanly(string signal, int number)
    {
        // A signal this run ignores (SIGINT under a background job, SIGHUP under nohup) is ignored by the game it starts too.
        if (Ignored(number)) return;
        using var folder = new TempFolder();
        var data = folder.File("data");
        using var game = DesktopProcess.Start(["--data-dir", data]);
        // The scene line shows that start-up is over, so the signal meets a running game and not
        // one still loading.
        Assert.True(DesktopProcess.WaitForLog(data, "scene 0:", TimeSpan.FromSeconds(60)), "the game never loaded its scene");

        // Sent to the launcher, the process a player's terminal or session knows; it hands the signal on.
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
        Assert.True(game.WaitForExit(30_000), "the game did not stop");

        Assert.Equal(0, game.ExitCode);
        Assert.True(DesktopProcess.WaitForLog(data, $"stopped by signal {number}; the profile is stored", TimeSpan.FromSeconds(5)));
        Assert.Empty(Directory.GetFiles(data, "crash-*.log"));
        // With the process gone, a lock still held would keep the data folder marked as in use.
        Assert.False(DataFolderLock.IsHeld(data, out _));
    }

    [DisplayFact]
    public void A_window_destroyed_by_another_program_ends_the_game_cleanly_with_the_profile_stored()
    {
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        var data = folder.File("data");
        using var game = DesktopProcess.Start(["--data-dir", data, "--no-msaa"]);
        Assert.True(DesktopProcess.WaitForLog(data, "scene 0:", TimeSpan.FromSeconds(60)), "the game never loaded its scene");
        // The id comes from the X server and not from the process, so it can only be asked for
        // once the game has opened its window.
        var window = XdoTool.WindowOf(game.Id, 30);
        Assert.NotNull(window);

        // XDestroyWindow from another client: Xlib's own handler would end the game with exit 1 and nothing stored.
        Assert.NotNull(XdoTool.Run(["windowclose", window!]));
        Assert.True(game.WaitForExit(30_000), "the game did not stop");

        Assert.Equal(0, game.ExitCode);
        Assert.True(DesktopProcess.WaitForLog(data, "the window was destroyed by another program", TimeSpan.FromSeconds(5)));
        // The close stores only what changed, so the file's time says nothing: the started profile is what it holds.
        string stored = File.ReadAllText(Path.Combine(data, "preferences.json"));
        // The escapes make this search for \"inGameTimes\":1, with the backslashes in the file:
        // the profile is JSON kept as a string inside the JSON of preferences.json.
        Assert.Contains("\\\"inGameTimes\\\":1,", stored);
        Assert.Empty(Directory.GetFiles(data, "crash-*.log"));
        Assert.False(DataFolderLock.IsHeld(data, out _));
    }

    [DisplayFact]
    public void A_display_that_goes_away_stores_the_profile_and_ends_the_game_with_exit_8()
    {
        using var display = VirtualDisplay.Start();
        // Start gives null when there is no virtual display to use. The using declaration accepts
        // null, and the test ends without starting a game.
        if (display is null) return;
        using var folder = new TempFolder();
        var data = folder.File("data");
        // DISPLAY is set for this game alone, so killing the virtual display leaves the one the
        // other tests draw on untouched.
        using var game = DesktopProcess.Start(["--data-dir", data, "--no-msaa"], new Dictionary<string, string?> { ["DISPLAY"] = display.name });
        Assert.True(DesktopProcess.WaitForLog(data, "scene 0:", TimeSpan.FromSeconds(60)), "the game never loaded its scene");
        // Must be read before the kill: the store made while the game ends is recognised only by a
        // write time later than this one.
        var before = StoredAt(data);

        display.Kill();
        Assert.True(game.WaitForExit(30_000), "the game did not stop");

        Assert.Equal(ExitCodes.DisplayLost, game.ExitCode);
        Assert.True(DesktopProcess.WaitForLog(data, "the connection to the display was lost; the profile is stored", TimeSpan.FromSeconds(5)));
        Assert.True(StoredAt(data) > before, "the profile was not stored as the game ended");
        Assert.Empty(Directory.GetFiles(data, "crash-*.log"));
    }

    /// <summary>
    /// A missing preferences.json does not throw here: GetLastWriteTimeUtc then gives a date in
    /// 1601, so a first store made later still counts as newer.
    /// </summary>
    private static DateTime StoredAt(string data)
    {
        // The file system's clock may be coarse: a store after this line must show a later time.
        var at = File.GetLastWriteTimeUtc(Path.Combine(data, "preferences.json"));
        Thread.Sleep(50);
        return at;
    }

    private static bool Ignored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        // The text after the seven characters of "SigIgn:" is a hexadecimal mask in which signal n
        // is bit n - 1. For SIGINT, number 2, a mask of 0000000000000002 shifted right by 1 leaves
        // 1, so it is ignored; a mask of 1 (SIGHUP alone) leaves 0. Without the line the answer is
        // false.
        return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) >> (signal - 1) & 1) == 1;
    }

    /// <summary>A copy of the build to break a shipped file in, as a bad download or an edit would leave it.</summary>
    private static string CopyOfTheBuild(TempFolder folder)
    {
        string build = Path.GetDirectoryName(DesktopProcess.Executable())!;
        string copy = folder.File("build");
        foreach (var file in Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories))
        {
            // The path relative to the build keeps subfolders such as assets in place, so the
            // copied game finds its files where it expects them. The folder must exist before
            // File.Copy runs.
            string to = Path.Combine(copy, Path.GetRelativePath(build, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    [DisplayTheory]
    [InlineData("cut short", "enemies.json: not valid JSON")]
    [InlineData("a turn step past a whole turn", "enemies.json, formation \"Back to Back\": \"turnStep\" must be a number from -360 to 360, found the number 1e38")]
    [InlineData("endless", "enemies.json: cannot be read (it is larger than 4 MiB, far more than a real one holds)")]
    [InlineData("not UTF-8", "enemies.json: line 1 is not valid UTF-8 text")]
    public void A_broken_shipped_data_file_ends_the_game_with_one_line_naming_it_and_exit_4(string fault, string names)
    {
        using var folder = new TempFolder();
        string copy = CopyOfTheBuild(folder);
        string enemies = Path.Combine(copy, "assets", "enemies.json");
        string text = File.ReadAllText(enemies);
        switch (fault)
        {
            // Forty characters end inside the JSON, so its outer bracket is never closed.
            case "cut short": File.WriteAllText(enemies, text[..40]); break;
            // The real file goes first, since a link cannot be made over an existing path. Reading
            // /dev/zero never comes to an end, so the expected message appears only if the loader
            // stops by itself at its size limit.
            case "endless": File.Delete(enemies); File.CreateSymbolicLink(enemies, "/dev/zero"); break;
            case "not UTF-8": File.WriteAllBytes(enemies, [0xFE, .. Encoding.UTF8.GetBytes(text)]); break;
            // The number is valid JSON and only breaks the range of -360 to 360. The replacement
            // depends on the exact spelling in the shipped file: if that changes, nothing is
            // replaced, the game starts normally and the exit code check fails.
            default: File.WriteAllText(enemies, text.Replace("\"turnStep\": 180", "\"turnStep\": 1e38")); break;
        }

        var run = DesktopProcess.Run(["--frames", "30", "--data-dir", folder.File("data")], executable: Path.Combine(copy, "SpireCrowd.dll"));

        Assert.True(run.exitCode == ExitCodes.BadData, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        // Other lines may stand on standard error, but just one may carry the game's own prefix.
        var line = Assert.Single(run.error.Split('\n'), l => l.StartsWith("SpireCrowd: "));
        Assert.StartsWith("SpireCrowd: a game data file is broken: " + names, line);
        // .NET starts each stack trace line with "   at ", so this finds a trace in either stream.
        Assert.DoesNotContain("   at ", run.error + run.output);
        Assert.DoesNotContain("Unhandled exception", run.error + run.output);
    }

    [DisplayTheory]
    [InlineData("endless", "cannot be read (it is larger than 8 MiB")]
    [InlineData("not a picture", "is not a PNG image")]
    public void A_broken_icon_leaves_the_window_its_default_icon_with_one_warning(string fault, string says)
    {
        using var folder = new TempFolder();
        string copy = CopyOfTheBuild(folder);
        string icon = Path.Combine(copy, "assets", "icon.png");
        // Deleted for both faults, because the symbolic link needs the path to be free.
        File.Delete(icon);
        if (fault == "endless") File.CreateSymbolicLink(icon, "/dev/zero");
        else File.WriteAllText(icon, "not a picture");

        var run = DesktopProcess.Run(["--frames", "10", "--data-dir", folder.File("data")], executable: Path.Combine(copy, "SpireCrowd.dll"));

        Assert.True(run.exitCode == ExitCodes.Ok, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        // Searching for the full path of the copied icon picks out its warning from the rest of
        // the output and proves that it is given once.
        var warning = Assert.Single(run.output.Split('\n'), l => l.Contains(icon));
        Assert.StartsWith("warning: window: the icon ", warning);
        Assert.Contains(says, warning);
    }
}
