using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>Host texts in any script: each glyph in the face the library picks for it, on one baseline.</summary>
public static class OverlayScriptText
{
    public static float Measure(FontLibrary fonts, string text, float size, bool bold)
    {
        float w = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var face = fonts.FaceFor(rune.Value, bold);
            w += TextCache.Advance(face, rune.Value) * size * face.sizeFactor / face.baseSize;
        }
        return w;
    }

    /// <summary>Draws centred on <paramref name="centre"/>; glyphs a face still lacks are asked for and appear from the next frame.</summary>
    /// <param name="halo">A dark shade under the text keeps it readable over anything.</param>
    public static void DrawCentered(FontLibrary fonts, string text, Vector2 centre, float size, Color color, bool bold, bool halo = false)
    {
        if (halo)
        {
            float o = MathF.Max(1f, size * 0.06f);
            Line(fonts, text, centre + new Vector2(o, o), size, new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f)), bold);
        }
        Line(fonts, text, centre, size, color, bold);
    }

    private static void Line(FontLibrary fonts, string text, Vector2 centre, float size, Color color, bool bold)
    {
        float x = centre.X - Measure(fonts, text, size, bold) * 0.5f;
        float baselineY = centre.Y - size * 0.6f + fonts.Primary(bold).baselineShare * size;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            var face = fonts.FaceFor(cp, bold);
            float pixels = size * face.sizeFactor, scale = pixels / face.baseSize;
            if (cp > ' ')
            {
                if (!face.Has(cp)) face.Want(cp);
                else if (face.TryGlyph(cp, out var g, out var rec))
                {
                    var tex = face.texture;
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    OverlayText.Glyph(tex, g, rec, face.glyphPadding, x, baselineY - face.baselineShare * pixels, scale);
                    Rlgl.End();
                }
            }
            x += TextCache.Advance(face, cp) * scale;
        }
        Rlgl.SetTexture(0);
    }
}
