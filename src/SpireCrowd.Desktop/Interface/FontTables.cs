namespace SpireCrowd.Desktop;

/// <summary>
/// What the interface needs from a TrueType/OpenType font's own tables: which code points it really maps (cmap) and
/// its vertical metrics (head, hhea, OS/2), so faces of different fonts can be matched in size and baseline.
/// raylib renders a glyph for any code point asked for, blank when the font lacks it, so coverage is read here.
/// </summary>
public sealed class FontTables
{
    public CodepointSet coverage = CodepointSet.Empty;
    public int unitsPerEm = 1000;
    public int ascender = 800;
    public int descender = -200;
    /// <summary>Height of capital letters in font units; 0 when the font does not say.</summary>
    public int capHeight;

    /// <summary>Reads a single font (a collection's member already moved to the front); null when the data is not a font.</summary>
    public static FontTables? Read(byte[] data)
    {
        try
        {
            if (data.Length < 12) return null;
            int tables = U16(data, 4);
            var t = new FontTables();
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                if (rec + 16 > data.Length) return null;
                string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                int offset = (int)U32(data, rec + 8);
                switch (tag)
                {
                    case "head": t.unitsPerEm = Math.Max(16, U16(data, offset + 18)); break;
                    case "hhea":
                        t.ascender = S16(data, offset + 4);
                        t.descender = S16(data, offset + 6);
                        break;
                    case "OS/2":
                        if (U16(data, offset) >= 2) t.capHeight = S16(data, offset + 88);
                        break;
                    case "cmap": cmap = offset; break;
                }
            }
            if (cmap < 0) return null;
            t.coverage = ReadCmap(data, cmap);
            if (t.ascender - t.descender <= 0) (t.ascender, t.descender) = (t.unitsPerEm * 4 / 5, -t.unitsPerEm / 5);
            return t;
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>raylib sizes a face so that ascender minus descender fills its pixel size: the em's share of that.</summary>
    public float emPerPixelSize => (float)unitsPerEm / (ascender - descender);

    /// <summary>The baseline's depth below the top of the line box, as a share of the pixel size.</summary>
    public float baselinePerPixelSize => (float)ascender / (ascender - descender);

    private static CodepointSet ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }
        if (best < 0) return CodepointSet.Empty;
        return U16(d, best) == 12 ? Format12(d, best) : Format4(d, best);
    }

    private static CodepointSet Format12(byte[] d, int at)
    {
        long groups = U32(d, at + 12);
        var ranges = new List<(int, int)>((int)Math.Min(groups, 1 << 16));
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            int start = (int)U32(d, rec), end = (int)U32(d, rec + 4);
            long glyph = U32(d, rec + 8);
            // A group starting at glyph 0 maps its first code point to the missing-glyph box.
            if (glyph == 0) start++;
            if (start <= end) ranges.Add((start, end));
        }
        return new CodepointSet(ranges);
    }

    private static CodepointSet Format4(byte[] d, int at)
    {
        int segments = U16(d, at + 6) / 2;
        int endCodes = at + 14, startCodes = endCodes + 2 * segments + 2;
        int deltas = startCodes + 2 * segments, rangeOffsets = deltas + 2 * segments;
        var ranges = new List<(int, int)>();
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, endCodes + 2 * s), start = U16(d, startCodes + 2 * s);
            int delta = S16(d, deltas + 2 * s);
            int rangeAt = rangeOffsets + 2 * s, rangeOffset = U16(d, rangeAt);
            int runStart = -1;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = U16(d, rangeAt + rangeOffset + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    if (runStart < 0) runStart = c;
                }
                else if (runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            if (runStart >= 0) ranges.Add((runStart, Math.Min(end, 0xFFFE)));
        }
        return new CodepointSet(ranges);
    }

    private static int U16(byte[] d, int at) => d[at] << 8 | d[at + 1];

    private static int S16(byte[] d, int at) => (short)(d[at] << 8 | d[at + 1]);

    private static uint U32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);
}
