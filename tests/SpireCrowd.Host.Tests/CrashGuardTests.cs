/*
 * Checks how `CrashGuard` turns whatever escapes the frames into an exit code, one line on the
 * error writer and, for unexpected errors, a crash log. `RunGuarded` plays a headless game inside
 * `guard.Run` and stores the profile through `guard.Store` in a `finally`, so storing happens
 * after a crash as well as after a normal end. `StoredMark` then reopens the same data folder to
 * see whether the profile survived. The last two tests call the guard directly, with a data folder
 * that cannot take the log, and follow it to the temporary folder.
 */
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

using SpireCrowd.Tests;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The last chance: what escapes a frame is logged with its stack, the profile stored, the process ended.</summary>
public sealed class CrashGuardTests
{
    /// <summary>
    /// A fixed clock makes the log name predictable: this moment gives crash-20261224-093005.log.
    /// </summary>
    private static readonly DateTime At = new(2026, 12, 24, 9, 30, 5);

    /// <summary>Stores a mark through the pause hook, as the game's profile is stored on closing.</summary>
    private sealed class PauseMark : Component
    {
        protected override void OnApplicationPause(bool paused)
        {
            // Resuming leaves no mark, so a stored "yes" proves that the pause itself was sent.
            if (paused) Preferences.SetString("stored", "yes");
        }
    }

    /// <summary>
    /// Fails on its first frame by way of `Fault.Here`, which gives the logged stack two known
    /// method names to look for.
    /// </summary>
    private sealed class Broken : Component
    {
        protected override void Update() => Fault.Here();
    }

    private static class Fault
    {
        public static void Here() => throw new InvalidOperationException("a role lost its group");
    }

    /// <summary>A headless game with the hook, run under the guard the way the desktop runs its frames.</summary>
    private static (int code, string error, CrashGuard guard, string data) RunGuarded(TempFolder folder, Action<HeadlessHost> frames, Action? store = null)
    {
        string data = folder.File("data");
        var error = new StringWriter();
        var guard = new CrashGuard(data, error, () => At);
        int code;
        using (var host = new HeadlessHost(new PlatformSettings { DataFolder = data, LogToConsole = false }))
        {
            host.Build(() => new GameObject("game").AddComponent<PauseMark>());
            // The guard encloses the frames but not the host's setup or shutdown, so the runtime
            // is still alive when the profile is stored.
            code = guard.Run(() =>
            {
                try
                {
                    frames(host);
                    return ExitCodes.Ok;
                }
                finally
                {
                    // Runs before the error reaches the guard's own handling, since a `finally`
                    // comes first on the way out. That order lets the log say whether the profile
                    // was stored.
                    guard.Store(store ?? (() => host.Runtime.SendApplicationPause(true)));
                }
            });
            host.Runtime.Shutdown();
        }
        return (code, error.ToString(), guard, data);
    }

    /// <summary>
    /// Opens a second host on the same folder after the first has shut down, so the mark has to
    /// come from what was kept there.
    /// </summary>
    private static string? StoredMark(string data)
    {
        using var host = new HeadlessHost(new PlatformSettings { DataFolder = data, LogToConsole = false });
        return Preferences.GetString("stored");
    }

