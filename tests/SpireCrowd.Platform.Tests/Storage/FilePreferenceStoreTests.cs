/*
 * Checks that FilePreferenceStore keeps string values across restarts and survives damaged,
 * foreign, oversized or unwritable files. Changes gather in memory and reach disk on Flush or
 * EndOfFrame, with the previous main file kept as a .bak. On loading, a main file that fails its
 * checks is renamed aside with a .corrupt- name and the backup is tried next; if that fails too,
 * the store starts empty. Most tests write with one store, alter the files in a temporary folder,
 * then open a second store there to see what was really saved.
 */
using SpireCrowd.Tests;

namespace SpireCrowd.Platform.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private FilePreferenceStore NewStore() => new(temp.Path);

    /// <summary>
    /// Matches the files a store has set aside as unusable, whether they were the main file or the
    /// backup.
    /// </summary>
    private string[] SetAsideFiles() => Directory.GetFiles(temp.Path, "*.corrupt-*");

    /// <summary>
    /// The recent log is reached through a static member, so lines are filtered by this test's own
    /// folder to leave out those of other tests.
    /// </summary>
    private IEnumerable<string> LogLinesAboutThisFolder() => EngineLog.Recent.Where(l => l.Contains(temp.Path));

    /// <summary>Main holds "new", the backup holds "old": the state after two completed writes.</summary>
    private FilePreferenceStore TwoWrites()
    {
        var store = NewStore();
        store.SetString("level", "old");
        // Without this flush both values would merge into a single write and no backup holding
        // "old" would exist.
        store.Flush();
        store.SetString("level", "new");
        store.Flush();
        return store;
    }

    [Fact]
    public void Values_survive_into_a_new_store_instance()
    {
        var first = NewStore();
        first.SetString("plain", "1");
        first.SetString("tricky", "quote\" backslash\\ newline\n tab\t ünïcødé 🎮 </script>");
        first.SetString("empty", "");
        first.SetString("gone", "x");
        // Deleted before the first flush, so the key must not reach the file at all.
        first.DeleteKey("gone");
        first.Flush();

        var second = NewStore();
        Assert.Equal("1", second.GetString("plain"));
        Assert.Equal("quote\" backslash\\ newline\n tab\t ünïcødé 🎮 </script>", second.GetString("tricky"));
        Assert.Equal("", second.GetString("empty"));
        // An empty string is a stored value, unlike a deleted key, for which HasKey is false and
        // GetString gives null or the fallback.
        Assert.True(second.HasKey("empty"));
        Assert.False(second.HasKey("gone"));
        Assert.Null(second.GetString("gone"));
        Assert.Equal("fallback", second.GetString("gone", "fallback"));

        second.DeleteAll();
        // DeleteAll is a pending change like any other and needs a write before a new store can
        // see it.
        second.Flush();
        Assert.False(NewStore().HasKey("plain"));
    }

    [Fact]
    public void The_changes_of_one_frame_become_one_write()
    {
        var store = NewStore();
        for (int i = 0; i < 50; i++) store.SetString("score", i.ToString());
        store.SetString("other", "a");
        store.DeleteKey("other");
        // Setting and deleting only change memory; nothing is written until the frame ends or
        // Flush is called.
        Assert.Equal(0, store.WriteCount);

        store.EndOfFrame();
        Assert.Equal(1, store.WriteCount);

        // Quiet frames and unchanged values write nothing.
        store.EndOfFrame();
        // The loop above ended on "49", so this sets the value already held and must not count as
        // a change.
        store.SetString("score", "49");
        store.EndOfFrame();
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal("49", NewStore().GetString("score"));
    }

    [Fact]
    public void The_runtime_writes_facade_changes_once_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(new PlatformSettings { DataFolder = temp.Path, LogToConsole = false });
        // Takes the runtime's own store, because the static facade is not where the test reads its
        // write count.
        var store = Assert.IsType<FilePreferenceStore>(host.Runtime.preferences);
        for (int i = 0; i < 10; i++) Preferences.SetString("coins", (i * 10).ToString());
        // The facade must return the latest value even while it is still waiting to be written.
        Assert.Equal("90", Preferences.GetString("coins"));
        Assert.Equal(0, store.WriteCount);

        host.Step();
        Assert.Equal(1, store.WriteCount);
        host.Step(5);
        Assert.Equal(1, store.WriteCount);

        Preferences.SetString("coins", "7");
        // Save writes at once, without waiting for the next step to end the frame.
        Preferences.Save();
        Assert.Equal(2, store.WriteCount);
        Assert.Equal("7", NewStore().GetString("coins"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_good_file_as_the_backup()
    {
        TwoWrites();
        var main = File.ReadAllText(temp.File(FilePreferenceStore.FileName));
        var backup = File.ReadAllText(temp.File(FilePreferenceStore.FileName + ".bak"));
        Assert.Contains("new", main);
        Assert.Contains("old", backup);
        // A finished write leaves no temporary file, as it has been renamed into place.
        Assert.False(File.Exists(temp.File(FilePreferenceStore.FileName + ".tmp")));
    }

    [Fact]
    public void A_store_written_again_shorter_reads_back_as_written()
    {
        // One store reuses its encoding room from write to write: nothing of a longer file may linger in a shorter one.
        var store = NewStore();
        // Makes the first file over 5000 bytes long, so leftovers after the short second one would
        // break its JSON or its checksum.
        store.SetString("long", new string('x', 5000));
        store.SetString("keep", "1");
        store.Flush();
        store.DeleteKey("long");
        store.SetString("keep", "2");
        store.Flush();

        var again = NewStore();
        Assert.False(again.HasKey("long"));
        Assert.Equal("2", again.GetString("keep"));
        // A file with leftovers might still yield the right value from the backup, so the lack of
        // a set-aside file shows that the main one was good.
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.Contains(".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lone_delete_is_written()
    {
        var first = NewStore();
        first.SetString("keep", "1");
        first.SetString("gone", "x");
        first.Flush();

        var second = NewStore();
        // The delete is this store's first call and only change. The stored values must be loaded
        // before the write, or "keep" would be lost along with "gone".
        second.DeleteKey("gone");
        second.EndOfFrame();
        Assert.Equal(1, second.WriteCount);
        var third = NewStore();
        Assert.False(third.HasKey("gone"));
        Assert.Equal("1", third.GetString("keep"));
    }

    [Fact]
    public void The_first_write_after_reopening_keeps_the_previous_file_as_the_backup()
    {
        var first = NewStore();
        first.SetString("level", "old");
        first.Flush();

        // This store has written nothing yet, so the backup has to come from the file already on
        // disk, not from anything it remembers.
        var second = NewStore();
        second.SetString("level", "new");
        second.Flush();
        Assert.Contains("\"new\"", File.ReadAllText(temp.File(FilePreferenceStore.FileName)));
        Assert.Contains("\"old\"", File.ReadAllText(temp.File(FilePreferenceStore.FileName + ".bak")));
    }

    [Fact]
    public void A_value_set_before_the_first_read_is_kept_beside_the_stored_ones()
    {
        var first = NewStore();
        first.SetString("stored", "1");
        first.Flush();

        var second = NewStore();
        // Set before anything has been read from this store. Loading the file must add "stored"
        // without dropping "early", and the flush must write both.
        second.SetString("early", "2");
        Assert.Equal("2", second.GetString("early"));
        Assert.Equal("1", second.GetString("stored"));
        second.Flush();
        var third = NewStore();
        Assert.Equal("2", third.GetString("early"));
        Assert.Equal("1", third.GetString("stored"));
    }

    [Fact]
    public void A_file_of_an_unknown_format_is_refused_and_kept_aside()
    {
        TwoWrites();
        string main = temp.File(FilePreferenceStore.FileName);
        // A later build's file, intact and well signed, but of a format this build cannot know.
        string future = File.ReadAllText(main).Replace("\"format\":1", "\"format\":2");
        // Makes sure the replacement took place. The checksum covers only the values, so it still
        // matches and the format number alone is what gets the file refused.
        Assert.Contains("\"format\":2", future);
        File.WriteAllText(main, future);

        var store = NewStore();
        // The value comes from the backup, since the main file was refused.
        Assert.Equal("old", store.GetString("level"));
        var aside = Assert.Single(SetAsideFiles());
        Assert.Equal(future, File.ReadAllText(aside));
        Assert.Contains(LogLinesAboutThisFolder(), l => l.Contains("unknown format 2"));

        store.SetString("level", "newer");
        store.EndOfFrame();
        Assert.Equal("newer", NewStore().GetString("level"));
        // Later writes must leave the file set aside untouched, so the newer build's data can
        // still be recovered.
        Assert.Equal(future, File.ReadAllText(aside));
    }

    /// <summary>
    /// The states a crash or a failing disk can leave the folder in; the test below builds each
    /// from a good pair of files.
    /// </summary>
    public enum Crash { LeftoverTemp, MainTruncated, MainZeroFilled, MainEmpty, MainBitFlipped, MainMissing }

    [Theory]
    [InlineData(Crash.LeftoverTemp, "new")]
    [InlineData(Crash.MainTruncated, "old")]
    [InlineData(Crash.MainZeroFilled, "old")]
    [InlineData(Crash.MainEmpty, "old")]
    [InlineData(Crash.MainBitFlipped, "old")]
    [InlineData(Crash.MainMissing, "old")]
    public void A_write_cut_off_by_a_crash_leaves_a_store_that_loads(Crash crash, string expected)
    {
        // Starts with "new" in the main file and "old" in the backup, so the value read tells
        // which of the two was used.
        TwoWrites();
        string main = temp.File(FilePreferenceStore.FileName);
        byte[] good = File.ReadAllBytes(main);
        switch (crash)
        {
            case Crash.LeftoverTemp:
                // Killed while writing the next store: the rename never happened.
                File.WriteAllBytes(main + ".tmp", good[..(good.Length / 2)]);
                break;
            case Crash.MainTruncated:
                // Losing the last 7 bytes leaves JSON that never closes.
                File.WriteAllBytes(main, good[..(good.Length - 7)]);
                break;
            case Crash.MainZeroFilled:
                // Keeps the length right and the content blank, so a check of the size alone would
                // not notice.
                File.WriteAllBytes(main, new byte[good.Length]);
                break;
            case Crash.MainEmpty:
                File.WriteAllBytes(main, []);
                break;
            case Crash.MainBitFlipped:
                // Still valid JSON, but the value no longer matches its checksum.
                File.WriteAllText(main, File.ReadAllText(main).Replace("\"new\"", "\"mew\""));
                break;
            case Crash.MainMissing:
                File.Delete(main);
                break;
        }

        var store = NewStore();
        Assert.Equal(expected, store.GetString("level"));
        // The leftover is already gone after the first read, before this store has written
        // anything.
        Assert.False(File.Exists(main + ".tmp"));
        // A leftover temporary file does not harm the main one, and a missing main file leaves
        // nothing to set aside. The other four cases set aside exactly one file.
        bool mainWasBad = crash is not (Crash.LeftoverTemp or Crash.MainMissing);
        Assert.Equal(mainWasBad ? 1 : 0, SetAsideFiles().Length);
        // Falling back to the backup loses only the last write, so it must not be logged as an
        // error.
        Assert.DoesNotContain(LogLinesAboutThisFolder(), l => l.StartsWith("error:"));

        // The first frame puts a good main file back.
        store.EndOfFrame();
        var reopened = NewStore();
        Assert.Equal(expected, reopened.GetString("level"));
        Assert.True(File.Exists(main));
    }

    [Fact]
    public void When_store_and_backup_are_both_unreadable_it_starts_empty_and_keeps_the_files()
    {
        TwoWrites();
        string main = temp.File(FilePreferenceStore.FileName);
        // The odd length of 300 lets the asserts below recognize this file after it has been
        // renamed.
        File.WriteAllBytes(main, new byte[300]);
        // The backup breaks off inside a string, so neither file can be loaded.
        File.WriteAllText(main + ".bak", "{\"format\":1,\"values\":{\"level\":\"ol");

        var store = NewStore();
        Assert.False(store.HasKey("level"));
        Assert.Contains(LogLinesAboutThisFolder(), l => l.StartsWith("error:") && l.Contains("starting with empty preferences"));
        var aside = SetAsideFiles();
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllBytes(f).Length == 300);

        // A fresh store is written beside the kept files.
        store.SetString("level", "fresh");
        store.EndOfFrame();
        Assert.Equal("fresh", NewStore().GetString("level"));
        // The fresh write neither removes the two kept files nor adds a third.
        Assert.Equal(2, SetAsideFiles().Length);
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        string nested = Path.Combine(temp.Path, "a", "b");
        var store = new FilePreferenceStore(nested);
        store.SetString("k", "v");
        store.Flush();
        Assert.Equal("v", new FilePreferenceStore(nested).GetString("k"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_values_in_memory_and_logs_once()
    {
        // A folder "inside" a regular file can be neither created nor written, even by root.
        File.WriteAllText(temp.File("blocker"), "");
        var store = new FilePreferenceStore(Path.Combine(temp.Path, "blocker", "data"));

        store.SetString("k", "v");
        store.EndOfFrame();
        store.SetString("k", "w");
        store.EndOfFrame();
        // The third failed attempt in a row, after two frame ends. Together they may log only one
        // line, and WriteCount stays 0 because it counts only writes that succeeded.
        store.Flush();

        Assert.Equal("w", store.GetString("k"));
        Assert.Equal(0, store.WriteCount);
        Assert.Single(LogLinesAboutThisFolder(), l => l.Contains("cannot write"));
    }

    /// <summary>A store file with <paramref name="values"/> (the raw JSON object) and its checksum, as the store would sign it.</summary>
    private static byte[] Signed(byte[] values)
    {
        // The hash covers the raw bytes of the values object only. Working on bytes and not on a
        // string lets a test sign content that is not valid UTF-8.
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(values));
        return [.. "{\"format\":1,\"values\":"u8, .. values, .. ",\"sha256\":\""u8, .. System.Text.Encoding.ASCII.GetBytes(hash), .. "\"}"u8];
    }

    [Fact]
    public void A_store_saved_with_a_byte_order_mark_loads_as_it_is_and_is_written_back_without_one()
    {
        var first = NewStore();
        first.SetString("level", "7");
        first.SetString("name", "ünïcødé 🎮");
        first.Flush();
        string main = temp.File(FilePreferenceStore.FileName);
        byte[] written = File.ReadAllBytes(main);
        // Puts the three mark bytes in front, as a text editor might. The checksum does not cover
        // them, so the file must load without a warning.
        File.WriteAllBytes(main, [0xEF, 0xBB, 0xBF, .. written]);

        var store = NewStore();
        Assert.Equal(("7", "ünïcødé 🎮"), (store.GetString("level"), store.GetString("name")));
        Assert.Empty(SetAsideFiles());
        Assert.DoesNotContain(LogLinesAboutThisFolder(), l => l.StartsWith("warning:") || l.StartsWith("error:"));

        store.SetString("level", "8");
        store.Flush();
        // "8" is as long as "7", so equal lengths mean the mark was not written back; with it the
        // file would be 3 bytes longer.
        Assert.Equal(written.Length, File.ReadAllBytes(main).Length);
        Assert.Equal("8", NewStore().GetString("level"));
    }

    public static TheoryData<string, byte[]> NotUnicode() => new()
    {
        { "a lone high surrogate in a value", "{\"useInfo\":\"\\ud800\"}"u8.ToArray() },
        { "a lone low surrogate in a key", "{\"\\udc00x\":\"1\"}"u8.ToArray() },
        { "a high surrogate without its low half", "{\"k\":\"\\ud83c\\u0041\"}"u8.ToArray() },
        { "a byte that is not UTF-8 in a value", [.. "{\"k\":\"a"u8, 0xC3, .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(NotUnicode))]
    public void A_signed_store_holding_text_that_is_not_unicode_is_set_aside_and_a_fresh_one_starts(string what, byte[] values)
    {
        string main = temp.File(FilePreferenceStore.FileName);
        // Signed correctly, so the checksum passes and only the check of the text itself can
        // refuse the file.
        byte[] file = Signed(values);
        File.WriteAllBytes(main, file);

        var store = NewStore();

        // Passes the case's description as the failure message, since the raw bytes would say
        // little.
        Assert.False(store.HasKey("k"), what);
        Assert.Empty(store.Snapshot());
        var aside = Assert.Single(SetAsideFiles());
        Assert.Equal(file, File.ReadAllBytes(aside));
        // An error here, unlike a recovery from backup: there is no .bak to fall back on, so the
        // values are lost to the store.
        Assert.Contains(LogLinesAboutThisFolder(), l => l.StartsWith("error:") && l.Contains("not valid Unicode text"));

        // The fresh store is kept as any other.
        store.SetString("k", "fresh");
        store.Flush();
        Assert.Equal("fresh", NewStore().GetString("k"));
    }

    /// <summary>
    /// Endless has no end to reach, while PastTheBound is a regular file one byte over the limit.
    /// </summary>
    public enum Huge { Endless, PastTheBound }

    [Theory]
    [InlineData(Huge.Endless)]
    [InlineData(Huge.PastTheBound)]
    public void A_store_far_larger_than_any_real_one_is_set_aside_unread_and_a_fresh_one_starts(Huge how)
    {
        string main = temp.File(FilePreferenceStore.FileName);
        // A link to a device that gives zeros without end; reading it whole would never finish.
        if (how == Huge.Endless) File.CreateSymbolicLink(main, "/dev/zero");
        else
        {
            // A signed store padded past the bound: it would load but for its size.
            using var f = new FileStream(main, FileMode.CreateNew);
            // The file is closed at the end of this block, before the store opens it.
            f.Write(Signed("{\"k\":\"v\"}"u8.ToArray()));
            // Extends the file to one byte past the limit, the smallest size that must be refused.
            f.SetLength(FilePreferenceStore.MaxFileBytes + 1);
        }

        var store = NewStore();

        Assert.Empty(store.Snapshot());
        // Only the number of files is checked, because reading the endless one here would hang the
        // test.
        Assert.Single(SetAsideFiles());
        Assert.Contains(LogLinesAboutThisFolder(), l => l.StartsWith("error:") && l.Contains("larger than 16 MiB"));
        store.SetString("k", "fresh");
        store.Flush();
        Assert.Equal("fresh", NewStore().GetString("k"));
    }

    [SmallDiskFact]
    public void A_full_disk_keeps_the_stored_file_and_the_values_in_memory_with_one_warning_and_leaves_no_temporary_file()
    {
        using var disk = new SmallDisk();
        string data = disk.File("data");
        var first = new FilePreferenceStore(data);
        first.SetString("level", "3");
        first.Flush();
        // Taken before the disk fills, to show later that failed writes changed no byte of the
        // stored file.
        byte[] stored = File.ReadAllBytes(Path.Combine(data, FilePreferenceStore.FileName));
        disk.Fill();

        var store = new FilePreferenceStore(data);
        // A value far larger than the room left, written twice.
        store.SetString("level", new string('4', 100_000));
        // This write and the flush below both fail for lack of room, yet only one warning may be
        // logged for the two.
        store.EndOfFrame();
        store.SetString("level", new string('5', 100_000));
        store.Flush();

        Assert.Equal(new string('5', 100_000), store.GetString("level"));
        Assert.Single(EngineLog.Recent, l => l.Contains(data) && l.StartsWith("warning:") && l.Contains("cannot write"));
        // Lists the whole disk: no half-written temporary file remains to take up room, and there
        // is no backup because only one write ever succeeded.
        Assert.Equal([$"data", $"data/{FilePreferenceStore.FileName}"], disk.Entries());
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(data, FilePreferenceStore.FileName)));

        // Room again: the next change is written.
        disk.Free();
        // The same store must try again after its failures, without being reopened.
        store.SetString("level", "6");
        store.Flush();
        Assert.Equal("6", new FilePreferenceStore(data).GetString("level"));
    }
}
