/*
 * Checks that DataFolderLock lets one game at a time use a data folder, within one process and
 * between processes. Take hands back an object whose state says Taken, Held or Unavailable, and
 * disposing the taken one frees the folder. The process tests go through DesktopProcess: in one
 * the test itself holds the lock while a game is launched, in the other a real game holds it, is
 * killed, and a further launch must succeed.
 */
using System.Diagnostics;
using SpireCrowd.Desktop;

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
            // A second Take is refused even within the same process, so the lock is not shared by
            // its callers there.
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

    [Fact]
    public void A_folder_that_cannot_hold_the_file_runs_on_without_a_lock()
    {
        using var folder = new TempFolder();
        var notAFolder = folder.File("data");
        // A file at this path keeps the folder from being created, which must give a third state
        // rather than an exception.
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        using var l = DataFolderLock.Take(notAFolder);

        Assert.Equal(DataFolderLock.State.Unavailable, l.state);
        Assert.Contains(notAFolder, l.reason);
    }

    [Fact]
    public void A_second_launch_on_a_folder_another_process_holds_says_so_and_exits_2()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // The test process is the holder here, so no running game is needed first.
        using var held = DataFolderLock.Take(data);

        var run = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);

        Assert.Equal(ExitCodes.AlreadyRunning, run.exitCode);
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"SpireCrowd: another SpireCrowd is already running on the data folder {data}; close it first (or pass another --data-dir)", line);
        Assert.False(File.Exists(Path.Combine(data, "preferences.json")), "the second launch wrote nothing");
    }

    [DisplayFact]
    public void A_running_game_turns_a_second_away_and_its_lock_goes_with_it_when_killed()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        using var first = DesktopProcess.Start(["--data-dir", data]);
        // Start returns before the game has taken its lock; the scene line in the log shows that
        // it is up.
        Assert.True(DesktopProcess.WaitForLog(data, "scene 0:", TimeSpan.FromSeconds(60)), "the first game never loaded its scene");

        var second = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);
        Assert.Equal(ExitCodes.AlreadyRunning, second.exitCode);
        Assert.Contains("already running", second.error);

        // kill -9 of the whole game: the lock file stays, the lock does not.
        first.Kill(entireProcessTree: true);
        // Kill can return before the process is gone, and the lock lasts until it is, so the third
        // launch has to wait for the exit.
        first.WaitForExit();
        var third = DesktopProcess.Run(["--frames", "5", "--data-dir", data]);
        Assert.True(third.exitCode == 0, $"exit code {third.exitCode}\n{third.error}");
    }
}
