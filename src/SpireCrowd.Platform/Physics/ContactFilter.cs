using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// Jitter2 calls this once per step for every pair of shapes whose bounds overlap while one of their bodies is
/// awake, including kinematic-static and kinematic-kinematic pairs it would never make contacts for. Trigger pairs
/// are tested for a real overlap here and never handed on, so triggers never push anything.
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return true;
        var ca = sa.collider;
        var cb = sb.collider;
        if (!ca.isTrigger && !cb.isTrigger) return true;

        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;

        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) system.Touch(ca, cb, trigger: true);
        return false;
    }
}
