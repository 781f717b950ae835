using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SpireCrowd.Platform;

/// <summary>A box of <see cref="size"/> (local units, times the lossy scale) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; geometryDirty = true; }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(PhysicsMath.Extent(_size * scale));

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        ((BoxShape)primitive).Size = PhysicsMath.Extent(_size * scale);
        return true;
    }
}
