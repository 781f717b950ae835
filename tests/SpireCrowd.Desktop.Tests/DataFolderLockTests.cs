/*
 * Tests the lock that keeps two games off one data folder, first through DataFolderLock itself and
 * then through the built executable. Take returns a state and a reason: Taken, Held when someone
 * has the lock, Unwritable, or Blocked when a folder has the lock file's name. Make builds the
 * places that fail. The process tests show what follows: Held and Blocked end the launch with
 * ExitCodes.AlreadyRunning, while Unwritable lets the game run with a warning that progress will
 * not be kept.
 */
using System.Diagnostics;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>One running game per data folder.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void The_folder_is_held_until_the_lock_is_released_then_free_again()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");

        using (var first = DataFolderLock.Take(data))
        {
            Assert.Equal(DataFolderLock.State.Taken, first.state);
            // Both takes come from this one process, so the lock must refuse a second holder here
            // too, not just one in another process.
            using var second = DataFolderLock.Take(data);
            Assert.Equal(DataFolderLock.State.Held, second.state);
            Assert.Contains("already running", second.reason);
            Assert.True(DataFolderLock.IsHeld(data, out _));
        }

        // The file stays behind, as after a crash; only the lock on it counts.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        using var again = DataFolderLock.Take(data);
        Assert.Equal(DataFolderLock.State.Taken, again.state);
    }

    public enum Place { AFile, UnderAFile, InProc, LockIsAFolder }

    /// <summary>A data folder that cannot be written, made so that writes fail for root too (CI runs as root).</summary>
    private static string Make(TempFolder folder, Place place)
    {
        string file = folder.File("file");
        File.WriteAllText(file, "a file where the data folder should be");
        switch (place)
        {
            case Place.AFile: return file;
            case Place.UnderAFile: return Path.Combine(file, "data");
            // /proc takes no new folders, even from root; the random part keeps the name from
            // matching an existing entry.
            case Place.InProc: return "/proc/spirecrowd-" + Guid.NewGuid().ToString("N");
            default:
                string data = folder.File("data");
                // The data folder itself can be written here. Only the lock file cannot be opened,
                // because its name belongs to a folder; CreateDirectory makes the data folder on
                // the way.
                Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
                return data;
        }
    }

    [Theory]
    [InlineData(Place.AFile, DataFolderLock.State.Unwritable, "cannot be written")]
    [InlineData(Place.UnderAFile, DataFolderLock.State.Unwritable, "cannot be written")]
    [InlineData(Place.InProc, DataFolderLock.State.Unwritable, "cannot be written")]
    [InlineData(Place.LockIsAFolder, DataFolderLock.State.Blocked, "a folder of that name stands in its place")]
    public void A_folder_that_keeps_nothing_is_told_from_one_whose_lock_cannot_be_taken(Place place, DataFolderLock.State expected, string says)
    {
        using var folder = new TempFolder();
        string data = Make(folder, place);

        using var l = DataFolderLock.Take(data);

        Assert.Equal(expected, l.state);
        Assert.Contains(data, l.reason);
        Assert.Contains(says, l.reason);
        // Refuses is true only for Blocked: on an unwritable folder the game may still run, as
        // nothing is saved there.
        Assert.Equal(expected == DataFolderLock.State.Blocked, DataFolderLock.Refuses(data, out _));
        // The probe leaves nothing behind.
        if (Directory.Exists(data)) Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_launch_on_a_folder_whose_lock_cannot_be_taken_says_so_and_exits_2_without_writing()
    {
        using var folder = new TempFolder();
        string data = Make(folder, Place.LockIsAFolder);

        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);

        Assert.Equal(ExitCodes.AlreadyRunning, run.exitCode);
        // Single also checks that nothing else reached the error stream; a stack trace or a second
        // warning would fail the test.
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"SpireCrowd: the lock file {Path.Combine(data, DataFolderLock.FileName)} cannot be taken (a folder of that name stands in its place), "
            + "so a second game on the folder would not be noticed; remove it or pass another --data-dir", line);
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [DisplayTheory]
    [InlineData(Place.AFile)]
    [InlineData(Place.UnderAFile)]
    [InlineData(Place.InProc)]
    public void A_game_on_a_folder_that_keeps_nothing_runs_and_says_so_in_one_line_and_on_screen(Place place)
    {
        using var folder = new TempFolder();
        string data = Make(folder, place);

        var run = DesktopProcess.Run(["--frames", "30", "--data-dir", data]);

        Assert.True(run.exitCode == ExitCodes.Ok, $"exit code {run.exitCode}\n{run.error}");
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The text between the brackets is left open, since the system's reason can differ from
        // place to place.
        Assert.StartsWith($"SpireCrowd: warning: the data folder {data} cannot be written (", line);
        Assert.EndsWith("); progress will not be kept", line);
        Assert.Contains("native host: " + HostTexts.English[HostTexts.NoSaveNote], run.output);
    }

    [Fact]
    public void A_second_launch_on_a_folder_another_process_holds_says_so_and_exits_2()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // The test process is the holder and the launched game the other process, so no first
        // game, and no window, is needed.
        using var held = DataFolderLock.Take(data);

        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);

        Assert.Equal(ExitCodes.AlreadyRunning, run.exitCode);
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"SpireCrowd: another SpireCrowd is already running on the data folder {data}; close it first (or pass another --data-dir)", line);
        // A missing preferences file shows that the lock is checked before the game saves
        // anything.
        Assert.False(File.Exists(Path.Combine(data, "preferences.json")), "the second launch wrote nothing");
    }

    [DisplayFact]
    public void A_running_game_turns_a_second_away_and_its_lock_goes_with_it_when_killed()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        using var first = DesktopProcess.Start(["--data-dir", data]);
        // The second launch must not start until the first game holds the lock, or it could win
        // the folder itself. The scene line in engine.log shows that the first got far enough.
        Assert.True(DesktopProcess.WaitForLog(data, "scene 0:", TimeSpan.FromSeconds(60)), "the first game never loaded its scene");

        var second = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);
        Assert.Equal(ExitCodes.AlreadyRunning, second.exitCode);
        Assert.Contains("already running", second.error);

        // kill -9 of the whole game: the lock file stays, the lock does not.
        first.Kill(entireProcessTree: true);
        // Kill can return before the process has ended, and the lock lasts as long as its holder;
        // without this wait the third launch could still be turned away.
        first.WaitForExit();
        var third = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);
        Assert.True(third.exitCode == 0, $"exit code {third.exitCode}\n{third.error}");
    }
}
