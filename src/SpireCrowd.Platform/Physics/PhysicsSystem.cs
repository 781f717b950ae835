namespace SpireCrowd.Platform;

// STUB: replaced by the physics work (Jitter2 world, fixed steps, contact delivery).
internal sealed class PhysicsSystem
{
    public const float FixedStep = 1f / 60f;

    public void Step(float deltaTime) { }
}
