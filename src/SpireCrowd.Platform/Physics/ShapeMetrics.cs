using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// What the contact filter and the continuous-detection choice need to know of a collider's primitive: a sphere
/// around it, its thinnest half-width, for capsules and spheres the segment along its y axis and its radius, and for
/// boxes their half sizes.
/// </summary>
internal static class ShapeMetrics
{
    public static void Measure(Collider c, RigidBodyShape primitive)
    {
        c.boxHalf = primitive is BoxShape cube ? (Vector3)cube.Size * 0.5f : new Vector3(-1f);
        switch (primitive)
        {
            case CapsuleShape capsule:
                Round(c, capsule.Radius, capsule.Length * 0.5f);
                return;
            case SphereShape sphere:
                Round(c, sphere.Radius, 0f);
                return;
        }
        primitive.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        Vector3 min = box.Min, max = box.Max;
        var far = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        var half = (max - min) * 0.5f;
        c.roundRadius = -1f;
        c.halfLength = 0f;
        c.boundRadius = far.Length();
        c.thickness = MathF.Min(half.X, MathF.Min(half.Y, half.Z));
    }

    private static void Round(Collider c, float radius, float halfLength)
    {
        c.roundRadius = radius;
        c.halfLength = halfLength;
        c.boundRadius = radius + halfLength;
        c.thickness = radius;
    }

    /// <summary>The closest distance between segments [p1, q1] and [p2, q2], squared.</summary>
    public static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        ClosestPoints(p1, q1, p2, q2, out var c1, out var c2);
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The closest points of segments [p1, q1] and [p2, q2]: <paramref name="c1"/> on the first, <paramref name="c2"/> on the second.</summary>
    public static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float Tiny = 1e-12f;
        if (a <= Tiny && e <= Tiny)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
