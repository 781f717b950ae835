using System.Numerics;
using Jitter2.Dynamics;

namespace SpireCrowd.Platform;

/// <summary>
/// Settles the overlap of a box and a box, capsule or sphere from a few projections where the answer is clear, so
/// the general overlap query runs only for the close calls: most trigger pairs of a crowded fight are a blade well
/// inside or well away from the fighters around it. An answer is given only when it holds by more than
/// <see cref="Margin"/>; the general query counts shapes within 1e-4 of each other as overlapping.
/// </summary>
internal static class BoxOverlap
{
    public enum Verdict { Unsure, Apart, Overlapping }

    private const float Margin = 1e-3f;

    private struct Frame
    {
        public Vector3 centre, x, y, z, half;

        public Frame(Collider c, RigidBody body)
        {
            Quaternion orientation = body.Orientation;
            centre = (Vector3)body.Position + Vector3.Transform(c.shapeTranslation, orientation);
            var rotation = orientation * c.shapeRotation;
            x = Vector3.Transform(Vector3.UnitX, rotation);
            y = Vector3.Transform(Vector3.UnitY, rotation);
            z = Vector3.Transform(Vector3.UnitZ, rotation);
            half = c.boxHalf;
        }

        /// <summary>Half its length projected on <paramref name="axis"/>.</summary>
        public readonly float Reach(Vector3 axis) =>
            half.X * MathF.Abs(Vector3.Dot(x, axis)) + half.Y * MathF.Abs(Vector3.Dot(y, axis)) + half.Z * MathF.Abs(Vector3.Dot(z, axis));

        /// <summary>Its middle line along its longest side: every point of it is in the box.</summary>
        public readonly void Core(out Vector3 from, out Vector3 to)
        {
            var axis = half.X >= half.Y && half.X >= half.Z ? x * half.X : half.Y >= half.Z ? y * half.Y : z * half.Z;
            from = centre - axis;
            to = centre + axis;
        }

        /// <summary>The point of the box nearest to <paramref name="p"/>.</summary>
        public readonly Vector3 Nearest(Vector3 p)
        {
            var d = p - centre;
            return centre
                + x * Math.Clamp(Vector3.Dot(d, x), -half.X, half.X)
                + y * Math.Clamp(Vector3.Dot(d, y), -half.Y, half.Y)
                + z * Math.Clamp(Vector3.Dot(d, z), -half.Z, half.Z);
        }

        /// <summary>Whether <paramref name="p"/> lies inside the box, at least <see cref="Margin"/> from its faces.</summary>
        public readonly bool Holds(Vector3 p)
        {
            var d = p - centre;
            return MathF.Abs(Vector3.Dot(d, x)) < half.X - Margin && MathF.Abs(Vector3.Dot(d, y)) < half.Y - Margin
                && MathF.Abs(Vector3.Dot(d, z)) < half.Z - Margin;
        }
    }

    public static Verdict Of(Collider a, RigidBody ba, Collider b, RigidBody bb)
    {
        bool boxA = a.boxHalf.X >= 0f, boxB = b.boxHalf.X >= 0f;
        if (boxA && boxB) return Boxes(new Frame(a, ba), new Frame(b, bb));
        if (boxA && b.roundRadius >= 0f) return BoxRound(new Frame(a, ba), b, bb);
        if (boxB && a.roundRadius >= 0f) return BoxRound(new Frame(b, bb), a, ba);
        return Verdict.Unsure;
    }

    private static Verdict BoxRound(in Frame box, Collider round, RigidBody body)
    {
        Quaternion orientation = body.Orientation;
        var centre = (Vector3)body.Position + Vector3.Transform(round.shapeTranslation, orientation);
        var half = Vector3.Transform(Vector3.UnitY, orientation * round.shapeRotation) * round.halfLength;
        float r = round.roundRadius;
        var between = centre - box.centre;
        if (Apart(between, box.x, box.half.X, MathF.Abs(Vector3.Dot(half, box.x)) + r)
            || Apart(between, box.y, box.half.Y, MathF.Abs(Vector3.Dot(half, box.y)) + r)
            || Apart(between, box.z, box.half.Z, MathF.Abs(Vector3.Dot(half, box.z)) + r))
            return Verdict.Apart;

        // The point of the capsule's segment nearest the box's middle line, and how far it is from the box.
        box.Core(out var from, out var to);
        ShapeMetrics.ClosestPoints(centre - half, centre + half, from, to, out var p, out _);
        var off = p - box.Nearest(p);
        float distance = off.Length();
        if (distance < r - Margin) return Verdict.Overlapping;
        if (distance <= 1e-6f) return Verdict.Unsure;
        var n = off / distance;
        return Apart(between, n, box.Reach(n), MathF.Abs(Vector3.Dot(half, n)) + r) ? Verdict.Apart : Verdict.Unsure;
    }

    private static Verdict Boxes(in Frame a, in Frame b)
    {
        var between = b.centre - a.centre;
        if (Apart(between, a.x, a.half.X, b.Reach(a.x)) || Apart(between, a.y, a.half.Y, b.Reach(a.y))
            || Apart(between, a.z, a.half.Z, b.Reach(a.z)) || Apart(between, b.x, b.half.X, a.Reach(b.x))
            || Apart(between, b.y, b.half.Y, a.Reach(b.y)) || Apart(between, b.z, b.half.Z, a.Reach(b.z)))
            return Verdict.Apart;

        // Where the two middle lines come closest: a point of one box well inside the other is shared by both.
        a.Core(out var a0, out var a1);
        b.Core(out var b0, out var b1);
        ShapeMetrics.ClosestPoints(a0, a1, b0, b1, out var p, out var q);
        return b.Holds(p) || a.Holds(q) ? Verdict.Overlapping : Verdict.Unsure;
    }

    private static bool Apart(Vector3 between, Vector3 axis, float reachA, float reachB) =>
        MathF.Abs(Vector3.Dot(between, axis)) > reachA + reachB + Margin;
}
