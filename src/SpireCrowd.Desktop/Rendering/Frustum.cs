/*
 * Turns a view-projection matrix into six inward-facing planes and tests bounding spheres against
 * them. FromViewProjection must fill the planes before SphereVisible gives a useful answer.
 */
using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>The six planes of a view, for skipping what the camera cannot see.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a row-vector view-projection matrix (clip = v * m).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors each clip coordinate is the dot product of the point and a column, so
        // -w <= x <= w becomes the planes c4 + c1 and c4 - c1.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Norm(c4 + c1), p1 = Norm(c4 - c1),
            p2 = Norm(c4 + c2), p3 = Norm(c4 - c2),
            p4 = Norm(c4 + c3), p5 = Norm(c4 - c3),
        };
    }

    /// <summary>
    /// With radius 2, a centre 1.5 behind a plane passes and one 2 behind fails.
    /// </summary>
    public readonly bool SphereVisible(Vector3 c, float radius)
    {
        return Dist(p0, c) > -radius && Dist(p1, c) > -radius && Dist(p2, c) > -radius
            && Dist(p3, c) > -radius && Dist(p4, c) > -radius && Dist(p5, c) > -radius;
    }

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static Vector4 Norm(Vector4 p)
    {
        // Unit normals make Dist a world-space length comparable with a radius; a zero normal is
        // kept undivided to avoid NaN.
        float l = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return l > 0f ? p / l : p;
    }
}
