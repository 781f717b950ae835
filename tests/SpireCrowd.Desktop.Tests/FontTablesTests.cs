/*
 * Checks how FontTables.Read turns raw font bytes into coverage and metrics, with no font needed
 * on the machine. Font assembles a small file in memory around character maps made by Format4 or
 * Format12, while Put16 and Put32 write its numbers high byte first. The tests read that file back
 * and compare characters or metrics with the values planted here. The last test skips the bytes
 * and compares two hand-filled tables through FontLibrary.SizeFactor.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class FontTablesTests
{
    /// <summary>A font file with only the tables read here: head, hhea, OS/2 and a cmap with the given subtables.</summary>
    private static byte[] Font(params (int platform, int encoding, byte[] subtable)[] cmaps)
    {
        // Fields not written here stay zero. The metrics test expects exactly these planted
        // numbers, so change both together.
        var head = new byte[54];
        Put16(head, 18, 2048);
        var hhea = new byte[36];
        Put16(hhea, 4, 1900);
        // -500 is stored as 0xFE0C, its 16-bit two's complement; without unchecked this constant
        // cast would not compile.
        Put16(hhea, 6, unchecked((ushort)-500));
        var os2 = new byte[96];
        Put16(os2, 0, 4);
        Put16(os2, 88, 1456);
        var cmap = new List<byte>();
        cmap.AddRange([0, 0, 0, (byte)cmaps.Length]);
        // Subtable offsets count from the start of cmap, past 4 header bytes and 8 per record: a
        // lone subtable begins at 12, the first of two at 20.
        int at = 4 + 8 * cmaps.Length;
        foreach (var (p, e, sub) in cmaps)
        {
            cmap.AddRange([0, (byte)p, 0, (byte)e, (byte)(at >> 24), (byte)(at >> 16), (byte)(at >> 8), (byte)at]);
            at += sub.Length;
        }
        foreach (var (_, _, sub) in cmaps) cmap.AddRange(sub);
        var tables = new (string tag, byte[] data)[] { ("OS/2", os2), ("cmap", cmap.ToArray()), ("head", head), ("hhea", hhea) };
        var file = new List<byte>(new byte[12 + 16 * tables.Length]);
        var bytes = file.ToArray();
        Put16(bytes, 4, tables.Length);
        file = new List<byte>(bytes);
        for (int i = 0; i < tables.Length; i++)
        {
            // Offsets count from the start of the file. The header and four records reserve 12 +
            // 16 * 4 = 76 bytes, so OS/2 lands at 76 and cmap at 76 + 96 = 172; the offset must be
            // taken before the data is appended.
            int offset = file.Count;
            var rec = new byte[16];
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag).CopyTo(rec, 0);
            Put32(rec, 8, offset);
            Put32(rec, 12, tables[i].data.Length);
            for (int k = 0; k < 16; k++) file[12 + 16 * i + k] = rec[k];
            file.AddRange(tables[i].data);
        }
        return file.ToArray();
    }

    /// <summary>Format 4: 'A'..'C' by delta; 'a'..'d' through the glyph array, with 'b' unmapped; the closing segment.</summary>
    private static byte[] Format4()
    {
        int segs = 3;
        var s = new byte[16 + 8 * segs + 2 * 4];
        Put16(s, 0, 4);
        Put16(s, 2, s.Length);
        Put16(s, 6, segs * 2);
        // With three segments these come to 14, 22, 28, 34 and 40; the extra 2 before the starts
        // leaves room for the format's padding field.
        int ends = 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs, glyphs = ranges + 2 * segs;
        ushort[] end = ['C', 'd', 0xFFFF], start = ['A', 'a', 0xFFFF];
        // Glyph = character + delta, modulo 65536: 'A' gives 65 - 60 = 5, while 0xFFFF + 1 wraps
        // to 0, the missing glyph, so the closing segment covers nothing.
        short[] delta = [-60, 0, 1];
        for (int i = 0; i < segs; i++)
        {
            Put16(s, ends + 2 * i, end[i]);
            Put16(s, starts + 2 * i, start[i]);
            Put16(s, deltas + 2 * i, unchecked((ushort)delta[i]));
        }
        // The second segment reads the glyph array that follows the range offsets.
        Put16(s, ranges + 2, glyphs - (ranges + 2));
        // One glyph each for 'a' to 'd'; the 0 leaves 'b' uncovered though it lies inside its
        // segment.
        Put16(s, glyphs, 10);
        Put16(s, glyphs + 2, 0);
        Put16(s, glyphs + 4, 12);
        Put16(s, glyphs + 6, 13);
        return s;
    }

    private static byte[] Format12(params (int start, int end, int glyph)[] groups)
    {
        var s = new byte[16 + 12 * groups.Length];
        Put16(s, 0, 12);
        Put32(s, 4, s.Length);
        Put32(s, 12, groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            Put32(s, 16 + 12 * i, groups[i].start);
            Put32(s, 20 + 12 * i, groups[i].end);
            Put32(s, 24 + 12 * i, groups[i].glyph);
        }
        return s;
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('C', true)]
    [InlineData('D', false)]
    [InlineData('a', true)]
    [InlineData('b', false)]
    [InlineData('d', true)]
    [InlineData('e', false)]
    [InlineData(0xFFFF, false)]
    public void Format_4_coverage_leaves_out_what_maps_to_the_missing_glyph(int codepoint, bool covered)
    {
        var t = FontTables.Read(Font((3, 1, Format4())))!;
        Assert.Equal(covered, t.coverage.Contains(codepoint));
    }

    [Theory]
    [InlineData(0xAC00, true)]
    [InlineData(0xD7A3, true)]
    [InlineData(0xD7A4, false)]
    [InlineData(0x20000, true)]
    [InlineData(0x1F600, false)]
    [InlineData(0x3040, false)]
    [InlineData(0x3041, true)]
    public void Format_12_is_preferred_and_covers_beyond_the_basic_plane(int codepoint, bool covered)
    {
        // The third group starts at glyph 0, so 0x3040 maps to the missing glyph and 0x3041 to
        // glyph 1. 'A' is only in the format 4 map, so its absence shows that the two maps are not
        // merged.
        var t = FontTables.Read(Font((3, 1, Format4()), (3, 10, Format12((0xAC00, 0xD7A3, 100), (0x20000, 0x2A6DF, 20000), (0x3040, 0x3096, 0)))))!;
        Assert.Equal(covered, t.coverage.Contains(codepoint));
        Assert.False(t.coverage.Contains('A'));
    }

    [Fact]
    public void Metrics_come_from_head_hhea_and_os2()
    {
        // The line height is 1900 + 500 = 2400 units, the divisor of both ratios below.
        var t = FontTables.Read(Font((3, 1, Format4())))!;
        Assert.Equal((2048, 1900, -500, 1456), (t.unitsPerEm, t.ascender, t.descender, t.capHeight));
        Assert.Equal(2048f / 2400f, t.emPerPixelSize, 4);
        Assert.Equal(1900f / 2400f, t.baselinePerPixelSize, 4);
    }

    /// <summary>
    /// The second case claims 40 tables in its header but ends after 12 bytes, before any table
    /// record.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 40, 0, 0, 0, 0, 0, 0 })]
    public void Data_that_is_not_a_font_reads_as_none(byte[] data)
    {
        Assert.Null(FontTables.Read(data));
    }

    [Fact]
    public void Faces_match_by_capital_height_when_both_fonts_give_it_else_by_em()
    {
        var main = new FontTables { unitsPerEm = 2048, ascender = 1901, descender = -483, capHeight = 1493 };
        var cjk = new FontTables { unitsPerEm = 1000, ascender = 1160, descender = -288, capHeight = 733 };
        // Capital height over line height is 1493 / 2384 = 0.626 against 733 / 1448 = 0.506, a
        // factor of about 1.237. Clearing one font's capital height is enough to switch to the em,
        // which gives about 1.244.
        float byCaps = FontLibrary.SizeFactor(main, cjk);
        Assert.Equal(1493f / 2384f / (733f / 1448f), byCaps, 4);
        main.capHeight = 0;
        Assert.Equal(2048f / 2384f / (1000f / 1448f), FontLibrary.SizeFactor(main, cjk), 4);
    }

    private static void Put16(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 8);
        b[at + 1] = (byte)v;
    }

    private static void Put32(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
