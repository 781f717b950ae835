using System.Numerics;

namespace SpireCrowd.Desktop;

/// <summary>
/// Builds procedural meshes from simple solids. Every triangle is wound so that cross(b - a, c - a) points out of the
/// solid; in our left-handed frame that shows clockwise on screen, so the renderer culls GL's front faces.
/// Geometry goes through <see cref="matrix"/>, and takes the current tint, paint and glow.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<TemplateVertex> vertices = new();

    public Matrix4x4 matrix = Matrix4x4.Identity;
    public Vector4 tint = Vector4.One;
    public float paint = 1f;
    public float glow;

    public int count => vertices.Count;

    /// <summary>The mesh with equal vertices merged, so each is transformed and shaded once however many triangles share it.</summary>
    public MeshTemplate Build(string name)
    {
        var unique = new List<TemplateVertex>();
        var seen = new Dictionary<TemplateVertex, int>(new VertexComparer());
        var indices = new ushort[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            if (!seen.TryGetValue(vertices[i], out int at))
            {
                at = unique.Count;
                if (at > ushort.MaxValue) throw new InvalidOperationException($"mesh {name} has more than 65536 vertices");
                unique.Add(vertices[i]);
                seen[vertices[i]] = at;
            }
            indices[i] = (ushort)at;
        }
        return new MeshTemplate(name, unique.ToArray(), indices);
    }

    private sealed class VertexComparer : IEqualityComparer<TemplateVertex>
    {
        public bool Equals(TemplateVertex a, TemplateVertex b) =>
            a.position == b.position && a.normal == b.normal && a.tint == b.tint && a.paint == b.paint && a.glow == b.glow;

        public int GetHashCode(TemplateVertex v) => HashCode.Combine(v.position, v.normal, v.tint, v.paint, v.glow);
    }

    /// <summary>Sets tint and paint for the next solids: a fixed colour (paint 0) or a share of the material's (paint 1).</summary>
    public MeshBuilder Paint(Vector4 newTint, float newPaint, float newGlow = 0f)
    {
        tint = newTint;
        paint = newPaint;
        glow = newGlow;
        return this;
    }

    /// <summary>A triangle with its own normals, turned to face <paramref name="outward"/> (model space, before the matrix).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }
        Add(a, na);
        Add(b, nb);
        Add(c, nc);
    }

    /// <summary>A flat triangle facing <paramref name="outward"/>.</summary>
    public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        Triangle(a, b, c, n, n, n, outward);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Flat(a, b, c, outward);
        Flat(a, c, d, outward);
    }

    public void Box(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        Quad(p[1], p[3], p[7], p[5], Vector3.UnitX);
        Quad(p[0], p[4], p[6], p[2], -Vector3.UnitX);
        Quad(p[2], p[6], p[7], p[3], Vector3.UnitY);
        Quad(p[0], p[1], p[5], p[4], -Vector3.UnitY);
        Quad(p[4], p[5], p[7], p[6], Vector3.UnitZ);
        Quad(p[0], p[2], p[3], p[1], -Vector3.UnitZ);
    }

    /// <summary>A smooth ellipsoid.</summary>
    public void Sphere(Vector3 center, Vector3 radii, int segments, int rings)
    {
        for (int r = 0; r < rings; r++)
        {
            float v0 = MathF.PI * r / rings, v1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                // The seam and the poles land on exactly the same points from both sides, so they merge.
                float u0 = 2f * MathF.PI * s / segments, u1 = 2f * MathF.PI * ((s + 1) % segments) / segments;
                var d00 = Dir(u0, v0); var d10 = Dir(u1, v0); var d01 = Dir(u0, v1); var d11 = Dir(u1, v1);
                var p00 = center + d00 * radii; var p10 = center + d10 * radii;
                var p01 = center + d01 * radii; var p11 = center + d11 * radii;
                var out_ = (d00 + d10 + d01 + d11) * 0.25f;
                if (r > 0) Triangle(p00, p10, p11, N(d00, radii), N(d10, radii), N(d11, radii), out_);
                if (r < rings - 1) Triangle(p00, p11, p01, N(d00, radii), N(d11, radii), N(d01, radii), out_);
            }
        }

        static Vector3 Dir(float u, float v) => v >= MathF.PI - 1e-6f ? -Vector3.UnitY : new(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
        static Vector3 N(Vector3 d, Vector3 radii) => Vector3.Normalize(d / radii);
    }

    /// <summary>A smooth-sided cylinder or cone frustum along local +y from y0 to y1, with flat caps.</summary>
    public void Cylinder(Vector3 baseCenter, float y0, float y1, float r0, float r1, int segments, bool capBottom = true, bool capTop = true)
    {
        float slope = (r0 - r1) / MathF.Max(1e-5f, y1 - y0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments, a1 = 2f * MathF.PI * ((s + 1) % segments) / segments;
            var c0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var c1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var b0 = baseCenter + c0 * r0 + Vector3.UnitY * y0;
            var b1 = baseCenter + c1 * r0 + Vector3.UnitY * y0;
            var t0 = baseCenter + c0 * r1 + Vector3.UnitY * y1;
            var t1 = baseCenter + c1 * r1 + Vector3.UnitY * y1;
            var n0 = Vector3.Normalize(c0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(c1 + Vector3.UnitY * slope);
            var out_ = (c0 + c1) * 0.5f;
            if (r0 > 0f) Triangle(b0, b1, t1, n0, n1, n1, out_);
            if (r1 > 0f) Triangle(b0, t1, t0, n0, n1, n0, out_);
            var bottom = baseCenter + Vector3.UnitY * y0;
            var top = baseCenter + Vector3.UnitY * y1;
            if (capBottom && r0 > 0f) Flat(bottom, b0, b1, -Vector3.UnitY);
            if (capTop && r1 > 0f) Flat(top, t0, t1, Vector3.UnitY);
        }
    }

    /// <summary>A rounded rod from a to b (capsule-like: a cylinder with ball ends).</summary>
    public void Rod(Vector3 a, Vector3 b, float radius, int segments)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-5f) return;
        var saved = matrix;
        var up = Vector3.Normalize(axis);
        var rot = FromTo(Vector3.UnitY, up);
        matrix = rot * Matrix4x4.CreateTranslation(a) * saved;
        Cylinder(Vector3.Zero, 0f, len, radius, radius, segments, false, false);
        Sphere(Vector3.Zero, new Vector3(radius), segments, Math.Max(3, segments / 2));
        Sphere(new Vector3(0f, len, 0f), new Vector3(radius), segments, Math.Max(3, segments / 2));
        matrix = saved;
    }

    /// <summary>
    /// A ring segment around the model's z axis (z up): radii r0..r1, yaw angles a0..a1 in degrees (a direction at yaw θ
    /// is (sin θ, -cos θ) in the model's x and y, which the tower's x tilt of -90 turns into the world's (sin θ, 0, cos θ)),
    /// heights z0..z1, with an optional bevel on the top edges.
    /// </summary>
    public void RingSegment(float r0, float r1, float a0, float a1, float z0, float z1, int segments, float bevel, Vector4 topTint)
    {
        Vector3 P(float r, float deg, float z)
        {
            float t = deg * MathF.PI / 180f;
            return new Vector3(r * MathF.Sin(t), -r * MathF.Cos(t), z);
        }
        Vector3 Radial(float deg)
        {
            float t = deg * MathF.PI / 180f;
            return new Vector3(MathF.Sin(t), -MathF.Cos(t), 0f);
        }
        float zb = z1 - bevel;
        float angularBevel = bevel / ((r0 + r1) * 0.5f) * 180f / MathF.PI;
        var sideTint = tint;
        for (int s = 0; s < segments; s++)
        {
            float d0 = a0 + (a1 - a0) * s / segments, d1 = a0 + (a1 - a0) * (s + 1) / segments;
            float e0 = s == 0 ? d0 + angularBevel : d0, e1 = s == segments - 1 ? d1 - angularBevel : d1;
            var n0 = Radial(d0); var n1 = Radial(d1);
            // Outer and inner walls, smooth around the ring.
            Triangle(P(r1, d0, z0), P(r1, d1, z0), P(r1, d1, zb), n0, n1, n1, (n0 + n1));
            Triangle(P(r1, d0, z0), P(r1, d1, zb), P(r1, d0, zb), n0, n1, n0, (n0 + n1));
            Triangle(P(r0, d0, z0), P(r0, d1, z0), P(r0, d1, zb), -n0, -n1, -n1, -(n0 + n1));
            Triangle(P(r0, d0, z0), P(r0, d1, zb), P(r0, d0, zb), -n0, -n1, -n0, -(n0 + n1));
            Quad(P(r0, d0, z0), P(r1, d0, z0), P(r1, d1, z0), P(r0, d1, z0), -Vector3.UnitZ);
            tint = topTint;
            // Top face, inset by the bevel, and the sloped bevels to the walls.
            Quad(P(r0 + bevel, e0, z1), P(r1 - bevel, e0, z1), P(r1 - bevel, e1, z1), P(r0 + bevel, e1, z1), Vector3.UnitZ);
            tint = sideTint;
            var outerUp = Vector3.Normalize((n0 + n1) * 0.5f + Vector3.UnitZ);
            Quad(P(r1, d0, zb), P(r1, d1, zb), P(r1 - bevel, e1, z1), P(r1 - bevel, e0, z1), outerUp);
            var innerUp = Vector3.Normalize(-(n0 + n1) * 0.5f + Vector3.UnitZ);
            Quad(P(r0, d0, zb), P(r0, d1, zb), P(r0 + bevel, e1, z1), P(r0 + bevel, e0, z1), innerUp);
        }
        // End caps, with their bevels.
        foreach (var (deg, inner, sign) in new[] { (a0, a0 + angularBevel, -1f), (a1, a1 - angularBevel, 1f) })
        {
            float t = deg * MathF.PI / 180f;
            var side = new Vector3(MathF.Cos(t), MathF.Sin(t), 0f) * sign;
            Quad(P(r0, deg, z0), P(r1, deg, z0), P(r1, deg, zb), P(r0, deg, zb), side);
            Quad(P(r0, deg, zb), P(r1, deg, zb), P(r1 - bevel, inner, z1), P(r0 + bevel, inner, z1), Vector3.Normalize(side + Vector3.UnitZ));
        }
    }

    /// <summary>The rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Matrix4x4 FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
            return dot > 0f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        return Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private void Add(Vector3 p, Vector3 n)
    {
        var wp = Vector3.Transform(p, matrix);
        var wn = Vector3.TransformNormal(n, matrix);
        wn = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
        vertices.Add(new TemplateVertex { position = wp, normal = wn, tint = tint, paint = paint, glow = glow });
    }
}
