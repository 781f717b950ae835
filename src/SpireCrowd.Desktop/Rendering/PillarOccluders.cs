using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// The tower's opaque pillar pieces as solid upright cylinders, for skipping what stands wholly behind them. Everything
/// a cylinder hides from an eye outside it is one convex region, so a box is hidden when its eight corners are; pieces
/// stacked on one axis are joined into one cylinder first, since a box may be hidden only by the two together.
/// </summary>
public sealed class PillarOccluders
{
    private struct Span
    {
        public Vector2 axis;
        public float radius, y0, y1;
    }

    private Span[] spans = new Span[64];
    private int count;
    private bool merged = true;

    public int spanCount
    {
        get
        {
            Merge();
            return count;
        }
    }

    public void Clear()
    {
        count = 0;
        merged = true;
    }

    /// <summary>An upright solid cylinder round (x, z) = <paramref name="axis"/> from height y0 to y1.</summary>
    public void Add(Vector2 axis, float radius, float y0, float y1)
    {
        if (radius <= 0f || y1 <= y0) return;
        if (count == spans.Length) Array.Resize(ref spans, count * 2);
        spans[count++] = new Span { axis = axis, radius = radius, y0 = y0, y1 = y1 };
        merged = false;
    }

    /// <summary>
    /// A pillar piece as the tower places it: <paramref name="world"/> stands the model's z axis upright. Its 36-sided
    /// wall is taken at the radius of its flat sides, so the cylinder never reaches past what is drawn.
    /// </summary>
    public void AddPillar(in Matrix4x4 world, float modelRadius, float modelHeight, int sides)
    {
        var up = new Vector3(world.M31, world.M32, world.M33);
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        // Only an upright piece is a cylinder about a vertical axis.
        if (MathF.Abs(up.X) > 1e-4f || MathF.Abs(up.Z) > 1e-4f || up.Y <= 0f) return;
        if (MathF.Abs(x.Y) > 1e-4f || MathF.Abs(y.Y) > 1e-4f) return;
        float scale = MathF.Min(new Vector2(x.X, x.Z).Length(), new Vector2(y.X, y.Z).Length());
        var t = world.Translation;
        Add(new Vector2(t.X, t.Z), modelRadius * scale * MathF.Cos(MathF.PI / sides), t.Y, t.Y + modelHeight * up.Y);
    }

    /// <summary>Whether every point of the box from <paramref name="min"/> to <paramref name="max"/> is hidden from <paramref name="eye"/>.</summary>
    public bool Hides(Vector3 eye, Vector3 min, Vector3 max)
    {
        Merge();
        for (int s = 0; s < count; s++)
        {
            ref readonly var span = ref spans[s];
            // Eye and box both above its top or both below its foot: every sight line passes it by.
            if ((eye.Y > span.y1 && min.Y > span.y1) || (eye.Y < span.y0 && max.Y < span.y0)) continue;
            // The cylinder must be a wall between the eye and the box: an eye inside or below it sees past (no bottom cap).
            if (eye.Y < span.y0 || Vector2.DistanceSquared(new Vector2(eye.X, eye.Z), span.axis) <= span.radius * span.radius) continue;
            bool all = true;
            for (int c = 0; c < 8 && all; c++)
            {
                var p = new Vector3((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z);
                all = Blocks(span, eye, p);
            }
            if (all) return true;
        }
        return false;
    }

    /// <summary>Whether the segment from the eye to <paramref name="p"/> passes through the solid cylinder.</summary>
    private static bool Blocks(in Span s, Vector3 eye, Vector3 p)
    {
        var e = new Vector2(eye.X, eye.Z) - s.axis;
        var d = new Vector2(p.X - eye.X, p.Z - eye.Z);
        float a = Vector2.Dot(d, d);
        if (a < 1e-12f) return false;
        float b = Vector2.Dot(e, d);
        float c = Vector2.Dot(e, e) - s.radius * s.radius;
        float disc = b * b - a * c;
        if (disc <= 0f) return false;
        float root = MathF.Sqrt(disc);
        float t0 = (-b - root) / a, t1 = (-b + root) / a;
        // Inside the disc (seen from above) for t in [t0, t1]; the part of it on the segment.
        t0 = MathF.Max(t0, 0f);
        t1 = MathF.Min(t1, 1f);
        if (t0 > t1) return false;
        float h0 = eye.Y + (p.Y - eye.Y) * t0, h1 = eye.Y + (p.Y - eye.Y) * t1;
        return MathF.Max(h0, h1) >= s.y0 && MathF.Min(h0, h1) <= s.y1;
    }

    private void Merge()
    {
        if (merged) return;
        merged = true;
        // A handful of pieces: sorted in place, without the allocations of a sort with a comparer.
        for (int i = 1; i < count; i++)
        {
            var s = spans[i];
            int j = i - 1;
            for (; j >= 0 && Before(s, spans[j]); j--) spans[j + 1] = spans[j];
            spans[j + 1] = s;
        }
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (n > 0)
            {
                ref var last = ref spans[n - 1];
                var s = spans[i];
                // Joined only where they touch, so the cylinder they make is solid all the way.
                if (Vector2.DistanceSquared(last.axis, s.axis) < 1e-6f && MathF.Abs(last.radius - s.radius) < 1e-4f
                    && s.y0 <= last.y1 + 1e-3f && s.y1 >= last.y0 - 1e-3f)
                {
                    last.y0 = MathF.Min(last.y0, s.y0);
                    last.y1 = MathF.Max(last.y1, s.y1);
                    last.radius = MathF.Min(last.radius, s.radius);
                    continue;
                }
            }
            spans[n++] = spans[i];
        }
        count = n;
    }

    private static bool Before(in Span a, in Span b)
    {
        if (a.axis.X != b.axis.X) return a.axis.X < b.axis.X;
        if (a.axis.Y != b.axis.Y) return a.axis.Y < b.axis.Y;
        if (a.radius != b.radius) return a.radius < b.radius;
        return a.y0 < b.y0;
    }
}
