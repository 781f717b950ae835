/*
 * Answers, for one point at a time, whether a named shape covers it. Callers ask SoftAlpha first:
 * a number is the finished alpha, while null means the shape has a hard outline to be tested with
 * RoundedInside for frames or Inside for the rest. Inside combines a few helpers (polygon, bar,
 * segment, rounded box) and reads fixed point lists, so the answers depend on nothing but the
 * arguments.
 */
using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// The interface's procedural sprite shapes as coverage tests over [-1, 1] squares (y up), rendered once into textures.
/// "Frame" shapes (rounded panels and buttons) are drawn nine-sliced so their corners keep their shape at any size.
/// </summary>
public static class SpriteShapes
{
    /// <summary>
    /// Decides which test and texture size a kind gets, so a frame kind added here is drawn with
    /// RoundedInside and needs no case in Inside.
    /// </summary>
    public static bool IsFrame(string kind) => kind is "rounded" or "panel" or "button" or "pill" or "bar" or "rounded_rect";

    /// <summary>Whether the shape is known; unknown kinds fall back to a rounded panel.</summary>
    public static bool IsKnown(string kind) => IsFrame(kind) || kind is "circle" or "disc" or "ring" or "star" or "heart" or "triangle"
        or "play" or "arrow" or "cross" or "close" or "check" or "diamond" or "gear" or "glow" or "shadow" or "soft"
        or "square" or "rect" or "white" or "coin" or "hand" or "lock" or "gradient";

    /// <summary>Coverage of the frame shape with corner radius <paramref name="r"/> (in [-1, 1] units) at (x, y).</summary>
    public static bool RoundedInside(float x, float y, float r)
    {
        // Folds the four corners into one and measures how far the point lies past the corner
        // circle's centre. With r = 0.6, (0.9, 0.9) gives 0.5 on both axes, and 0.5 > 0.36 puts it
        // outside; (0.9, 0.2) is beside a straight edge and inside.
        float qx = MathF.Abs(x) - (1f - r), qy = MathF.Abs(y) - (1f - r);
        if (qx <= 0f || qy <= 0f) return MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f;
        return qx * qx + qy * qy <= r * r;
    }

    public static bool Inside(string kind, float x, float y)
    {
        // Squared distance from the centre, compared with squared radii to spare a square root.
        float d2 = x * x + y * y;
        switch (kind)
        {
            case "circle" or "disc" or "coin": return d2 <= 0.98f * 0.98f;
            case "ring": return d2 <= 0.98f * 0.98f && d2 >= 0.74f * 0.74f;
            case "star": return InPolygon(x, y, Star);
            case "heart":
            {
                // Scales and moves the point, then tests the curve (x² + y² - 1)³ <= x²y³. On the
                // middle line the right side is zero, so the shape stops at hy = 1; beside it the
                // right side lets it rise higher, which forms the two lobes.
                float hx = x * 1.15f, hy = y * 1.15f + 0.25f;
                float a = hx * hx + hy * hy - 1f;
                return a * a * a - hx * hx * hy * hy * hy <= 0f;
            }
            case "triangle": return InPolygon(x, y, Triangle);
            case "play": return InPolygon(x, y, Play);
            case "arrow": return InPolygon(x, y, Arrow);
            case "cross" or "close": return Bar(x, y, 0.785f) || Bar(x, y, -0.785f);
            // Both strokes end at (-0.25, -0.5), and their round ends close the joint.
            case "check": return Segment(x, y, new(-0.75f, 0.05f), new(-0.25f, -0.5f), 0.17f) || Segment(x, y, new(-0.25f, -0.5f), new(0.75f, 0.55f), 0.17f);
            case "diamond": return MathF.Abs(x) + MathF.Abs(y) <= 0.96f;
            case "gear":
            {
                float a = MathF.Atan2(y, x);
                // The cosine peaks eight times a turn, giving eight teeth: angle 0 reaches out to
                // 0.97, 22.5 degrees only to 0.76.
                float r = MathF.Cos(a * 8f) > 0.2f ? 0.97f : 0.76f;
                return d2 <= r * r && d2 >= 0.3f * 0.3f;
            }
            case "lock":
                // The body spans y from -0.85 to 0.25. The half ring starts at 0.1, so the two
                // overlap without a gap.
                return RoundedBox(x, y + 0.3f, 0.75f, 0.55f, 0.15f) || (d2 <= 0.55f * 0.55f && d2 >= 0.33f * 0.33f && y > 0.1f) ;
            case "hand":
                return RoundedBox(x, y + 0.35f, 0.55f, 0.6f, 0.3f) || RoundedBox(x + 0.15f, y - 0.45f, 0.17f, 0.5f, 0.17f);
            // Soft kinds end here too. The whole square counts as covered, so no outline is found
            // for them.
            default: return MathF.Abs(x) <= 1f && MathF.Abs(y) <= 1f;
        }
    }

