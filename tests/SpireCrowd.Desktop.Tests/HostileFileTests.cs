/*
 * Feeds the game endless, undecodable or unwritable files and checks how it reports them. Most
 * tests start the real executable through DesktopProcess and judge it by exit code, error lines
 * and the bytes left on disk; the lock and window-file tests call DataFolderLock and WindowMemory
 * directly and read the result or EngineLog. Tests on a full disk first store good files on a
 * SmallDisk, then fill it, since the setup itself needs room.
 */
using System.Text;
using SpireCrowd.Platform;
using SpireCrowd.Tests;

namespace SpireCrowd.Desktop.Tests;

/// <summary>
/// Files of any size and bytes, and a full disk, through the real executable: one line naming the file and a
/// documented exit code, or one warning and the game going on; never a stack trace or a half-written file.
/// </summary>
public sealed class HostileFileTests
{
    private static string Lines(DesktopProcess.Outcome run) => $"exit code {run.exitCode}\n{run.error}\n{run.output}";

    private static void NoTrace(DesktopProcess.Outcome run)
    {
        // A .NET stack trace starts its frames with "   at ", so this catches a printed trace even
        // when the exception was handled.
        Assert.DoesNotContain("   at ", run.error + run.output);
        Assert.DoesNotContain("Unhandled exception", run.error + run.output);
    }

    /// <summary>Bytes that are not UTF-8 where a tower or a recording's first line would start.</summary>
    private static string NotUtf8(TempFolder folder, string name)
    {
        string path = folder.File(name);
        File.WriteAllBytes(path, [.. "{\"towerLen\": 30, \"name\": \"a"u8, 0xC3, .. "\"}\n"u8]);
        return path;
    }

    [Theory]
    [InlineData(true, false, "the replay /dev/zero cannot be read: it is larger than 256 MiB, far more than a real one holds")]
    [InlineData(false, false, "the replay /dev/zero cannot be read: it is larger than 256 MiB, far more than a real one holds")]
    [InlineData(true, true, "cannot be used: run.jsonl: line 1 is not valid UTF-8 text")]
    [InlineData(false, true, "cannot be used: run.jsonl: line 1 is not valid UTF-8 text")]
    public void An_endless_or_undecodable_replay_is_named_in_one_line_and_exit_2(bool headless, bool notUtf8, string says)
    {
        using var folder = new TempFolder();
        // /dev/zero never reaches an end, so the run finishes within its timeout only if reading
        // stops at the size limit.
        string replay = notUtf8 ? NotUtf8(folder, "run.jsonl") : "/dev/zero";

        // The cases without --headless run on machines without a display as well, so the replay
        // has to be refused before a window is needed.
        var run = DesktopProcess.Run(headless ? ["--replay", replay, "--headless"] : ["--replay", replay], timeoutSeconds: 60);

        Assert.True(run.exitCode == ExitCodes.BadArguments, Lines(run));
        // Without a filter, Single demands that the refusal is the whole error output; a second
        // line of any kind fails the test.
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("SpireCrowd: the replay ", line);
        Assert.Contains(says, line);
        NoTrace(run);
    }

