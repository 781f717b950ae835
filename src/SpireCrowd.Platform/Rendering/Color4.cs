/*
 * Carries a colour as four floats and converts it to and from hex text. FromHex packs the digits
 * into one uint with red in the top byte and alpha in the lowest, TryFromHex wraps it for input
 * that may be malformed, and ToHex writes eight digits that FromHex can read back.
 */
using System.Globalization;

namespace SpireCrowd.Platform;

/// <summary>A linear RGBA colour, each channel 0..1.</summary>
public record struct Color4(float r, float g, float b, float a = 1f)
{
    public static Color4 white => new(1f, 1f, 1f, 1f);
    public static Color4 black => new(0f, 0f, 0f, 1f);
    public static Color4 clear => new(0f, 0f, 0f, 0f);
    public static Color4 red => new(1f, 0f, 0f, 1f);
    public static Color4 green => new(0f, 1f, 0f, 1f);
    public static Color4 blue => new(0f, 0f, 1f, 1f);
    public static Color4 yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Color4 cyan => new(0f, 1f, 1f, 1f);
    public static Color4 magenta => new(1f, 0f, 1f, 1f);
    public static Color4 gray => new(0.5f, 0.5f, 0.5f, 1f);

    public Color4 WithAlpha(float alpha) => this with { a = alpha };

    public static Color4 operator *(Color4 x, Color4 y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha along with the colour and clamps nothing, so results may leave 0..1.
    /// </summary>
    public static Color4 operator *(Color4 x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    /// <summary>Straight interpolation, t clamped to [0, 1].</summary>
    public static Color4 Lerp(Color4 x, Color4 y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out).</summary>
    public static Color4 FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        // The length is checked separately because TryParse alone would also accept shorter runs
        // such as "FFF".
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour");
        // Makes room for an opaque alpha byte: FF8000 becomes FF8000FF, so both forms unpack alike
        // below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static bool TryFromHex(string? hex, out Color4 color)
    {
        // On failure the caller gets false and white.
        color = white;
        if (hex is null) return false;
        try { color = FromHex(hex); return true; }
        catch (FormatException) { return false; }
    }

    public string ToHex()
    {
        // Clamping first keeps each channel within two digits; 0.5 gives 127.5, which rounds to
        // 128, written 80.
        static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    }
}
