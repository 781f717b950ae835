using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// A solid contact as seen from one side. The physics layer keeps one of these per side of a touching pair and
/// fills it again each step, so keep the values you need rather than the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The body the other collider belongs to; none for a static collider.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other side's velocity minus this side's, as both were at the start of the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }
}
