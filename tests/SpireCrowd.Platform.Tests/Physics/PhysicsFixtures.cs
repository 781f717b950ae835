/*
 * Provides the shared pieces of the physics tests: a component that writes contact messages down
 * as text, one that moves its transform, and a base class that owns a host and builds simple
 * bodies. A test creates objects with the helpers inside the host's build callback, steps the
 * host, then reads the log of an object. The helpers attach that log themselves, so either side of
 * a contact can be checked.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>Records the contact messages its object receives, with the frame each arrived in.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Holds "kind:name" strings, where the name is that of the other collider. Add appends to this
    /// list and to frames together, so equal indexes match until one list is cleared alone.
    /// </summary>
    public readonly List<string> events = new();
    public readonly List<int> frames = new();
    /// <summary>
    /// Grows only with collision messages, so its indexes do not line up with events once triggers
    /// are logged too.
    /// </summary>
    public readonly List<(Collider collider, GameObject gameObject, Rigidbody? rigidbody, Vector3 relativeVelocity)> collisions = new();

    private void Add(string e)
    {
        events.Add(e);
        frames.Add(Time.frameCount);
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("trigger-enter:" + other.name);
    protected internal override void OnTriggerStay(Collider other) => Add("trigger-stay:" + other.name);

    protected internal override void OnCollisionEnter(Collision c)
    {
        Add("collision-enter:" + c.collider.name);
        collisions.Add((c.collider, c.gameObject, c.rigidbody, c.relativeVelocity));
    }

    protected internal override void OnCollisionStay(Collision c)
    {
        Add("collision-stay:" + c.collider.name);
        collisions.Add((c.collider, c.gameObject, c.rigidbody, c.relativeVelocity));
    }

    /// <summary>
    /// Matches by prefix, so counting "collision-stay:b" would also count "collision-stay:box".
    /// Names in a scene should not begin with one another.
    /// </summary>
    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Moves its transform from game code, as the crowd's movers do.</summary>
internal sealed class Mover : Component
{
    public Vector3 velocity;

    protected internal override void Update() => transform.position += velocity * Time.deltaTime;
}

/// <summary>Shared host and scene helpers; disposes the physics world with the host.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected readonly HeadlessHost host = new();

    /// <summary>
    /// The physics world is released first because it is reached through the host. xUnit creates
    /// the class anew for each test case, so cases do not share a world.
    /// </summary>
    public void Dispose()
    {
        host.Runtime.physics.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Without a Rigidbody the box is static, and a null size keeps the collider's default.
    /// </summary>
    internal static GameObject StaticBox(string name, Vector3 position, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        if (size is { } s) box.size = s;
        go.AddComponent<ContactLog>();
        return go;
    }

    internal static GameObject KinematicCapsule(string name, Vector3 position, bool trigger)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<CapsuleCollider>().isTrigger = trigger;
        go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>
    /// The object must carry a ContactLog; the null-forgiving mark does not check this.
    /// </summary>
    internal static ContactLog Log(GameObject go) => go.GetComponent<ContactLog>()!;
}
