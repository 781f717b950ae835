/*
 * Compares BoxOverlap.Of with NarrowPhase.Overlap on pairs of colliders, each pair on two
 * kinematic bodies. The random test builds its shapes once, then moves both bodies, steps the host
 * and asks both for an answer, pose after pose. The other two tests pin down when the answer must
 * be Unsure: within a small margin of touching, and for a pair with no box in it. Unsure is a
 * valid result that hands the pair to the general query, so only a firm verdict can be wrong.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>
/// A box against a box, capsule or sphere, settled by projections where the answer is clear: wherever it answers, it
/// answers as Jitter2's general overlap query does, over shapes offset and turned on their bodies.
/// </summary>
public class BoxOverlapTests : PhysicsTestBase
{
    public enum Other { Capsule, CapsuleAlongX, Sphere, Box }

    /// <summary>
    /// Puts the collider on a child that is shifted and turned against the body, so a test that
    /// mixes up the body's pose and the shape's own would show. The box is also off-centre within
    /// its child, which adds a second offset to carry through.
    /// </summary>
    private static Collider Shape(GameObject body, Other kind)
    {
        var part = new GameObject(body.name + "_part");
        part.transform.SetParent(body.transform, false);
        part.transform.localPosition = new Vector3(0.1f, 0.3f, -0.05f);
        part.transform.localEulerAngles = new Vector3(20f, 35f, 0f);
        switch (kind)
        {
            case Other.Sphere:
                var sphere = part.AddComponent<SphereCollider>();
                sphere.radius = 0.3f;
                return sphere;
            case Other.Box:
                var box = part.AddComponent<BoxCollider>();
                box.size = new Vector3(0.15f, 0.9f, 0.2f);
                box.center = new Vector3(0f, 0.2f, 0f);
                return box;
            default:
                var capsule = part.AddComponent<CapsuleCollider>();
                capsule.radius = 0.25f;
                capsule.height = 1.2f;
                if (kind == Other.CapsuleAlongX) capsule.direction = 0;
                return capsule;
        }
    }

    [Theory]
    [InlineData(Other.Capsule)]
    [InlineData(Other.CapsuleAlongX)]
    [InlineData(Other.Sphere)]
    [InlineData(Other.Box)]
    public void Its_answers_are_the_general_query_s(Other kind)
    {
        GameObject a = null!, b = null!;
        Collider blade = null!, other = null!;
        host.Build(() =>
        {
            a = new GameObject("a");
            a.AddComponent<Rigidbody>().isKinematic = true;
            // Shape gives both boxes the same size, so the blade is made thinner here; against
            // Other.Box the two then differ in every dimension.
            blade = Shape(a, Other.Box);
            ((BoxCollider)blade).size = new Vector3(0.12f, 0.8f, 0.12f);
            blade.isTrigger = true;
            b = new GameObject("b");
            b.AddComponent<Rigidbody>().isKinematic = true;
            other = Shape(b, kind);
        });
        // A fixed seed for each kind, 17 for Capsule up to 20 for Box, makes the series
        // repeatable: the pose number in a failure message leads back to the same pose.
        var random = new Random(17 + (int)kind);
        int apart = 0, overlapping = 0;
        for (int i = 0; i < 400; i++)
        {
            a.transform.SetPositionAndRotation(Point(random, 0.8f), Turn(random));
            b.transform.SetPositionAndRotation(Point(random, 0.8f), Turn(random));
            // The step has to come between moving the transforms and asking, because the poses
            // compared below are read from the physics bodies.
            host.Step();
            var ba = blade.owner!.body!;
            var bb = other.owner!.body!;
            var verdict = BoxOverlap.Of(blade, ba, other, bb);
            var reversed = BoxOverlap.Of(other, bb, blade, ba);
            // Swapping the arguments must not change the verdict, Unsure included, so callers may
            // pass a pair in either order.
            Assert.Equal(verdict, reversed);
            // Unsure poses are neither compared nor counted, which is why the totals after the
            // loop must show that firm verdicts of both kinds came up.
            if (verdict == BoxOverlap.Verdict.Unsure) continue;
            JQuaternion qa = ba.Orientation, qb = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            bool query = NarrowPhase.Overlap(blade.shape!, other.shape!, qa, qb, pa, pb);
            Assert.True(query == (verdict == BoxOverlap.Verdict.Overlapping), $"pose {i}: {verdict}, the query says {(query ? "overlapping" : "apart")}");
            if (query) overlapping++;
            else apart++;
        }
        // Both answers come up, so neither side of it goes untested.
        Assert.True(apart > 0 && overlapping > 0, $"apart {apart}, overlapping {overlapping}");
    }

    [Theory]
    // how far the capsule's side is from the box's face, and what it says: a close call is the query's
    [InlineData(0.01f, "Apart")]
    [InlineData(0.0005f, "Unsure")]
    [InlineData(-0.0005f, "Unsure")]
    [InlineData(-0.01f, "Overlapping")]
    public void A_capsule_beside_a_box_is_settled_only_clear_of_touching(float gap, string expected)
    {
        BoxCollider box = null!;
        CapsuleCollider capsule = null!;
        host.Build(() =>
        {
            var a = new GameObject("a");
            a.AddComponent<Rigidbody>().isKinematic = true;
            box = a.AddComponent<BoxCollider>();
            box.size = new Vector3(0.2f, 1f, 0.2f);
            var b = new GameObject("b");
            // The box's half width 0.1 plus the capsule's radius 0.25 puts the surfaces exactly in
            // touch at x = 0.35. A gap of 0.01 gives 0.36, clear of the box, and -0.01 gives 0.34,
            // sunk into it.
            b.transform.position = new Vector3(0.1f + 0.25f + gap, 0f, 0f);
            b.AddComponent<Rigidbody>().isKinematic = true;
            capsule = b.AddComponent<CapsuleCollider>();
            capsule.radius = 0.25f;
            capsule.height = 1.5f;
        });
        host.Step();
        // The verdict arrives as its name, and Parse throws on a name the enum lacks, so renaming
        // a verdict means changing the test data too.
        Assert.Equal(Enum.Parse<BoxOverlap.Verdict>(expected), BoxOverlap.Of(box, box.owner!.body!, capsule, capsule.owner!.body!));
    }

    [Fact]
    public void Shapes_it_cannot_settle_are_left_to_the_query()
    {
        GameObject a = null!, b = null!;
        Collider first = null!, second = null!;
        host.Build(() =>
        {
            a = new GameObject("a");
            a.AddComponent<Rigidbody>().isKinematic = true;
            first = Shape(a, Other.Capsule);
            b = new GameObject("b");
            b.AddComponent<Rigidbody>().isKinematic = true;
            second = Shape(b, Other.Sphere);
        });
        host.Step();
        // Two round shapes (their exact distance settles them elsewhere), wherever they are.
        Assert.Equal(BoxOverlap.Verdict.Unsure, BoxOverlap.Of(first, first.owner!.body!, second, second.owner!.body!));
    }

    /// <summary>
    /// Each coordinate lies between 0 and spread. With 0.8 the two bodies are never more than about
    /// 1.39 apart, close enough for a good share of poses to overlap.
    /// </summary>
    private static Vector3 Point(Random random, float spread) =>
        new(random.NextSingle() * spread, random.NextSingle() * spread, random.NextSingle() * spread);

    /// <summary>
    /// Components are centred on zero so that turns go in every direction, and normalized because
    /// only a unit quaternion is a pure rotation.
    /// </summary>
    private static Quaternion Turn(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
}
