using System.Numerics;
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

    /// <summary>Grows the world bounds by <paramref name="lead"/> on the side it points to, then by <paramref name="margin"/> on every side.</summary>
    internal void Lead(Vector3 lead, float margin)
    {
        var box = WorldBoundingBox;
        if (lead.X < 0f) box.Min.X += lead.X; else box.Max.X += lead.X;
        if (lead.Y < 0f) box.Min.Y += lead.Y; else box.Max.Y += lead.Y;
        if (lead.Z < 0f) box.Min.Z += lead.Z; else box.Max.Z += lead.Z;
        box.Min -= new JVector(margin);
        box.Max += new JVector(margin);
        WorldBoundingBox = box;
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
