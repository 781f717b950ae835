using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// Jitter2 calls this once per step for every pair of shapes whose bounds overlap while one of their bodies is
/// awake, including kinematic-static and kinematic-kinematic pairs it would never make contacts for, and again from
/// each pass of its continuous detection. Trigger pairs are tested for a real overlap here and never handed on, so
/// triggers never push anything. The tests go from cheap to exact: the shapes' bounding spheres first, the exact
/// distance of two capsules or spheres next, a general distance query only for other shapes.
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    /// <summary>Solids this close count as touching.</summary>
    private const float TouchGap = 0.02f;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return true;
        var ca = sa.collider;
        var cb = sb.collider;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        bool solid = !ca.isTrigger && !cb.isTrigger;

        if (solid)
        {
            // Speculative contacts can hold two solids a hair apart, so Jitter2 keeps no contact for a body resting
            // against another; count such a pair as touching here. Two non-dynamic solids never touch.
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return true;
            if (Gap(sa, sb, ba, bb, TouchGap) <= TouchGap) system.Touch(ca, cb, trigger: false);
            return true;
        }

        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        if (Gap(sa, sb, ba, bb, 0f) <= 0f) system.Touch(ca, cb, trigger: true);
        return false;
    }

    /// <summary>The distance between the two shapes, or any value above <paramref name="limit"/> once it is clear they are farther.</summary>
    private static float Gap(ColliderShape sa, ColliderShape sb, RigidBody ba, RigidBody bb, float limit)
    {
        var ca = sa.collider;
        var cb = sb.collider;
        Quaternion oa = ba.Orientation, ob = bb.Orientation;
        Vector3 centreA = (Vector3)ba.Position + Vector3.Transform(ca.shapeTranslation, oa);
        Vector3 centreB = (Vector3)bb.Position + Vector3.Transform(cb.shapeTranslation, ob);
        float reach = ca.boundRadius + cb.boundRadius + limit;
        if (Vector3.DistanceSquared(centreA, centreB) > reach * reach) return float.MaxValue;

        if (ca.roundRadius >= 0f && cb.roundRadius >= 0f)
        {
            var axisA = Vector3.Transform(Vector3.UnitY, oa * ca.shapeRotation) * ca.halfLength;
            var axisB = Vector3.Transform(Vector3.UnitY, ob * cb.shapeRotation) * cb.halfLength;
            float d2 = ShapeMetrics.SegmentDistanceSquared(centreA - axisA, centreA + axisA, centreB - axisB, centreB + axisB);
            return MathF.Sqrt(d2) - ca.roundRadius - cb.roundRadius;
        }

        JQuaternion ja = ba.Orientation, jb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        if (limit <= 0f) return NarrowPhase.Overlap(sa, sb, ja, jb, pa, pb) ? 0f : float.MaxValue;
        return NarrowPhase.Distance(sa, sb, ja, jb, pa, pb, out _, out _, out _, out float gap) ? gap : 0f;
    }
}
