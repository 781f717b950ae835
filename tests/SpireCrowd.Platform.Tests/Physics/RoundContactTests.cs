/*
 * Steps a headless physics world holding capsules and spheres and checks how far apart they come
 * to rest. Round makes the bodies, all of radius 0.3, so two that just touch side by side have
 * centres 0.6 apart. Each test creates its bodies inside host.Build, advances the world with
 * host.Step, then measures distances between transforms. The limits sit a little off 0.6 to leave
 * room for a small overlap or gap.
 */
using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>Two solid capsules or spheres take their contact from the exact distance of their axes.</summary>
public class RoundContactTests : PhysicsTestBase
{
    /// <summary>
    /// Gravity is off and rotation frozen, so only contacts and a velocity set by the test move the
    /// body, and a capsule keeps the tilt given by euler.
    /// </summary>
    private static Rigidbody Round(string name, Vector3 position, Vector3 euler, bool sphere, float mass)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        if (sphere) go.AddComponent<SphereCollider>().radius = 0.3f;
        else
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 1.6f;
        }
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = mass;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<ContactLog>();
        return rb;
    }

    [Theory]
    // the pusher's shape, the wall's shape, the wall lying across the path (turned 90 degrees about x)
    [InlineData(false, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void A_pusher_stops_against_a_heavy_round_body_at_the_sum_of_the_radii(bool pusherSphere, bool wallSphere, bool wallLying)
    {
        Rigidbody pusher = null!, wall = null!;
        host.Build(() =>
        {
            pusher = Round("pusher", new Vector3(-2f, 0, 0), Vector3.Zero, pusherSphere, 1f);
            wall = Round("wall", Vector3.Zero, wallLying ? new Vector3(90f, 0, 0) : Vector3.Zero, wallSphere, 1000f);
        });
        for (int i = 0; i < 120; i++)
        {
            // Set again before each step because the contact takes the speed away. The 1.4 units
            // to first touch take about 0.47 s at 3 units/s, which leaves most of the 120 steps
            // pressed against the wall.
            pusher.velocity = new Vector3(3f, 0, 0);
            host.Step();
        }
        // Measured from the wall's present position, since even a body of mass 1000 may shift a
        // little. The pusher comes from the negative side, so touching reads as -0.6.
        float x = pusher.transform.position.X - wall.transform.position.X;
        Assert.InRange(x, -0.66f, -0.5f);
        Assert.True(pusher.GetComponent<ContactLog>()!.Count("collision-stay:wall") > 30);
    }

    [Fact]
    public void Two_capsules_started_on_the_same_spot_are_pushed_apart()
    {
        // With both axes in the same place their distance is zero and gives no direction to part
        // in, so the solver has to find one itself.
        Rigidbody a = null!, b = null!;
        host.Build(() =>
        {
            a = Round("a", Vector3.Zero, Vector3.Zero, false, 1f);
            b = Round("b", Vector3.Zero, Vector3.Zero, false, 1f);
        });
        host.Step(60);
        float apart = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.True(apart > 0.55f, $"only {apart} apart");
    }

    [Theory]
    // how many capsules start packed into a circle a third of their radius wide
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(21)]
    public void A_packed_group_parts_gently_and_ends_apart(int count)
    {
        var bodies = new List<Rigidbody>();
        host.Build(() =>
        {
            for (int i = 0; i < count; i++)
            {
                // Spaces the bodies evenly on a circle of radius 0.1: two start 0.2 apart, 21 only
                // about 0.03 from their neighbours. Masses cycle through 40, 137 and 234, so light
                // bodies are squeezed between heavy ones.
                float a = i * MathF.Tau / count;
                bodies.Add(Round("r" + i, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.1f, Vector3.Zero, false, 40f + 97f * (i % 3)));
            }
        });
        // Taken before the first step, so the first and hardest push counts towards the top speed.
        var last = bodies.Select(b => b.transform.position).ToArray();
        float fastest = 0f;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            host.Step();
            for (int i = 0; i < count; i++)
            {
                var p = bodies[i].transform.position;
                // Distance moved in one step times 60 steps a second gives units per second; the
                // limit of 8 is about 0.13 units in a step.
                fastest = MathF.Max(fastest, Vector3.Distance(p, last[i]) * 60f);
                last[i] = p;
            }
        }
        // Far below the speed of a body thrown across the tower: nothing is flung out of the pack.
        Assert.True(fastest < 8f, $"a body left the pack at {fastest:0.0} units/s");
        // After the loop last holds the final positions, and each pair is compared once.
        float closest = float.MaxValue;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                closest = MathF.Min(closest, Vector3.Distance(last[i], last[j]));
        Assert.True(closest > 0.5f, $"two bodies still overlap, {closest:0.00} apart");
    }
}
