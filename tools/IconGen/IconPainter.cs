/*
 * Paints the icon by formula, without a graphics library. Paint walks the pixels, asks At for the
 * colour at sixteen points inside each and averages them into row-by-row RGBA bytes, the layout
 * PngWriter.Encode reads. At works in coordinates from 0 to 1, so the picture scales with the size
 * asked for. It tests the shapes from front to back and the first hit decides, so the order of the
 * tests is the order of the layers.
 */
namespace SpireCrowd.Tools.IconGen;

/// <summary>
/// The icon: a cream tower banded every few layers, a red block on its side and three blue figures at its foot, on a
/// rounded sky tile. Each pixel averages 4 x 4 samples, so edges are smooth at window-icon sizes.
/// </summary>
public static class IconPainter
{
    public const int Size = 64;
    private const int Samples = 4;

    private readonly record struct Rgba(float r, float g, float b, float a);

    private static readonly Rgba Sky = new(0.55f, 0.78f, 0.98f, 1f);
    private static readonly Rgba SkyLow = new(0.80f, 0.92f, 1.00f, 1f);
    private static readonly Rgba Cream = new(1.00f, 0.96f, 0.88f, 1f);
    private static readonly Rgba CreamShade = new(0.86f, 0.80f, 0.70f, 1f);
    private static readonly Rgba Band = new(1.00f, 0.58f, 0.18f, 1f);
    private static readonly Rgba Red = new(0.92f, 0.20f, 0.24f, 1f);
    private static readonly Rgba Grass = new(0.42f, 0.80f, 0.36f, 1f);
    private static readonly Rgba Blue = new(0.22f, 0.50f, 0.98f, 1f);
    private static readonly Rgba Skin = new(1.00f, 0.86f, 0.70f, 1f);
    private static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Unit coordinates: x right, y down, 0..1 over the tile.
                        float x = (px + (sx + 0.5f) / Samples) / size, y = (py + (sy + 0.5f) / Samples) / size;
                        var c = At(x, y);
                        // Colour is weighted by alpha and later divided by the alpha sum, not the
                        // sample count, so clear samples do not darken the rounded corners. With 8
                        // of 16 samples clear and 8 of red 0.55, red stays 4.4 / 8 = 0.55 while
                        // alpha becomes 8 / 16, stored as 128.
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                int i = (py * size + px) * 4;
                float n = Samples * Samples;
                rgba[i] = Byte(a > 0f ? r / a : 0f);
                rgba[i + 1] = Byte(a > 0f ? g / a : 0f);
                rgba[i + 2] = Byte(a > 0f ? b / a : 0f);
                rgba[i + 3] = Byte(a / n);
            }
        return rgba;
    }

    private static Rgba At(float x, float y)
    {
        if (!InRoundedTile(x, y, 0.02f, 0.2f)) return Clear;
        // Figures in front of the tower, the tower in front of the ground and sky.
        for (int k = 0; k < 3; k++)
        {
            float fx = 0.3f + k * 0.2f;
            if (Circle(x, y, fx, 0.76f, 0.045f)) return Skin;
            if (Capsule(x, y, fx, 0.83f, 0.04f, 0.035f)) return Blue;
        }
        const float left = 0.36f, right = 0.64f, top = 0.12f, foot = 0.8f;
        if (x >= left && x <= right && y >= top && y <= foot)
        {
            if (x >= 0.5f && x <= right && y >= 0.3f && y <= 0.4f) return Red;
            // Layers are 0.05 high and counted from the foot up; 3, 7 and 11 are bands. At y =
            // 0.62 the value is 3.6, cut to 3, so a band.
            float layer = (foot - y) / 0.05f;
            if (((int)layer % 4) == 3) return Band;
            // Rounded shading across the cylinder.
            float across = (x - left) / (right - left);
            // Brightest at 35% across; the right edge falls to 1 - 0.9 = 0.1, the left only to
            // about 0.74.
            float light = 1f - MathF.Pow(MathF.Abs(across - 0.35f) / 0.65f, 2f) * 0.9f;
            return Mix(CreamShade, Cream, light);
        }
        if (y > 0.78f) return Grass;
        return Mix(Sky, SkyLow, y / 0.78f);
    }

    private static bool InRoundedTile(float x, float y, float inset, float radius)
    {
        float lo = inset + radius, hi = 1f - inset - radius;
        // How far the point lies outside the inner square from lo to hi on each axis, zero within
        // it; both are above zero only near a corner, which rounds it.
        float dx = MathF.Max(0f, MathF.Max(lo - x, x - hi)), dy = MathF.Max(0f, MathF.Max(lo - y, y - hi));
        return dx * dx + dy * dy <= radius * radius && x >= inset && x <= 1f - inset && y >= inset && y <= 1f - inset;
    }

    private static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool Capsule(float x, float y, float cx, float cy, float halfHeight, float r)
    {
        // Height beyond the straight middle part, zero within it, so the ends are half circles of
        // radius r.
        float dy = MathF.Max(0f, MathF.Abs(y - cy) - halfHeight);
        return (x - cx) * (x - cx) + dy * dy <= r * r;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
