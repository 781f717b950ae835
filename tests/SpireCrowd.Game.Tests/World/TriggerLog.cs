using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.World;

/// <summary>Records the colliders that enter the triggers of its object, so a test can see a touch really happened.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<Collider> entered = new();

    protected override void OnTriggerEnter(Collider other) => entered.Add(other);
}