    [DisplayTheory]
    [InlineData("--tower", false, "SpireCrowd: the tower to play cannot be used: /dev/zero: cannot be read (it is larger than 4 MiB")]
    [InlineData("--editor", false, "SpireCrowd: the tower cannot be edited: /dev/zero: cannot be read (it is larger than 4 MiB")]
    [InlineData("--tower", true, "SpireCrowd: the tower to play cannot be used: bad.json: line 1 is not valid UTF-8 text")]
    [InlineData("--editor", true, "SpireCrowd: the tower cannot be edited: bad.json: line 1 is not valid UTF-8 text")]
    public void An_endless_or_undecodable_tower_given_to_play_or_edit_is_named_and_left_as_it_was(string option, bool notUtf8, string says)
    {
        using var folder = new TempFolder();
        string tower = notUtf8 ? NotUtf8(folder, "bad.json") : "/dev/zero";
        // Only the real file is remembered for comparison; reading /dev/zero whole would never
        // finish.
        byte[]? before = notUtf8 ? File.ReadAllBytes(tower) : null;

        var run = DesktopProcess.Run([option, tower, "--frames", "5", "--data-dir", folder.File("data")], timeoutSeconds: 90);

        Assert.True(run.exitCode == ExitCodes.BadData, Lines(run));
        // Only lines with the game's own prefix are counted here, so other error output does not
        // fail the test.
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("SpireCrowd: "));
        Assert.StartsWith(says, line);
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(tower));
        NoTrace(run);
    }

    [FullDiskDisplayTheory]
    [InlineData(false, "No space left on device")]
    [InlineData(true, "Read-only file system")]
    public void A_game_on_a_full_or_read_only_disk_plays_on_with_one_warning_and_leaves_its_files_as_they_were(bool readOnly, string why)
    {
        using var disk = new SmallDisk();
        string data = disk.File("data");
        // A profile from an earlier game, and its window.
        var store = new FilePreferenceStore(data);
        store.SetString("k", "v");
        // Flush comes before the snapshot and before the disk is filled, so the profile is among
        // the files the game must leave alone.
        store.Flush();
        WindowMemory.Save(data, new WindowPlacement(10, 20, 540, 960, false));
        // Folders are kept with null instead of bytes: their presence is compared below, their
        // content is not.
        var before = disk.Entries().ToDictionary(e => e, e => File.Exists(disk.File(e)) ? File.ReadAllBytes(disk.File(e)) : null);
        if (readOnly) disk.ReadOnly();
        else disk.Fill();

        var run = DesktopProcess.Run(["--frames", "60", "--data-dir", data]);

        Assert.True(run.exitCode == ExitCodes.Ok, Lines(run));
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"SpireCrowd: warning: the data folder {data} cannot be written ({why}", line);
        // Log files are left out of both the listing and the byte comparison, so a log may appear
        // or change; any other new, lost or altered entry fails.
        Assert.Equal(before.Keys.Where(e => !e.EndsWith(".log", StringComparison.Ordinal)), disk.Entries().Where(e => !e.EndsWith(".log", StringComparison.Ordinal)));
        foreach (var (entry, bytes) in before)
            if (bytes is not null && !entry.EndsWith(".log", StringComparison.Ordinal)) Assert.Equal(bytes, File.ReadAllBytes(disk.File(entry)));
        NoTrace(run);
    }

    [FullDiskDisplayFact]
    public void An_unusable_stored_profile_on_a_full_disk_stays_as_it_was_and_no_empty_copy_is_written()
    {
        using var disk = new SmallDisk();
        string data = disk.File("data");
        var store = new FilePreferenceStore(data);
        // Together these two entries make a profile the game cannot use, as the log line checked
        // at the end confirms.
        store.SetString("key_useInfo", "{\"gold\":99999}");
        store.SetString("key_useInfo_s", new string('0', 32));
        store.Flush();
        string stored = Path.Combine(data, FilePreferenceStore.FileName);
        byte[] before = File.ReadAllBytes(stored);
        disk.Fill();

        var run = DesktopProcess.Run(["--frames", "60", "--data-dir", data]);

        Assert.True(run.exitCode == ExitCodes.Ok, Lines(run));
        Assert.Equal(before, File.ReadAllBytes(stored));
        // Neither a copy set aside nor a temporary file may remain, not even an empty one.
        Assert.DoesNotContain(disk.Entries(), e => e.Contains("unreadable") || e.EndsWith(".tmp", StringComparison.Ordinal));
        // The record the file would have held goes to the log instead.
        Assert.Contains("cannot write the unusable entry \"useInfo\" aside", run.output);
        NoTrace(run);
    }

    [SmallDiskFact]
    public void The_lock_on_a_full_disk_is_no_lock_with_a_reason_and_lets_go_without_an_error()
    {
        using var disk = new SmallDisk();
        string data = disk.File("data");
        // Taking the lock succeeds while there is room, so the later failure comes from the full
        // disk; the using lets it go before the second Take.
        using (var earlier = DataFolderLock.Take(data)) Assert.Equal(DataFolderLock.State.Taken, earlier.state);
        disk.Fill();

        var l = DataFolderLock.Take(data);

        Assert.Equal(DataFolderLock.State.Unwritable, l.state);
        Assert.Contains("No space left on device", l.reason);
        l.Dispose();
        // After the failed lock is disposed, the folder must not count as held, or the next game
        // would be turned away.
        Assert.False(DataFolderLock.Refuses(data, out _));
    }

    [SmallDiskFact]
    public void The_window_file_on_a_full_disk_is_warned_about_once_and_leaves_no_temporary_file()
    {
        using var disk = new SmallDisk();
        string data = disk.File("data");
        var p = new WindowPlacement(10, 20, 540, 960, false);
        WindowMemory.Save(data, p);
        disk.Fill();

        // Two failing saves with different positions must give one warning between them; the log
        // is filtered by this test's own folder because EngineLog is shared by the whole process.
        WindowMemory.Save(data, p with { x = 30 });
        WindowMemory.Save(data, p with { x = 40 });

        Assert.Single(EngineLog.Recent, l => l.StartsWith("warning: window: the placement could not be stored in " + data));
        Assert.Equal(["data", "data/window.json"], disk.Entries());
        // The file still holds the first placement, x = 10; the failed saves of 30 and 40 left no
        // trace in it.
        Assert.Equal(p, WindowMemory.Load(data));
        disk.Free();
        // With room again the save must go through, so earlier failures may not switch saving off
        // for good.
        WindowMemory.Save(data, p with { x = 50 });
        Assert.Equal(p with { x = 50 }, WindowMemory.Load(data));
    }

    [Theory]
    [InlineData(true, "larger than 64 KiB")]
    [InlineData(false, "window.json: line 1 is not valid UTF-8 text")]
    public void An_endless_or_undecodable_window_file_is_ignored_with_a_warning(bool endless, string says)
    {
        using var folder = new TempFolder();
        string file = folder.File(WindowMemory.FileName);
        // The link puts an endless file under the name the loader looks for; in the other case
        // 0xFF, a byte that never occurs in UTF-8, spoils an otherwise plain line.
        if (endless) File.CreateSymbolicLink(file, "/dev/zero");
        else File.WriteAllBytes(file, [.. "{\"width\":540,\"height\":960,\"x\":\""u8, 0xFF, .. "\"}"u8]);

        Assert.Null(WindowMemory.Load(folder.Path));
        var warning = Assert.Single(EngineLog.Recent, l => l.Contains(file));
        Assert.StartsWith("warning: window: ", warning);
        Assert.Contains(says, warning);
    }
}
