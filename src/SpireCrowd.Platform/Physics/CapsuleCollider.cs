using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SpireCrowd.Platform;

/// <summary>
/// A capsule along <see cref="direction"/> (0 x, 1 y, 2 z; y by default). <see cref="height"/> is the full length
/// including both caps; the radius scales with the larger of the two other axes, the height with its own axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; geometryDirty = true; }
    }

    public float height
    {
        get => _height;
        set { _height = value; geometryDirty = true; }
    }

    public int direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); geometryDirty = true; }
    }

    internal override Quaternion axisRotation => PhysicsMath.AxisFromY(_direction);

    private (float radius, float length) WorldSize(Vector3 scale)
    {
        float r = PhysicsMath.Extent(_radius * PhysicsMath.Across(scale, _direction));
        float h = MathF.Abs(_height * PhysicsMath.Component(scale, _direction));
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        return new CapsuleShape(r, length);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        var capsule = (CapsuleShape)primitive;
        (capsule.Radius, capsule.Length) = WorldSize(scale);
        return true;
    }
}
