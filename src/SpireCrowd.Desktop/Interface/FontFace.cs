using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// One loaded font: its atlas texture and glyph metrics by code point. Holds only the code points asked for; asking
/// for more (<see cref="Want"/>) rebuilds the atlas before the next frame draws.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly byte[]? data;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly HashSet<int> wanted = new();
    private bool stale;
    private Font font;
    private bool owned;

    /// <summary>A face from font file bytes, rendered at <paramref name="baseSize"/> pixels.</summary>
    public FontFace(string name, byte[] data, int baseSize, IEnumerable<int> codepoints, FontTables? tables = null)
    {
        this.name = name;
        this.data = data;
        this.baseSize = baseSize;
        this.tables = tables;
        foreach (var c in codepoints)
            if (Covers(c)) wanted.Add(c);
        Load();
    }

    private readonly FontTables? tables;

    /// <summary>The font maps this code point to a glyph of its own (not only the missing-glyph box).</summary>
    public bool Covers(int codepoint) => tables is null ? !isDefault || codepoint is >= 32 and < 127 : tables.coverage.Contains(codepoint);

    /// <summary>How much larger than the asked size this face draws, so its letters match the main face's.</summary>
    public float sizeFactor { get; set; } = 1f;

    /// <summary>The baseline's depth below the line's top, as a share of the face's pixel size.</summary>
    public float baselineShare => tables?.baselinePerPixelSize ?? 0.8f;

    /// <summary>Bold text in this face is drawn twice, a hair apart (it has no bold face of its own).</summary>
    public bool fakeBold { get; set; }

    public FontTables? fontTables => tables;

    /// <summary>raylib's built-in bitmap font: always there, Latin only.</summary>
    public FontFace()
    {
        name = "raylib default";
        font = Raylib.GetFontDefault();
        baseSize = font.BaseSize;
        isDefault = true;
        Index();
    }

    public string name { get; }

    public int baseSize { get; }

    public bool isDefault { get; }

    /// <summary>The atlas loaded; false after a font file that raylib could not read.</summary>
    public bool ok => font.Texture.Id != 0 && font.GlyphCount > 0;

    public Texture2D texture => font.Texture;

    public int glyphPadding => font.GlyphPadding;

    public bool Has(int codepoint) => glyphIndex.ContainsKey(codepoint);

    /// <summary>Asks for a code point the face lacks; true when it will be added.</summary>
    public bool Want(int codepoint)
    {
        if (isDefault || data is null || glyphIndex.ContainsKey(codepoint) || !Covers(codepoint) || !wanted.Add(codepoint)) return false;
        stale = true;
        return true;
    }

    /// <summary>Rebuilds the atlas when code points were asked for since the last frame; true when it did.</summary>
    public bool Refresh()
    {
        if (!stale) return false;
        stale = false;
        Load();
        return true;
    }

    /// <summary>Metrics of a glyph; false when the face does not hold it.</summary>
    public bool TryGlyph(int codepoint, out GlyphInfo glyph, out Rectangle rec)
    {
        if (!glyphIndex.TryGetValue(codepoint, out int i))
        {
            glyph = default;
            rec = default;
            return false;
        }
        glyph = font.Glyphs[i];
        rec = font.Recs[i];
        return true;
    }

    private void Load()
    {
        if (owned) Raylib.UnloadFont(font);
        owned = false;
        var points = new int[wanted.Count];
        wanted.CopyTo(points);
        Array.Sort(points);
        font = Raylib.LoadFontFromMemory(".ttf", data!, baseSize, points, points.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            EngineLog.Warn($"font {name} could not be loaded; texts fall back to the built-in font");
            font = default;
            glyphIndex.Clear();
            return;
        }
        owned = true;
        MipChain.Add(ref font.Texture);
        Index();
    }

    private void Index()
    {
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++) glyphIndex.TryAdd(font.Glyphs[i].Value, i);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
        owned = false;
    }
}
