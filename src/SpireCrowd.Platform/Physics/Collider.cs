namespace SpireCrowd.Platform;

// STUB: replaced by the physics work.
public abstract class Collider : Component
{
    public bool isTrigger;
}
