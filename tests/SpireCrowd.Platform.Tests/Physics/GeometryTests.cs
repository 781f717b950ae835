/*
 * Checks the extent of colliders by placing a trigger probe just inside or just outside the place
 * where a surface should be, stepping the host and comparing the probe's contact log. A scene is
 * built inside host.Build, and changes made afterwards, such as a new radius, scale or position,
 * are judged by the messages of the next steps. Distances are chosen so that a wrong size, axis or
 * scale turns a hit into a miss or a miss into a hit. Scene helpers and the log come from
 * PhysicsTestBase.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

public class GeometryTests : PhysicsTestBase
{
    [Fact]
    public void CapsuleRadiusChangedAtRunTimeTakesEffect()
    {
        GameObject capsule = null!;
        host.Build(() =>
        {
            StaticBox("box", new Vector3(1.6f, 0, 0)); // near face at x = 1.1
            capsule = KinematicCapsule("capsule", Vector3.Zero, trigger: true);
        });
        // Capsule radius 0.5 against a face at x = 1.1 leaves a gap of 0.6, so several steps must
        // log nothing.
        host.Step(3);
        Assert.Empty(Log(capsule).events);

        // The new radius reaches 0.1 past the box face. Neither object moves, so only a rebuilt
        // shape can produce the enter message on the next step.
        capsule.GetComponent<CapsuleCollider>()!.radius = 1.2f;
        host.Step(1);
        Assert.Equal(["trigger-enter:box"], Log(capsule).events);
    }

    [Fact]
    public void SizesFollowTheLossyScale()
    {
        GameObject parent = null!, capsule = null!;
        host.Build(() =>
        {
            parent = new GameObject("parent");
            parent.transform.localScale = new Vector3(4, 4, 4);
            var box = StaticBox("box", Vector3.Zero); // 4 wide through its parent: faces at ±2
            // Passing false keeps the local pose, so the parent's scale multiplies the box.
            // Passing true would ask for the world size to be kept and defeat the test.
            box.transform.SetParent(parent.transform, false);
            // With radius 0.5 the capsule reaches in to x = 1.8, which is 0.2 inside the scaled
            // face but far from a face at 0.5.
            capsule = KinematicCapsule("capsule", new Vector3(2.3f, 0, 0), trigger: true);
        });
        host.Step(2);
        Assert.Equal(["trigger-enter:box", "trigger-stay:box"], Log(capsule).events);

        // The box shrinks to a face at x = 0.5, leaving a gap of 1.3. The log has no exit entries,
        // so a count that stays at 2 means the stay messages ended.
        parent.transform.localScale = Vector3.One;
        host.Step(2);
        Assert.Equal(2, Log(capsule).events.Count);
    }

    public enum Shape { Box, Sphere, Capsule }

    // Default sizes: a unit box, a sphere of radius 0.5, a capsule of radius 0.5 and height 2 along y.
    // The scale sits on a parent, so only the lossy scale carries it to the collider.
    [Theory]
    [InlineData(Shape.Box, 2f, 1f, 1f, 0.9f, 0f, 0f, true)]
    [InlineData(Shape.Box, 1f, 1f, 1f, 0.9f, 0f, 0f, false)]
    [InlineData(Shape.Box, 2f, 1f, 1f, 0f, 0.65f, 0f, false)]
    [InlineData(Shape.Box, 1f, 1f, 3f, 0f, 0f, 1.4f, true)]
    [InlineData(Shape.Sphere, 1f, 3f, 1f, 1.3f, 0f, 0f, true)]   // the largest axis sets the radius
    [InlineData(Shape.Sphere, 1f, 1f, 1f, 1.3f, 0f, 0f, false)]
    [InlineData(Shape.Sphere, 0.5f, 0.5f, 0.5f, 0.4f, 0f, 0f, false)]
    [InlineData(Shape.Capsule, 1f, 2f, 1f, 0f, 1.8f, 0f, true)]  // the height follows its own axis
    [InlineData(Shape.Capsule, 1f, 1f, 1f, 0f, 1.8f, 0f, false)]
    [InlineData(Shape.Capsule, 1f, 2f, 1f, 0.7f, 0f, 0f, false)]
    [InlineData(Shape.Capsule, 1f, 1f, 3f, 1.3f, 0f, 0f, true)]  // the radius follows the larger other axis
    [InlineData(Shape.Capsule, 1f, 1f, 1f, 1.3f, 0f, 0f, false)]
    public void ColliderSizesFollowTheLossyScale(Shape shape, float sx, float sy, float sz, float px, float py, float pz, bool touches)
    {
        GameObject probe = null!;
        host.Build(() =>
        {
            var parent = new GameObject("parent");
            parent.transform.localScale = new Vector3(sx, sy, sz);
            var solid = new GameObject("solid");
            solid.transform.SetParent(parent.transform, false);
            switch (shape)
            {
                case Shape.Box: solid.AddComponent<BoxCollider>(); break;
                case Shape.Sphere: solid.AddComponent<SphereCollider>(); break;
                case Shape.Capsule: solid.AddComponent<CapsuleCollider>(); break;
            }
            // The probe is nearly a point, so a row tests one spot on the surface. For a box with
            // x scale 2 the face is at 1 and a ball at 0.9 spans 0.85 to 0.95, a hit. At scale 1
            // the face is at 0.5 and the ball misses by 0.35.
            probe = new GameObject("probe");
            probe.transform.position = new Vector3(px, py, pz);
            probe.AddComponent<Rigidbody>().isKinematic = true;
            var ball = probe.AddComponent<SphereCollider>();
            ball.radius = 0.05f;
            ball.isTrigger = true;
            probe.AddComponent<ContactLog>();
        });
        host.Step(1);
        Assert.Equal(touches ? ["trigger-enter:solid"] : [], Log(probe).events);
    }

    /// <summary>
    /// Two probes separate length from width. The first sits far out along z, where a mesh of
    /// height 1 could not reach without the scale of 10. The second sits beside the pillar, its
    /// near side at x = 0.9 - 0.2 = 0.7, clear of the radius of 0.5 that the x scale of 1 leaves
    /// alone.
    /// </summary>
    [Fact]
    public void MeshCylinderStandsAlongLocalZAndItsHeightFollowsTheZScale()
    {
        GameObject along = null!, beside = null!;
        host.Build(() =>
        {
            var pillar = new GameObject("pillar");
            pillar.transform.localScale = new Vector3(1, 1, 10); // ten layers
            pillar.AddComponent<MeshCollider>().sharedMesh = ColliderMesh.Cylinder(0.5f, 1f);
            along = KinematicCapsule("along", new Vector3(0, 0, 4.5f), trigger: true);
            along.GetComponent<CapsuleCollider>()!.radius = 0.2f;
            beside = KinematicCapsule("beside", new Vector3(0.9f, 0, 0), trigger: true);
            beside.GetComponent<CapsuleCollider>()!.radius = 0.2f;
        });
        host.Step(1);
        Assert.Equal(["trigger-enter:pillar"], Log(along).events);
        Assert.Empty(Log(beside).events);
    }

    [Fact]
    public void ConvexHullFromPointsCollides()
    {
        GameObject probe = null!;
        host.Build(() =>
        {
            var wedge = new GameObject("wedge");
            // A ramp: full height at x = 0, none at x = 2.
            wedge.AddComponent<MeshCollider>().sharedMesh = ColliderMesh.ConvexHull(
            [
                new(0, 0, -1), new(0, 0, 1), new(2, 0, -1), new(2, 0, 1), new(0, 2, -1), new(0, 2, 1),
            ]);
            probe = KinematicCapsule("probe", new Vector3(1.7f, 1.6f, 0), trigger: true);
            probe.GetComponent<CapsuleCollider>()!.radius = 0.1f;
            // A height of twice the radius leaves no straight part, so the probe acts as a ball of
            // radius 0.1.
            probe.GetComponent<CapsuleCollider>()!.height = 0.2f;
        });
        // The slope is the line x + y = 2. The probe's centre has 1.7 + 1.6 = 3.3, about 0.9 away
        // from it, so a hit here would mean the bounding box was used instead of the hull.
        host.Step(1);
        Assert.Empty(Log(probe).events); // above the slope, inside its bounds

        // Now x + y = 1.5, below the slope and about 0.35 inside the hull, so the same probe must
        // report an enter.
        probe.transform.position = new Vector3(0.5f, 1f, 0);
        host.Step(1);
        Assert.Equal(["trigger-enter:wedge"], Log(probe).events);
    }
}
