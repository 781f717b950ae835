/*
 * Checks how rigid bodies move, collide, report contacts and obey their constraints. Scenes are
 * built in host.Build with helpers from PhysicsTestBase, then stepped at 60 steps a second, so
 * step counts turn into times and distances that can be worked out by hand. ContactLog components
 * record events as "kind:other", and tests compare both how many there are and their order. Bodies
 * are also changed between steps, through velocity, transform or constraints, to check that the
 * simulation takes the new values.
 */
using System.Numerics;
using Jitter2.Dynamics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

public class BodyTests : PhysicsTestBase
{
    [Fact]
    public void BodyWithPositionXAndZFrozenFallsStraightDown()
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            var go = new GameObject("crate");
            go.transform.position = new Vector3(1, 10, 2);
            go.AddComponent<BoxCollider>();
            rb = go.AddComponent<Rigidbody>();
            // The value 90 leaves only movement along y and turning about y, as the cases of
            // ConstraintsMapOntoAllowedMotion show.
            rb.constraints = (RigidbodyConstraints)90;
        });
        // Both vectors point along frozen axes only, so neither may have an effect: x, z and the
        // upright pose must stay as they were.
        rb.velocity = new Vector3(2, 0, -1.5f);
        rb.angularVelocity = new Vector3(3, 0, 3);

        host.Step(60);
        var t = rb.transform;
        Assert.Equal(1f, t.position.X, 4);
        Assert.Equal(2f, t.position.Z, 4);
        // In 60 steps, one second, free fall covers about 4.9 units and reaches a speed of about
        // 9.8; the limits of 4 and 9 leave room for the way the steps add up.
        Assert.True(t.position.Y < 10f - 4f, $"fell only to {t.position.Y}");
        Assert.True(rb.velocity.Y < -9f);
        Assert.Equal(1f, Vector3.Dot(t.up, Vector3.UnitY), 4);
    }

    [Fact]
    public void SolidCapsulesPushedTogetherReportEnterThenStayWithTheOtherCollider()
    {
        GameObject a = null!, b = null!;
        GameObject MakeCapsule(string name, float x, float vx)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(vx, 0, 0);
            go.AddComponent<CapsuleCollider>();
            go.AddComponent<ContactLog>();
            return go;
        }
        host.Build(() =>
        {
            a = MakeCapsule("a", -1.5f, 2f);
            b = MakeCapsule("b", 1.5f, -2f);
        });

        host.Step(60);
        var logA = Log(a);
        Assert.Equal("collision-enter:b", logA.events[0]);
        Assert.Equal(1, logA.Count("collision-enter"));
        Assert.True(logA.Count("collision-stay:b") > 0);
        Assert.Equal("collision-enter:a", Log(b).events[0]);

        var enter = logA.collisions[0];
        Assert.Same(b.GetComponent<CapsuleCollider>(), enter.collider);
        Assert.Same(b, enter.gameObject);
        Assert.Same(b.GetComponent<Rigidbody>(), enter.rigidbody);
        // The other body's velocity minus this one's, as seen from a: -2 - 2 = -4.
        Assert.Equal(-4f, enter.relativeVelocity.X, 1);
        Assert.True(a.transform.position.X < b.transform.position.X - 0.9f, "capsules passed into each other");
    }

    /// <summary>
    /// Each case gives a constraint value and the motion that remains. The value is set on one body
    /// inside Build and on another after Build has returned, and both must end with the same
    /// AllowedMotion. For example, 84 keeps movement along x and z and the turn about y, while 94
    /// keeps that turn alone.
    /// </summary>
    [Theory]
    [InlineData(0, MotionAxes.All)]
    [InlineData(84, MotionAxes.LinearX | MotionAxes.LinearZ | MotionAxes.AngularY)]
    [InlineData(90, MotionAxes.LinearY | MotionAxes.AngularY)]
    [InlineData(94, MotionAxes.AngularY)]
    [InlineData(126, MotionAxes.None)]
    public void ConstraintsMapOntoAllowedMotion(int constraints, MotionAxes expected)
    {
        Rigidbody before = null!, after = null!;
        host.Build(() =>
        {
            before = new GameObject("set before").AddComponent<Rigidbody>();
            before.constraints = (RigidbodyConstraints)constraints;
            after = new GameObject("set after").AddComponent<Rigidbody>();
        });
        after.constraints = (RigidbodyConstraints)constraints;

        Assert.Equal(expected, before.body!.AllowedMotion);
        Assert.Equal(expected, after.body!.AllowedMotion);
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocityAndWritesItsPoseBack()
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            rb = new GameObject("lift").AddComponent<Rigidbody>();
            rb.isKinematic = true;
        });
        rb.velocity = new Vector3(0, 3, 0);
        host.Step(60);
        // 3 units a second for one second. Gravity takes nothing off, because the body is
        // kinematic.
        Assert.Equal(3f, rb.transform.position.Y, 2);
    }

    [Fact]
    public void MovingADynamicBodysTransformTeleportsIt()
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            var go = new GameObject("ball");
            go.AddComponent<SphereCollider>();
            rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(1, 0, 0);
        });
        host.Step(30);
        // By now the ball has moved 0.5 along x. Writing the position puts x back to 0 but keeps
        // the velocity, so another half second gives 0.5 again and not 1.
        rb.transform.position = new Vector3(0, 50, 0);
        host.Step(30);
        Assert.Equal(50f, rb.transform.position.Y, 3);
        Assert.Equal(0.5f, rb.transform.position.X, 1);
        Assert.Equal(1f, rb.velocity.X, 3);
    }

    /// <summary>
    /// At 2 units a step the centre goes from z = 4 to z = 6. The wall spans 4.95 to 5.05 and the
    /// ball's radius is 0.1, so no single step finds them overlapping, and only a check along the
    /// path can stop the ball.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, true)]
    public void OnlyContinuousDetectionStopsAFastBodyAtAThinWall(CollisionDetectionMode mode, bool stopped)
    {
        Rigidbody bullet = null!;
        host.Build(() =>
        {
            StaticBox("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.1f));
            var go = new GameObject("bullet");
            go.AddComponent<SphereCollider>().radius = 0.1f;
            bullet = go.AddComponent<Rigidbody>();
            bullet.useGravity = false;
            bullet.collisionDetectionMode = mode;
            bullet.velocity = new Vector3(0, 0, 120); // 2 units a step
        });
        host.Step(20);
        Assert.Equal(stopped, bullet.transform.position.Z < 5f);
    }

    [Fact]
    public void DynamicTriggerFallsThroughTheFloorAndReportsIt()
    {
        GameObject floor = null!, pickup = null!;
        host.Build(() =>
        {
            floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            pickup = new GameObject("pickup");
            pickup.transform.position = new Vector3(0, 1, 0);
            pickup.AddComponent<SphereCollider>().isTrigger = true;
            pickup.AddComponent<Rigidbody>();
        });
        host.Step(60);
        Assert.True(pickup.transform.position.Y < -2f);
        // The trigger is on the pickup, yet the floor's own log gets the event. It must come once,
        // and with no solid collision beside it.
        Assert.Equal(1, Log(floor).Count("trigger-enter:pickup"));
        Assert.Equal(0, Log(floor).Count("collision"));
    }

    [Fact]
    public void SwitchingBetweenPinnedAndFreeConstraintsDecidesWhetherABodyCanBePushed()
    {
        // By the cases of ConstraintsMapOntoAllowedMotion, Free lets a body slide along x and z
        // and turn about y, while Pinned leaves only that turn.
        const RigidbodyConstraints Free = (RigidbodyConstraints)84, Pinned = (RigidbodyConstraints)94;
        Rigidbody boss = null!, pusher = null!;
        host.Build(() =>
        {
            var go = new GameObject("boss");
            go.AddComponent<CapsuleCollider>();
            boss = go.AddComponent<Rigidbody>();
            boss.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            boss.constraints = Pinned;
            var p = new GameObject("pusher");
            p.transform.position = new Vector3(-5, 0, 0);
            p.AddComponent<SphereCollider>();
            pusher = p.AddComponent<Rigidbody>();
            pusher.useGravity = false;
            pusher.constraints = Free;
        });
        // Puts the pusher 1.5 to the left of the boss, drives it right and returns how far the
        // boss moved along x. Starting from the boss's current place lets the three calls follow
        // one another.
        float PushFor(int steps)
        {
            float start = boss.transform.position.X;
            pusher.transform.position = new Vector3(start - 1.5f, 0, 0);
            for (int i = 0; i < steps; i++)
            {
                // Written before each step, because contact with the boss slows the pusher down.
                pusher.velocity = new Vector3(2, 0, 0);
                host.Step();
            }
            return boss.transform.position.X - start;
        }

        Assert.Equal(0f, PushFor(60), 4);
        boss.constraints = Free;
        Assert.True(PushFor(60) > 0.5f, "a freed body is pushed");
        Assert.True(boss.velocity.X > 0.1f, "still moving when pinned again");
        boss.constraints = Pinned;
        // The boss still had speed when it was pinned, so a result of 0 means that pinning stops
        // leftover motion as well as new pushes.
        Assert.Equal(0f, PushFor(60), 4);
    }

    [Fact]
    public void ABodyWithEveryPositionFrozenCanBeTurnedAgainstAStaticWall()
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            var wall = new GameObject("pole");
            wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 4f, 0.4f);
            var go = new GameObject("boss");
            go.transform.position = new Vector3(0.3f, 0, 0);
            go.AddComponent<CapsuleCollider>();
            rb = go.AddComponent<Rigidbody>();
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            // No movement is left, only the turn about y. The pole's face is at x = 0.2, just 0.1
            // from the body's axis, so the solver can't separate the two by moving the body.
            rb.constraints = (RigidbodyConstraints)94;
        });
        for (int i = 0; i < 120; i++)
        {
            // Turns the body by hand, 7 degrees a step, which comes to more than two full turns
            // while in contact.
            rb.transform.eulerAngles = new Vector3(0, i * 7f, 0);
            host.Step();
        }
        var p = rb.transform.position;
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
        // Compared without a tolerance: a frozen position may not drift even by rounding.
        Assert.Equal(new Vector3(0.3f, 0, 0), p);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void ABodyRestingOnTheFloorTouchesItEveryStep(CollisionDetectionMode mode)
    {
        GameObject crate = null!, floor = null!;
        host.Build(() =>
        {
            floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            crate = new GameObject("crate");
            crate.transform.position = new Vector3(0, 0.5f, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().collisionDetectionMode = mode;
            crate.AddComponent<ContactLog>();
        });
        host.Step(30); // settled
        var log = Log(crate);
        int before = log.events.Count;
        host.Step(120);
        Assert.Equal(1, log.Count("collision-enter:floor"));
        // Exactly one stay for each of the 120 steps, so the contact may not flicker or fall
        // silent once the crate has come to rest.
        Assert.Equal(Enumerable.Repeat("collision-stay:floor", 120), log.events.Skip(before));
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        // Both sides are told of each event, so the two logs have the same length.
        Assert.Equal(log.events.Count, Log(floor).events.Count);
    }

    // Speculative contacts can stop a body a hair short of what it runs into; resting there, it still touches it.
    // Placed on a diagonal, the two balls' bounds overlap while the balls themselves do not.
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(0.1f, false)]
    public void ASolidRestingAHairAwayCountsAsTouching(float gap, bool touches)
    {
        GameObject ball = null!;
        // Two default spheres touch when their centres are 1 apart, so this leaves exactly the gap
        // between them. With a gap of 0.1, x and y are each about 0.78, less than 1, so the
        // bounding boxes overlap although the balls don't.
        var at = Vector3.Normalize(new Vector3(1, 1, 0)) * (1f + gap);
        host.Build(() =>
        {
            var post = new GameObject("post");
            post.AddComponent<SphereCollider>();
            post.AddComponent<ContactLog>();
            ball = new GameObject("ball");
            ball.transform.position = at;
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>().useGravity = false;
            ball.AddComponent<ContactLog>();
        });
        host.Step(30);
        // One enter and 29 stays make up the 30 steps. With the wider gap nothing at all may be
        // reported.
        var expected = touches ? ["collision-enter:post", .. Enumerable.Repeat("collision-stay:post", 29)] : Array.Empty<string>();
        Assert.Equal(expected, Log(ball).events);
        // Counting as touching must not move the ball: the reported contact may not push it away.
        Assert.True(Vector3.Distance(at, ball.transform.position) < 1e-4f, "the ball was pushed");
    }

    [Fact]
    public void ABodyRestingAgainstAHeavierOneWithContinuousDetectionKeepsReportingTheContact()
    {
        GameObject pusher = null!;
        host.Build(() =>
        {
            GameObject Make(string name, float x, float mass)
            {
                var go = new GameObject(name);
                go.transform.position = new Vector3(x, 0, 0);
                go.AddComponent<CapsuleCollider>();
                var rb = go.AddComponent<Rigidbody>();
                rb.mass = mass;
                rb.useGravity = false;
                // Keeps both capsules upright and at one height, so they meet only by sliding
                // along the ground plane.
                rb.constraints = (RigidbodyConstraints)84;
                rb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
                go.AddComponent<ContactLog>();
                return go;
            }
            pusher = Make("pusher", -1.2f, 1f);
            // Called a wall, but it's a movable body a thousand times heavier than the pusher, so
            // the contact is between two dynamic bodies.
            Make("wall", 0f, 1000f);
        });
        var body = pusher.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 90; i++)
        {
            // Renewed before each step, since the contact takes the speed away and the pusher
            // would otherwise stop pressing.
            body.velocity = new Vector3(1f, 0, 0);
            host.Step();
        }
        // The pusher covers the short way to the wall early in the 90 steps, so more than 30 stays
        // is a modest demand that a contact reported only now and then would miss. The first five
        // events are printed on failure.
        Assert.True(Log(pusher).Count("collision-stay:wall") > 30, string.Join(",", Log(pusher).events.Take(5)));
    }
}
