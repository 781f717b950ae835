using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// The shape a collider puts into the physics world: its primitive (sized by the object's scale) placed at the
/// collider's pose in the frame of the body that holds it.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;
    public readonly RigidBodyShape primitive;

    public ColliderShape(Collider collider, RigidBodyShape primitive) : base(primitive, JVector.Zero)
    {
        this.collider = collider;
        this.primitive = primitive;
    }

    /// <summary>Grows the world bounds by <paramref name="margin"/> on every side, until they are next refreshed.</summary>
    internal void Inflate(float margin)
    {
        var box = WorldBoundingBox;
        box.Min -= new JVector(margin);
        box.Max += new JVector(margin);
        WorldBoundingBox = box;
    }
}