    [Fact]
    public void An_error_escaping_a_frame_is_logged_with_its_stack_the_profile_stored_and_one_line_names_the_log()
    {
        using var folder = new TempFolder();

        var (code, error, guard, data) = RunGuarded(folder, host =>
        {
            // Three sound frames come first, so the error strikes a game already running rather
            // than its start.
            host.Step(3);
            host.Build(() => new GameObject("broken").AddComponent<Broken>());
            host.Step(3);
        });

        Assert.Equal(ExitCodes.Crashed, code);
        string log = Path.Combine(data, "crash-20261224-093005.log");
        Assert.Equal(log, guard.logPath);
        // `Assert.Single` over the non-empty lines fails if the stack or a second message also
        // reaches the error writer.
        Assert.Equal($"SpireCrowd: the game stopped on an unexpected error (InvalidOperationException: a role lost its group); the details are in {log}",
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        string text = File.ReadAllText(log);
        Assert.Contains("System.InvalidOperationException: a role lost its group", text);
        Assert.Contains("Fault.Here()", text);
        Assert.Contains("Broken.Update()", text);
        Assert.Contains("The profile was stored.", text);
        Assert.Equal("yes", StoredMark(data));
    }

    [Fact]
    public void A_second_crash_in_the_same_second_gets_a_log_of_its_own()
    {
        using var folder = new TempFolder();
        RunGuarded(folder, _ => Fault.Here());
        // The clock has not moved, so the plain name is already taken by the first log and this
        // one gets the suffix "-2".
        var (_, error, guard, data) = RunGuarded(folder, _ => Fault.Here());

        Assert.Equal(Path.Combine(data, "crash-20261224-093005-2.log"), guard.logPath);
        Assert.Contains(guard.logPath!, error);
        Assert.Equal(2, Directory.GetFiles(data, "crash-*.log").Length);
    }

    [Fact]
    public void A_fault_while_storing_is_logged_too_and_never_hides_the_first_error()
    {
        using var folder = new TempFolder();
        // An exception leaving a `finally` block replaces the one in flight. `guard.Store` must
        // therefore hold the `IOException` back, or "a role lost its group" would be lost.
        var (code, error, guard, _) = RunGuarded(folder, _ => Fault.Here(), store: () => throw new IOException("disk gone"));

        Assert.Equal(ExitCodes.Crashed, code);
        Assert.Contains("a role lost its group", error);
        string text = File.ReadAllText(guard.logPath!);
        Assert.Contains("Storing the profile failed too:", text);
        Assert.Contains("System.IO.IOException: disk gone", text);
        Assert.Contains("The profile was not stored.", text);
    }

    [Fact]
    public void A_clean_close_whose_store_fails_is_a_crash_not_a_success()
    {
        using var folder = new TempFolder();
        // The frames end well and the callback returns `ExitCodes.Ok`; the failed store alone has
        // to turn that into `Crashed`.
        var (code, error, guard, _) = RunGuarded(folder, host => host.Step(2), store: () => throw new IOException("disk gone"));

        Assert.Equal(ExitCodes.Crashed, code);
        Assert.Contains("while storing the profile", File.ReadAllText(guard.logPath!));
        Assert.Contains("IOException: disk gone", error);
    }

    [Fact]
    public void A_broken_data_file_ends_with_its_message_on_one_line_and_exit_4_without_a_crash_log()
    {
        using var folder = new TempFolder();
        // `InvalidDataException` is the type that marks broken game data. It gets its own exit
        // code and its message in full, with no stack or log.
        var (code, error, guard, data) = RunGuarded(folder, _ => throw new InvalidDataException("levels/level_03.json: \"towerLen\" must be a whole number, not \"28\""));

        Assert.Equal(ExitCodes.BadData, code);
        Assert.Equal("SpireCrowd: a game data file is broken: levels/level_03.json: \"towerLen\" must be a whole number, not \"28\"",
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Null(guard.logPath);
        Assert.Empty(Directory.GetFiles(data, "crash-*.log"));
    }

    [Fact]
    public void Without_a_writable_data_folder_the_log_goes_to_the_temporary_folder()
    {
        using var folder = new TempFolder();
        var file = folder.File("data");
        // A plain file at this path means no folder can be created there and no log written below
        // it.
        File.WriteAllText(file, "a file where the data folder should be");
        var error = new StringWriter();
        // The temporary folder is shared between runs, so a random offset of up to almost 14 hours
        // makes a clash with a leftover log name unlikely.
        var guard = new CrashGuard(file, error, () => At.AddSeconds(Random.Shared.Next(1, 50000)));

        int code = guard.Run(() => { Fault.Here(); return 0; });

        Assert.Equal(ExitCodes.Crashed, code);
        Assert.StartsWith(Path.GetTempPath(), guard.logPath);
        Assert.Contains(guard.logPath!, error.ToString());
        // This log lies outside `folder`, whose disposal would not remove it.
        File.Delete(guard.logPath!);
    }

    [SmallDiskFact]
    public void On_a_full_disk_the_log_goes_whole_to_the_temporary_folder_and_no_empty_log_stays_behind()
    {
        using var disk = new SmallDisk();
        string data = disk.File("data");
        // Made before the disk is filled, so the folder is there and the failure comes when the
        // log is written.
        Directory.CreateDirectory(data);
        disk.Fill();
        var error = new StringWriter();
        var guard = new CrashGuard(data, error, () => At.AddSeconds(Random.Shared.Next(1, 50000)));

        int code = guard.Run(() => { Fault.Here(); return 0; });

        Assert.Equal(ExitCodes.Crashed, code);
        // A log begun on the full disk must be removed again: `data` is the sole entry allowed to
        // remain.
        Assert.Equal(["data"], disk.Entries());
        Assert.StartsWith(Path.GetTempPath(), guard.logPath);
        Assert.Contains("System.InvalidOperationException: a role lost its group", File.ReadAllText(guard.logPath!));
        Assert.Contains(guard.logPath!, Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        File.Delete(guard.logPath!);
    }
}
