/*
 * Lays out a single line of text in one face by stepping a pen along the advances from TextCache.
 * DrawCentered measures the text to find its left edge, then Draw runs Line once for the shade and
 * once for the text. Line opens one quad batch on the face's texture, and Glyph only adds vertices
 * to it.
 */
using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>Short host texts (overlays, notes, the debug panel) drawn straight from characters, without layout or allocation.</summary>
public static class OverlayText
{
    public static float Measure(FontFace face, ReadOnlySpan<char> text, float size)
    {
        float scale = size / face.baseSize, w = 0f;
        foreach (char c in text) w += TextCache.Advance(face, c) * scale;
        return w;
    }

    /// <summary>Draws with the top left at (x, y); a dark halo keeps it readable over anything.</summary>
    public static void Draw(FontFace face, ReadOnlySpan<char> text, float x, float y, float size, Color color, bool halo = true)
    {
        if (halo)
        {
            // The shade's alpha follows the text's, so both fade together: 200 gives 110.
            var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
            float o = MathF.Max(1f, size * 0.06f);
            Line(face, text, x + o, y + o, size, shade);
        }
        Line(face, text, x, y, size, color);
    }

    public static void DrawCentered(FontFace face, ReadOnlySpan<char> text, Vector2 centre, float size, Color color, bool halo = true)
        => Draw(face, text, centre.X - Measure(face, text, size) * 0.5f, centre.Y - size * 0.6f, size, color, halo);

    private static void Line(FontFace face, ReadOnlySpan<char> text, float x, float y, float size, Color color)
    {
        float scale = size / face.baseSize;
        float pad = face.glyphPadding;
        var tex = face.texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (char c in text)
        {
            // A character without a glyph borrows the one for '?'; if that is missing too, it is
            // skipped and the pen stays put.
            if (!face.TryGlyph(c, out var g, out var rec) && !face.TryGlyph('?', out g, out rec)) continue;
            // Spaces and control characters add no quad but still move the pen below.
            if (c > ' ') Glyph(tex, g, rec, pad, x, y, scale);
            x += TextCache.Advance(face, c) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One glyph's quad, its cell's top left at (x, top); inside a Quads batch on the glyph's texture.</summary>
    internal static void Glyph(Texture2D tex, GlyphInfo g, Rectangle rec, float pad, float x, float top, float scale)
    {
        // The cell is widened by the padding on each side: with pad 4, scale 0.5, offset 2 and
        // width 10, the quad starts at x - 1 and is 9 wide.
        float dx = x + (g.OffsetX - pad) * scale, dy = top + (g.OffsetY - pad) * scale;
        float dw = (rec.Width + 2f * pad) * scale, dh = (rec.Height + 2f * pad) * scale;
        float s0 = (rec.X - pad) / tex.Width, t0 = (rec.Y - pad) / tex.Height;
        float s1 = (rec.X + rec.Width + pad) / tex.Width, t1 = (rec.Y + rec.Height + pad) / tex.Height;
        Rlgl.TexCoord2f(s0, t0); Rlgl.Vertex2f(dx, dy);
        Rlgl.TexCoord2f(s0, t1); Rlgl.Vertex2f(dx, dy + dh);
        Rlgl.TexCoord2f(s1, t1); Rlgl.Vertex2f(dx + dw, dy + dh);
        Rlgl.TexCoord2f(s1, t0); Rlgl.Vertex2f(dx + dw, dy);
    }
}
