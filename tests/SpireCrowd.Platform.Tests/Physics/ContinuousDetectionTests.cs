using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>
/// Continuous detection is switched on per step only for a body that could pass through its thinnest solid in one
/// step. What it is there for keeps working: a body thrown hard at a thin slab, or dropped from high up onto one,
/// stops at it; a walking body runs without it.
/// </summary>
public class ContinuousDetectionTests : PhysicsTestBase
{
    // A role's tumbling body: a capsule of radius 0.3 and height 1.1 (a block of the tower is 0.38 thick).
    private Rigidbody Tumbler(Vector3 position, CollisionDetectionMode mode, bool gravity)
    {
        var go = new GameObject("tumbler");
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.collisionDetectionMode = mode;
        return rb;
    }

    [Theory]
    // thrown sideways at a throw's speed through a wall 0.2 thick
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void A_body_thrown_hard_stops_at_a_thin_wall_only_with_continuous_detection(CollisionDetectionMode mode, bool stopped)
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            StaticBox("wall", new Vector3(3, 0, 0), new Vector3(0.2f, 6, 6));
            rb = Tumbler(Vector3.Zero, mode, gravity: false);
        });
        host.Step();
        rb.velocity = new Vector3(60, 0, 0);
        host.Step(30);
        Assert.Equal(stopped, rb.transform.position.X < 3f);
    }

    [Fact]
    public void A_body_falling_from_the_top_of_a_tall_tower_lands_on_a_thin_slab()
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            StaticBox("slab", new Vector3(0, -0.19f, 0), new Vector3(4, 0.38f, 4));
            // 60 layers of 0.42: it hits the slab at about 22 units a second, over a third of a unit per step.
            rb = Tumbler(new Vector3(0, 25.2f, 0), CollisionDetectionMode.ContinuousSpeculative, gravity: true);
        });
        bool wasContinuous = false;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            wasContinuous |= rb.body!.EnableCcd;
        }
        Assert.True(wasContinuous);
        Assert.True(rb.transform.position.Y > -0.5f, $"fell through to {rb.transform.position.Y}");
        Assert.False(rb.body!.EnableCcd);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(30f, true)]
    public void Only_a_body_fast_enough_to_pass_its_own_thickness_in_a_step_is_swept(float speed, bool swept)
    {
        Rigidbody rb = null!;
        host.Build(() =>
        {
            rb = Tumbler(Vector3.Zero, CollisionDetectionMode.ContinuousSpeculative, gravity: false);
            // A thin trigger on the body does not make it thinner.
            var blade = new GameObject("blade");
            blade.transform.SetParent(rb.transform, false);
            var box = blade.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.05f, 0.8f, 0.05f);
        });
        host.Step();
        rb.velocity = new Vector3(speed, 0, 0);
        host.Step(2);
        Assert.Equal(swept, rb.body!.EnableCcd);
    }
}
