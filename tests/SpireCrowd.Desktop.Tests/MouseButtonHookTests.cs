/*
 * Checks how MouseButtonHook.Find locates a callback table in a block of pointer-sized words,
 * judging by which slots are filled and how near the pointers lie to a library address. Window
 * builds the block, each test pins it while Find scans it, and -1 is the answer when no single
 * table matches.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed unsafe class MouseButtonHookTests
{
    private const long Library = 0x4000_0000;

    /// <summary>A window's words: context pointers, then the callback table raylib fills, then other state.</summary>
    private static nint[] Window(int tableAt, int words = 64)
    {
        var w = new nint[words];
        for (int i = Math.Max(0, tableAt - 4); i < tableAt; i++) w[i] = (nint)(0x1000 + i * 8);
        // Five of the 17 slots stay zero and the other twelve point just below Library. The table
        // must fit, so 47 is the last start in 64 words.
        for (int i = 0; i < 17; i++)
            if (i is not (2 or 3 or 7 or 8 or 15)) w[tableAt + i] = (nint)(Library - 0x20000 + i * 0x40);
        return w;
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 0)]
    [InlineData(47, 47)]
    public void Finds_the_callback_table_by_its_shape(int at, int expected)
    {
        var w = Window(at);
        fixed (nint* p = w) Assert.Equal(expected, MouseButtonHook.Find(p, w.Length, (nint)Library));
    }

    [Fact]
    public void Pointers_far_from_the_library_are_not_the_table()
    {
        var w = Window(10);
        fixed (nint* p = w) Assert.Equal(-1, MouseButtonHook.Find(p, w.Length, (nint)(Library + 0x2000_0000)));
    }

    [Fact]
    public void A_table_with_its_empty_slots_filled_is_not_recognised()
    {
        var w = Window(10);
        // The added pointer is itself near the library, so only the broken pattern of empty slots
        // can cause the rejection.
        w[10 + 15] = (nint)Library;
        fixed (nint* p = w) Assert.Equal(-1, MouseButtonHook.Find(p, w.Length, (nint)Library));
    }

    [Fact]
    public void Two_tables_are_ambiguous_and_nothing_is_hooked()
    {
        var w = Window(5, 80);
        var second = Window(40, 80);
        Array.Copy(second, 40, w, 40, 17);
        fixed (nint* p = w) Assert.Equal(-1, MouseButtonHook.Find(p, w.Length, (nint)Library));
    }
}
