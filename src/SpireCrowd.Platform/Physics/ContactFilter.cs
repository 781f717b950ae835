using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// Jitter2 calls this for every pair of shapes whose bounds overlap while one of their bodies is awake, including
/// kinematic-static and kinematic-kinematic pairs it would never make contacts for, and again from each pass of its
/// continuous detection. Trigger pairs are tested for a real overlap here and never handed on, so triggers never push
/// anything. The tests go from cheap to exact: the shapes' bounding spheres first, the exact distance of two capsules
/// or spheres next, a few projections for a box against a box, capsule or sphere (<see cref="BoxOverlap"/>), a general
/// query only for what those leave open. Two solid capsules or spheres get their contact here from that exact distance:
/// Jitter2's general query spends most of a crowded fight on such pairs, deep in each other at the start.
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    /// <summary>Solids this close count as touching.</summary>
    private const float TouchGap = 0.02f;

    /// <summary>Jitter2's internal flag of its continuous passes; this step's contacts and touches are all found before them.</summary>
    internal const string ContinuousPassFlag = "IsDiscoveringCcdContacts";

    // Without the flag (another Jitter2) the filter does its whole work in the continuous passes too: slower, and said
    // once in the log.
    private static readonly Func<World, bool>? InContinuousPass = BindContinuousPass();

    private static Func<World, bool>? BindContinuousPass()
    {
        var getter = typeof(World).GetProperty(ContinuousPassFlag, BindingFlags.Instance | BindingFlags.NonPublic)?.GetMethod;
        if (getter is not null && getter.ReturnType == typeof(bool)) return getter.CreateDelegate<Func<World, bool>>();
        WorldRoom.Lose(new MissingMemberException(typeof(World).FullName, ContinuousPassFlag));
        return null;
    }

    public World? world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return true;
        var ca = sa.collider;
        var cb = sb.collider;
        bool solid = !ca.isTrigger && !cb.isTrigger;
        // In a continuous pass only the sweep of two solids is wanted, and Jitter2's cheap speed check comes next.
        if (world is not null && InContinuousPass is { } inPass && inPass(world)) return solid;

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (solid)
        {
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return true;
            if (ca.roundRadius >= 0f && cb.roundRadius >= 0f) return RoundContact(sa, sb, ba, bb);
            // Speculative contacts can hold two solids a hair apart, so Jitter2 keeps no contact for a body resting
            // against another; count such a pair as touching here. Two non-dynamic solids never touch.
            if (Gap(sa, sb, ba, bb, TouchGap) <= TouchGap) system.Touch(ca, cb, trigger: false);
            return true;
        }

        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        if (Gap(sa, sb, ba, bb, 0f) <= 0f) system.Touch(ca, cb, trigger: true);
        return false;
    }

    /// <summary>Two solid capsules or spheres: touching from their exact distance, a contact when they overlap.</summary>
    private bool RoundContact(ColliderShape sa, ColliderShape sb, RigidBody ba, RigidBody bb)
    {
        // Jitter2 orders a pair by shape id; keep its order so the pair's contact stays one arbiter.
        if (sb.ShapeId < sa.ShapeId)
        {
            (sa, sb) = (sb, sa);
            (ba, bb) = (bb, ba);
        }
        var ca = sa.collider;
        var cb = sb.collider;
        Segment(ca, ba, out var centreA, out var axisA);
        Segment(cb, bb, out var centreB, out var axisB);
        float radii = ca.roundRadius + cb.roundRadius;
        float reach = ca.halfLength + cb.halfLength + radii + TouchGap;
        if (Vector3.DistanceSquared(centreA, centreB) > reach * reach) return false;

        ShapeMetrics.ClosestPoints(centreA - axisA, centreA + axisA, centreB - axisB, centreB + axisB, out var onA, out var onB);
        var between = onB - onA;
        float distance = between.Length();
        if (distance - radii <= TouchGap) system.Touch(ca, cb, trigger: false);
        if (distance >= radii) return false;

        Vector3 normal;
        if (distance > 1e-6f) normal = between / distance;
        else
        {
            // Axes that meet: push apart across A's axis, the same way every time.
            var across = Vector3.Cross(axisA, Vector3.UnitX);
            if (across.LengthSquared() < 1e-8f) across = Vector3.Cross(axisA, Vector3.UnitZ);
            normal = across.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(across);
        }
        JVector pointA = onA + normal * ca.roundRadius;
        JVector pointB = onB - normal * cb.roundRadius;
        JVector n = normal;
        // Fighters standing in each other, as a packed formation does, part slowly instead of flying apart.
        DeepContactFilter.Clamp(ref pointA, ref pointB, n, radii - distance);
        world!.RegisterContact(sa.ShapeId, sb.ShapeId, ba, bb, pointA, pointB, n);
        return false;
    }

    private static void Segment(Collider c, RigidBody body, out Vector3 centre, out Vector3 halfAxis)
    {
        Quaternion orientation = body.Orientation;
        centre = (Vector3)body.Position + Vector3.Transform(c.shapeTranslation, orientation);
        halfAxis = Vector3.Transform(Vector3.UnitY, orientation * c.shapeRotation) * c.halfLength;
    }

    /// <summary>The distance between the two shapes, or any value above <paramref name="limit"/> once it is clear they are farther.</summary>
    private static float Gap(ColliderShape sa, ColliderShape sb, RigidBody ba, RigidBody bb, float limit)
    {
        var ca = sa.collider;
        var cb = sb.collider;
        Segment(ca, ba, out var centreA, out var axisA);
        Segment(cb, bb, out var centreB, out var axisB);
        float reach = ca.boundRadius + cb.boundRadius + limit;
        if (Vector3.DistanceSquared(centreA, centreB) > reach * reach) return float.MaxValue;

        if (ca.roundRadius >= 0f && cb.roundRadius >= 0f)
        {
            float d2 = ShapeMetrics.SegmentDistanceSquared(centreA - axisA, centreA + axisA, centreB - axisB, centreB + axisB);
            return MathF.Sqrt(d2) - ca.roundRadius - cb.roundRadius;
        }

        JQuaternion ja = ba.Orientation, jb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        if (limit <= 0f)
            return BoxOverlap.Of(ca, ba, cb, bb) switch
            {
                BoxOverlap.Verdict.Overlapping => 0f,
                BoxOverlap.Verdict.Apart => float.MaxValue,
                _ => NarrowPhase.Overlap(sa, sb, ja, jb, pa, pb) ? 0f : float.MaxValue,
            };
        return NarrowPhase.Distance(sa, sb, ja, jb, pa, pb, out _, out _, out _, out float gap) ? gap : 0f;
    }
}
