using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>A collider from a <see cref="ColliderMesh"/> (a z-axis cylinder or a convex hull); none until one is set.</summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private ColliderMesh? _sharedMesh;

    public ColliderMesh? sharedMesh
    {
        get => _sharedMesh;
        set { _sharedMesh = value; geometryDirty = true; rebuild = true; }
    }

    // Set when the mesh itself changed: the primitive type may differ, so resizing is not enough.
    private bool rebuild;

    internal override Quaternion axisRotation =>
        _sharedMesh is { kind: ColliderMeshKind.Cylinder } ? PhysicsMath.AxisFromY(2) : Quaternion.Identity;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        rebuild = false;
        var mesh = _sharedMesh;
        if (mesh is null) return null;
        if (mesh.kind == ColliderMeshKind.Cylinder)
        {
            var (h, r) = CylinderSize(mesh, scale);
            return new CylinderShape(h, r);
        }
        var pts = new JVector[mesh.points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = mesh.points[i] * scale;
        return new PointCloudShape(pts);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        if (rebuild || _sharedMesh is not { kind: ColliderMeshKind.Cylinder } mesh || primitive is not CylinderShape cylinder) return false;
        (cylinder.Height, cylinder.Radius) = CylinderSize(mesh, scale);
        return true;
    }

    private static (float height, float radius) CylinderSize(ColliderMesh mesh, Vector3 scale) =>
        (PhysicsMath.Extent(mesh.height * scale.Z), PhysicsMath.Extent(mesh.radius * PhysicsMath.Across(scale, 2)));
}
