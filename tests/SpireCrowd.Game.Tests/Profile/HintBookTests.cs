/*
 * Checks the small JSON file that remembers which gameplay hints were already shown. HintBook.Load
 * reads it from a folder, MarkShown adds a name and writes the file, and a later Load must give
 * the same list. A file that cannot be read is moved aside under another name and play goes on
 * with an empty book. The tests work on real files in a temporary folder.
 */
using System.Text;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

public sealed class HintBookTests : IDisposable
{
    /// <summary>
    /// The random part also makes the file's path unique in the log. Nothing here resets EngineLog,
    /// so the tests find their own warnings by that path.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "spirecrowd-hints-" + Guid.NewGuid().ToString("N"));

    public HintBookTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The trailing underscore keeps the name from hiding System.IO.File, which the tests call.
    /// </summary>
    private string File_ => Path.Combine(folder, HintBook.FileName);

    [Fact]
    public void What_the_game_writes_loads_back_unchanged_with_names_it_does_not_know()
    {
        // A newer game's hint stays when this one adds its own.
        File.WriteAllText(File_, """{"version":1,"shown":["ladder","boost"]}""");
        var book = HintBook.Load(folder);
        Assert.Equal(["ladder", "boost"], book.Shown);
        book.MarkShown(HintBook.Gate);
        book.MarkShown(HintBook.Gate);
        string written = File.ReadAllText(File_);

        var again = HintBook.Load(folder);
        Assert.Equal(["ladder", "boost", "gate"], again.Shown);
        Assert.True(again.WasShown(HintBook.Gate));
        Assert.False(again.WasShown(HintBook.Idle));
        Assert.Equal(written, again.Text());
        // Neither a temporary file nor one set aside may be left after normal writes.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void No_file_is_a_book_with_nothing_shown_and_nothing_written_until_a_hint_shows()
    {
        var book = HintBook.Load(folder);
        Assert.Empty(book.Shown);
        Assert.False(File.Exists(File_));
        book.MarkShown(HintBook.Boost);
        Assert.Equal("""{"version":1,"shown":["boost"]}""", File.ReadAllText(File_));
    }

    /// <summary>
    /// Each row pairs a phrase the warning must contain with the file's content, given as bytes
    /// because one row is not valid UTF-8. Several sit just past a limit: 65 names against 64, 17
    /// KiB of padding against 16 KiB. The last row has balanced brackets and fails for its depth of
    /// 5000.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "not JSON", "{ shown: boost"u8.ToArray() },
        { "not a JSON object", """["boost"]"""u8.ToArray() },
        { "no whole \"version\"", """{"shown":["boost"]}"""u8.ToArray() },
        { "version 2, this game reads 1", """{"version":2,"shown":[]}"""u8.ToArray() },
        { "no \"shown\" list", """{"version":1,"shown":"boost"}"""u8.ToArray() },
        { "not a text", """{"version":1,"shown":["boost",7]}"""u8.ToArray() },
        { "of 0 characters", """{"version":1,"shown":[""]}"""u8.ToArray() },
        { "of 41 characters", Encoding.UTF8.GetBytes($$"""{"version":1,"shown":["{{new string('a', 41)}}"]}""") },
        { "more than 64 names", Encoding.UTF8.GetBytes("{\"version\":1,\"shown\":[" + string.Join(",", Enumerable.Range(0, 65).Select(i => $"\"h{i}\"")) + "]}") },
        { "larger than 16 KiB", Encoding.UTF8.GetBytes("{\"version\":1,\"shown\":[]," + new string(' ', 17 * 1024) + "}") },
        { "not valid UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'] },
        { "not JSON", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_or_hostile_file_is_moved_aside_untouched_named_in_a_warning_and_the_hints_show_again(string fault, byte[] bytes)
    {
        File.WriteAllBytes(File_, bytes);

        var book = HintBook.Load(folder);

        Assert.Empty(book.Shown);
        var aside = Assert.Single(Directory.GetFiles(folder, "hints-unreadable-*.json"));
        // Comparing bytes, not text, shows that the file was moved as it stood and not decoded and
        // written again.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var warning = Assert.Single(EngineLog.Recent, l => l.Contains(File_, StringComparison.Ordinal));
        Assert.Contains(fault, warning);
        Assert.Contains(Path.GetFileName(aside), warning);

        // The next hint starts a good file and leaves the set-aside one as it was.
        book.MarkShown(HintBook.Idle);
        // Proves that the move freed the original name: the new file loads with just the new hint.
        Assert.Equal(["idle"], HintBook.Load(folder).Shown);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_left_alone_and_the_game_plays_on()
    {
        // A folder under the file's name can be neither read nor replaced by a file. The hint must
        // still count as shown in memory, and loading plus marking may log this once, not twice.
        Directory.CreateDirectory(File_);
        File.WriteAllText(Path.Combine(File_, "keep.txt"), "mine");

        var book = HintBook.Load(folder);
        book.MarkShown(HintBook.Danger);

        Assert.True(book.WasShown(HintBook.Danger));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(File_, "keep.txt")));
        Assert.Single(EngineLog.Recent, l => l.Contains(File_, StringComparison.Ordinal) && l.Contains("is a folder", StringComparison.Ordinal));
    }
}
