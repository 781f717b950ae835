namespace SpireCrowd.Platform;

// STUB: replaced by the physics work.
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
}
