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
    /// <summary>Solids this close count as touching.</summary>
    private const float TouchGap = 0.02f;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape sa || proxyB is not ColliderShape sb) return true;
        var ca = sa.collider;
        var cb = sb.collider;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;

        if (!ca.isTrigger && !cb.isTrigger)
        {
            // Speculative contacts can hold two solids a hair apart, so Jitter2 keeps no contact for a body resting
            // against another; count such a pair as touching here. Two non-dynamic solids never touch.
            if (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic)
            {
                if (!NarrowPhase.Distance(sa, sb, oa, ob, pa, pb, out _, out _, out _, out float gap) || gap <= TouchGap)
                    system.Touch(ca, cb, trigger: false);
            }
            return true;
        }

        if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) system.Touch(ca, cb, trigger: true);
        return false;
    }
}
