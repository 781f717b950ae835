/*
 * Picks MeshCollider's primitive: cylinders can resize in place, hulls are rebuilt.
 */
namespace SpireCrowd.Platform;

public enum ColliderMeshKind
{
    Cylinder,
    ConvexHull,
}
