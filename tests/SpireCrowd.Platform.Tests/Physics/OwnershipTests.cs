/*
 * Checks which rigidbody a collider belongs to and what happens to its contact messages when that
 * ownership or the objects change. Colliders are parented, disabled, destroyed or cloned between
 * steps, and the logs on the objects involved are compared before and after. Exact lists of enter
 * and stay messages show whether a contact was begun afresh, carried on or ended. Since a first
 * contact logs one enter and later steps log stays, the number of steps in a test fixes the
 * expected list.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

public class OwnershipTests : PhysicsTestBase
{
    /// <summary>
    /// The part has a collider but no body of its own, so it attaches to the role's body above it.
    /// Both objects carry a log, which lets the test compare what the collider's object and the
    /// body's object receive.
    /// </summary>
    [Fact]
    public void ChildColliderFollowsItsLocalPoseOnTheBodyAndMessagesReachBothObjects()
    {
        GameObject role = null!, part = null!;
        host.Build(() =>
        {
            StaticBox("block", new Vector3(2.74f, 0, 0));
            role = new GameObject("role");
            role.AddComponent<Rigidbody>().isKinematic = true;
            role.AddComponent<ContactLog>();
            part = new GameObject("part");
            part.transform.SetParent(role.transform, false);
            part.AddComponent<CapsuleCollider>().isTrigger = true;
            part.AddComponent<ContactLog>();
        });

        host.Step(5);
        Assert.Empty(Log(part).events);
        Assert.Same(role.GetComponent<Rigidbody>(), part.GetComponent<Collider>()!.attachedRigidbody);

        // Only the child moves, while the body stays at the origin. This puts the part on the
        // block's centre, so a collider pose fixed when the body was built would miss it.
        part.transform.localPosition = new Vector3(2.74f, 0, 0);
        host.Step(3);
        Assert.Equal(["trigger-enter:block", "trigger-stay:block", "trigger-stay:block"], Log(part).events);
        Assert.Equal(Log(part).events, Log(role).events);

        // Turning the body carries the part to the other side, away from the block.
        role.transform.rotation = Rotations.Euler(0, 180, 0);
        // Half a turn about y takes the part from x = 2.74 to x = -2.74, although its local
        // position is unchanged. The count is read before stepping, so a stay logged after the
        // turn would show.
        int seen = Log(part).events.Count;
        host.Step(3);
        Assert.Equal(seen, Log(part).events.Count);
    }

    /// <summary>
    /// Follows one collider through four owners in turn: none, a body added to its parent, none
    /// again, and the body of a new parent. The part stays inside the zone throughout, so a change
    /// in its messages comes from ownership and not from movement.
    /// </summary>
    [Fact]
    public void BodyAddedLaterTakesOverChildCollidersReparentingMovesThemAndDestroyingTheBodyMakesThemStatic()
    {
        GameObject root = null!, part = null!, other = null!;
        host.Build(() =>
        {
            StaticBox("zone", Vector3.Zero);
            root = new GameObject("root");
            part = new GameObject("part");
            part.transform.SetParent(root.transform, false);
            part.AddComponent<CapsuleCollider>().isTrigger = true;
            part.AddComponent<ContactLog>();
            other = new GameObject("other");
            other.AddComponent<Rigidbody>().isKinematic = true;
        });
        var log = Log(part);
        var collider = part.GetComponent<Collider>()!;

        host.Step(3); // static against static: nothing
        Assert.Empty(log.events);
        Assert.Null(collider.attachedRigidbody);

        // The collider already exists when its ancestor gains a body, so it has to be moved over
        // from being static. The overlap then starts as a new contact, with an enter first.
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        host.Step(2);
        Assert.Equal(["trigger-enter:zone", "trigger-stay:zone"], log.events);
        Assert.Same(rb, collider.attachedRigidbody);

        EngineObject.Destroy(rb);
        host.Step(1); // destroyed at the end of this frame
        // The step in which the body is still being destroyed may log a stay, so the log is
        // emptied after it and only later steps are judged.
        log.events.Clear();
        host.Step(3);
        Assert.Empty(log.events);
        Assert.Null(collider.attachedRigidbody);

        // Keeping the world position leaves the part in the zone. The new owner makes this a fresh
        // contact, hence an enter and not a stay.
        part.transform.SetParent(other.transform, true);
        host.Step(1);
        Assert.Equal(["trigger-enter:zone"], log.events);
        Assert.Same(other.GetComponent<Rigidbody>(), collider.attachedRigidbody);
    }

    /// <summary>
    /// Each removal is made during an established contact, after which neither log may grow.
    /// Destroying only the body leaves the capsule's collider in place, but the pair is then static
    /// against static and reports nothing.
    /// </summary>
    [Theory]
    [InlineData("destroy collider")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    [InlineData("destroy body")]
    [InlineData("disable the other side")]
    public void RemovingEitherSideStopsItsMessages(string removal)
    {
        GameObject box = null!, capsule = null!;
        host.Build(() =>
        {
            box = StaticBox("box", Vector3.Zero);
            capsule = KinematicCapsule("capsule", Vector3.Zero, trigger: true);
        });
        // Three steps give one enter and two stays, which is the count of 3 that must hold after
        // the removal.
        host.Step(3);
        Assert.Equal(3, Log(box).events.Count);

        switch (removal)
        {
            // Immediate destruction takes effect before the next step. A deferred one could let
            // another stay through and spoil the exact count.
            case "destroy collider": EngineObject.DestroyImmediate(capsule.GetComponent<CapsuleCollider>()); break;
            case "disable collider": capsule.GetComponent<CapsuleCollider>()!.enabled = false; break;
            case "deactivate object": capsule.SetActive(false); break;
            case "destroy object": EngineObject.DestroyImmediate(capsule); break;
            case "destroy body": EngineObject.DestroyImmediate(capsule.GetComponent<Rigidbody>()); break;
            case "disable the other side": box.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        host.Step(5);
        Assert.Equal(3, Log(box).events.Count);
        // The capsule's log is destroyed along with its object, so in that case only the box's log
        // is read.
        if (removal != "destroy object") Assert.Equal(3, Log(capsule).events.Count);
    }

    [Fact]
    public void DisabledColliderReportsNothingUntilEnabled()
    {
        GameObject box = null!, capsule = null!;
        host.Build(() =>
        {
            box = StaticBox("box", Vector3.Zero);
            // Disabled while the scene is being built, so the collider is already off at the first
            // step.
            box.GetComponent<BoxCollider>()!.enabled = false;
            capsule = KinematicCapsule("capsule", Vector3.Zero, trigger: true);
        });
        host.Step(5);
        Assert.Empty(Log(capsule).events);
        Assert.Empty(Log(box).events);

        box.GetComponent<BoxCollider>()!.enabled = true;
        // The objects overlapped all along, but the contact counts as starting now, so the first
        // message is an enter.
        host.Step(1);
        Assert.Equal(["trigger-enter:box"], Log(capsule).events);
    }

    /// <summary>
    /// The floor's top is at y = 0 and the ball, of radius 0.5, starts 0.1 above it. It falls and
    /// rests there, which gives a lasting solid contact to destroy.
    /// </summary>
    [Fact]
    public void DestroyedDynamicBodyLeavesNoContactBehind()
    {
        GameObject ball = null!, floor = null!;
        host.Build(() =>
        {
            floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ball = new GameObject("ball");
            ball.transform.position = new Vector3(0, 0.6f, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        host.Step(30);
        Assert.Equal(1, Log(floor).Count("collision-enter:ball"));
        // Some of the 30 steps go on the fall, so the test asks for more than 10 stays, not an
        // exact number.
        Assert.True(Log(floor).Count("collision-stay:ball") > 10);

        EngineObject.Destroy(ball);
        host.Step(1);
        // Counted after the step that completes the destruction, since that frame may still log
        // the contact.
        int seen = Log(floor).events.Count;
        host.Step(10);
        Assert.Equal(seen, Log(floor).events.Count);
    }

    /// <summary>
    /// Compares settings field by field, then checks that the shared mesh is the same object while
    /// the physics bodies are separate.
    /// </summary>
    [Fact]
    public void ClonedTemplateKeepsItsSettingsAndGetsItsOwnBodies()
    {
        GameObject template = null!;
        host.Build(() =>
        {
            StaticBox("zone", new Vector3(5, 0, 0));
            template = new GameObject("member");
            // Staying inactive keeps the template out of the simulation, which is why its body is
            // still null at the end. The clones are switched on explicitly for the same reason.
            template.SetActive(false);
            var rb = template.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.mass = 3f;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            var part = new GameObject("part");
            part.transform.SetParent(template.transform, false);
            var capsule = part.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.7f;
            // The offset of 1 cancels the clones' y of -1, so the first clone's capsule is centred
            // on the zone.
            capsule.center = new Vector3(0, 1, 0);
            part.AddComponent<ContactLog>();
            template.AddComponent<MeshCollider>().sharedMesh = ColliderMesh.Cylinder(0.5f, 1f);
        });

        var first = EngineObject.Instantiate(template, new Vector3(5, -1, 0), Quaternion.Identity);
        var second = EngineObject.Instantiate(template, new Vector3(-5, -1, 0), Quaternion.Identity);
        first.SetActive(true);
        second.SetActive(true);
        host.Step(1);

        var rb1 = first.GetComponent<Rigidbody>()!;
        var capsule1 = first.GetComponentInChildren<CapsuleCollider>()!;
        Assert.True(rb1.isKinematic);
        Assert.Equal(3f, rb1.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, rb1.constraints);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, rb1.collisionDetectionMode);
        Assert.True(capsule1.isTrigger);
        Assert.Equal(0.7f, capsule1.radius);
        Assert.Equal(new Vector3(0, 1, 0), capsule1.center);
        Assert.Same(template.GetComponent<MeshCollider>()!.sharedMesh, first.GetComponent<MeshCollider>()!.sharedMesh);
        Assert.NotSame(rb1.body, second.GetComponent<Rigidbody>()!.body);
        Assert.Null(template.GetComponent<Rigidbody>()!.body);

        Assert.Equal(["trigger-enter:zone"], Log(capsule1.gameObject).events);
        // The second clone is 10 units from the zone. An entry here would mean that the clones
        // share a log or a body.
        Assert.Empty(second.GetComponentInChildren<ContactLog>()!.events);
    }
}