    /// <summary>Alpha for the soft shapes (glow, shadow, gradient); null for the hard ones.</summary>
    public static float? SoftAlpha(string kind, float x, float y)
    {
        switch (kind)
        {
            case "glow" or "soft":
            {
                float d = MathF.Sqrt(x * x + y * y);
                // Squared falloff: 0.25 halfway out. Clamping before multiplying matters in the
                // corners, where 1 - d is negative and its square would light up again.
                return Math.Clamp(1f - d, 0f, 1f) * Math.Clamp(1f - d, 0f, 1f);
            }
            case "shadow":
            {
                float d = MathF.Sqrt(x * x + y * y);
                // Solid out to 0.6 from the centre, then fading to nothing at 1; at 0.8 it is 0.5.
                return Math.Clamp((1f - d) * 2.5f, 0f, 1f);
            }
            case "gradient": return Math.Clamp((y + 1f) * 0.5f, 0f, 1f);
            default: return null;
        }
    }

    private static readonly Vector2[] Star = BuildStar();
    private static readonly Vector2[] Triangle = [new(0f, 0.95f), new(0.95f, -0.8f), new(-0.95f, -0.8f)];
    private static readonly Vector2[] Play = [new(-0.7f, 0.85f), new(0.9f, 0f), new(-0.7f, -0.85f)];
    private static readonly Vector2[] Arrow = [new(0f, 0.95f), new(0.8f, 0.1f), new(0.3f, 0.1f), new(0.3f, -0.9f), new(-0.3f, -0.9f), new(-0.3f, 0.1f), new(-0.8f, 0.1f)];

    private static Vector2[] BuildStar()
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, alternating tips and notches. The shift of
            // 0.06 down balances the star, whose top tip reaches higher than its feet reach down.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1f : 0.45f;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return p;
    }

    private static bool InPolygon(float x, float y, Vector2[] poly)
    {
        bool inside = false;
        // Counts the edges crossed to the right of the point; an odd count is inside. j trails i
        // and starts at the last corner, which closes the outline.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            // The first test passes only for edges with ends on different sides of the row, so the
            // division never meets a level edge.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static bool Bar(float x, float y, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // Turns the point into the bar's own axes, u along it and v across.
        float u = x * c + y * s, v = -x * s + y * c;
        return MathF.Abs(u) <= 0.9f && MathF.Abs(v) <= 0.17f;
    }

    private static bool Segment(float x, float y, Vector2 a, Vector2 b, float width)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        // Nearest point on the segment as a share of its length; the clamp gives round ends. The
        // ends a and b must differ, as the length divides. The width is measured from the middle
        // line, so it is half the stroke.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= width;
    }

    private static bool RoundedBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - (hx - r), qy = MathF.Abs(y) - (hy - r);
        // Has to come before the next test, which would accept a point far beyond one side. hx and
        // hy are half sizes, and r should not exceed either.
        if (qx > r || qy > r) return false;
        if (qx <= 0f || qy <= 0f) return true;
        return qx * qx + qy * qy <= r * r;
    }
}
