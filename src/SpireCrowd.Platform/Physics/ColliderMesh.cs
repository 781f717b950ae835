using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// The simple geometry a <see cref="MeshCollider"/> is built from: an asset that never changes once made, so copies of a
/// template share it.
/// </summary>
public sealed class ColliderMesh : EngineObject
{
    private readonly Vector3[] _points;

    public ColliderMeshKind kind { get; }

    /// <summary>Cylinder radius (local units).</summary>
    public float radius { get; }

    /// <summary>Cylinder height along local z (local units).</summary>
    public float height { get; }

    /// <summary>Hull points (local units).</summary>
    public IReadOnlyList<Vector3> points => _points;

    private ColliderMesh(ColliderMeshKind kind, float radius, float height, Vector3[] points)
    {
        this.kind = kind;
        this.radius = radius;
        this.height = height;
        _points = points;
    }

    /// <summary>
    /// An upright cylinder whose axis is the local z axis, centred on the origin (z from -height/2 to height/2).
    /// Its height follows the z scale and its radius the larger of the x and y scales, so a pillar one unit
    /// high per layer is scaled along z by its number of layers.
    /// </summary>
    public static ColliderMesh Cylinder(float radius, float height)
    {
        if (!(radius > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "A cylinder needs a positive radius and height.");
        return new ColliderMesh(ColliderMeshKind.Cylinder, radius, height, []);
    }

    /// <summary>The convex hull of <paramref name="points"/> (interior points are allowed); each is scaled with the object.</summary>
    public static ColliderMesh ConvexHull(IEnumerable<Vector3> points)
    {
        var copy = points.ToArray();
        if (copy.Length < 4) throw new ArgumentException("A convex hull needs at least four points that span a volume.", nameof(points));
        return new ColliderMesh(ColliderMeshKind.ConvexHull, 0f, 0f, copy);
    }
}
