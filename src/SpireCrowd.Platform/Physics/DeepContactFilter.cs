using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// Jitter2 pushes overlapping solids apart at a speed that grows with the depth (up to 100 units/s a contact, more
/// where several stack): a falling body or a coin sunk into the pillar top would shove everything it touches across
/// the tower in one step. A contact is reported <see cref="MaxPushDepth"/> deep at most, so anything caught inside
/// another solid parts at about two units a second, whatever put it there. Round pairs get their contact in
/// <see cref="ContactFilter"/>, which clamps the same way; this filter sees every other pair's.
/// </summary>
internal sealed class DeepContactFilter : INarrowPhaseFilter
{
    /// <summary>The deepest overlap a contact reports.</summary>
    internal const float MaxPushDepth = 0.2f;

    /// <summary>Moves the two contact points toward each other until they are at most <see cref="MaxPushDepth"/> apart along the normal.</summary>
    public static void Clamp(ref JVector pointA, ref JVector pointB, in JVector normal, float depth)
    {
        float excess = depth - MaxPushDepth;
        if (!(excess > 0f)) return;
        var shift = normal * (excess * 0.5f);
        pointA -= shift;
        pointB += shift;
    }

    // Jitter2 builds the contact's other points on the planes through these two, so they are all held as shallow.
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        Clamp(ref pointA, ref pointB, normal, penetration);
        return true;
    }
}
