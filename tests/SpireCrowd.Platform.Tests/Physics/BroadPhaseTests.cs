using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>
/// The broad phase keeps exactly the pairs of shapes whose rooms overlap, however the bodies move: a pair left behind
/// by a shape that moved on is never dropped until Jitter2's slow pruning comes by, and a crowd's worth of them makes
/// the pair table grow in the middle of a step.
/// </summary>
public class BroadPhaseTests : PhysicsTestBase
{
    // Jitter2's pair table starts with this many slots, doubles once half of them are taken and halves again when
    // under an eighth are: a table that grew and shrank within a step is a new table of the same size.
    private const int FirstTableSize = 16384;

    private static object PairTable(DynamicTree tree)
    {
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(tree)!;
        return set.GetType().GetField("Slots")!.GetValue(set)!;
    }

    /// <summary>A fighter as the game builds one: a solid capsule on a moving body and a blade (a trigger box) on a child.</summary>
    private static Rigidbody Fighter(string name, Vector3 position, out Transform blade)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.2f;
        capsule.height = 1f;
        var child = new GameObject(name + "_blade");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(0.3f, 0.5f, 0f);
        var box = child.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.1f, 0.8f, 0.1f);
        blade = child.transform;
        return rb;
    }

    /// <summary>The pairs a tree that forgets nothing stale holds: shapes of two bodies whose rooms overlap.</summary>
    private static int RoomPairs(DynamicTree tree)
    {
        var shapes = new List<RigidBodyShape>();
        var proxies = tree.Proxies;
        for (int i = 0; i < proxies.Count; i++) shapes.Add((RigidBodyShape)proxies[i]);
        int count = 0;
        for (int i = 0; i < shapes.Count; i++)
            for (int j = i + 1; j < shapes.Count; j++)
            {
                if (ReferenceEquals(shapes[i].RigidBody, shapes[j].RigidBody)) continue;
                var a = tree.Nodes[((IDynamicTreeProxy)shapes[i]).NodePtr].ExpandedBox;
                var b = tree.Nodes[((IDynamicTreeProxy)shapes[j]).NodePtr].ExpandedBox;
                if (!TreeBox.Disjoint(a, b)) count++;
            }
        return count;
    }

    [Fact]
    public void A_milling_crowd_leaves_no_pair_behind()
    {
        var fighters = new List<Rigidbody>();
        var blades = new List<Transform>();
        host.Build(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                fighters.Add(Fighter("f" + i, new Vector3(i % 8 * 0.5f, 0f, i / 8 * 0.5f), out var blade));
                blades.Add(blade);
            }
        });
        var tree = host.Runtime.physics.BroadPhase;
        var random = new Random(3);
        for (int frame = 0; frame < 240; frame++)
        {
            // Pushed about and turned every frame, as fighters chasing each other in a packed formation are.
            for (int i = 0; i < fighters.Count; i++)
            {
                var toCentre = new Vector3(1.75f, 0f, 1f) - fighters[i].transform.position;
                fighters[i].velocity = toCentre + new Vector3(random.NextSingle() * 6f - 3f, 0f, random.NextSingle() * 6f - 3f);
                blades[i].localEulerAngles = new Vector3(0f, 0f, random.NextSingle() * 90f);
            }
            host.Step();
            Assert.Equal(RoomPairs(tree), tree.HashSetInfo.Count);
        }
    }

    [Fact]
    public void A_crowd_stepping_onto_its_bodies_never_piles_up_in_the_broad_phase()
    {
        // As the crowd enters the battle: each member's root stands on the tower's axis with its body out on the ring,
        // then in one frame the root moves onto the body and the body's offset drops to nothing. Put back with the old
        // offset on the new pose, every body would meet every other on the axis for a moment.
        const int Members = 150;
        var roots = new List<Transform>();
        var bodies = new List<Transform>();
        host.Build(() =>
        {
            for (int i = 0; i < Members; i++)
            {
                var root = new GameObject("member" + i);
                root.transform.position = new Vector3(0f, 10f, 0f);
                root.transform.eulerAngles = new Vector3(0f, i * 3f, 0f);
                var rb = root.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                var body = new GameObject("body" + i);
                body.transform.SetParent(root.transform, false);
                body.transform.localPosition = new Vector3(0f, 0f, 2.74f);
                var capsule = body.AddComponent<CapsuleCollider>();
                capsule.radius = 0.25f;
                capsule.height = 1f;
                roots.Add(root.transform);
                bodies.Add(body.transform);
            }
        });
        host.Step(2);
        var tree = host.Runtime.physics.BroadPhase;
        var table = PairTable(tree);
        for (int i = 0; i < Members; i++)
        {
            var place = bodies[i].position;
            roots[i].position = place;
            // Facing the axis, so the old offset would point back onto it.
            roots[i].eulerAngles += new Vector3(0f, 180f, 0f);
            bodies[i].localPosition = Vector3.Zero;
        }
        host.Step();
        Assert.Same(table, PairTable(tree));
        Assert.Equal(FirstTableSize, tree.HashSetInfo.TotalSize);
        Assert.Equal(RoomPairs(tree), tree.HashSetInfo.Count);
        for (int i = 0; i < Members; i++) Assert.True(Vector3.Distance(bodies[i].position, roots[i].position) < 1e-4f);
    }
}
