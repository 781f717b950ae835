/*
 * Supplies Jitter2 with a sphere shape sized from the serialized radius and the object's scale,
 * using the same calculation for creation and resizing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SpireCrowd.Platform;

/// <summary>A sphere; its radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; geometryDirty = true; }
    }

    /// <summary>
    /// A sphere has one radius, so radius 0.5 under scale (1, -3, 2) passes 1.5 to Extent.
    /// </summary>
    private float WorldRadius(Vector3 scale) => PhysicsMath.Extent(_radius * PhysicsMath.MaxAbs(scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(WorldRadius(scale));

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        ((SphereShape)primitive).Radius = WorldRadius(scale);
        return true;
    }
}
