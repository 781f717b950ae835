using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>A step's contacts add at most <see cref="PhysicsSystem.MaxContactBoost"/> to a body's speed; what game code sets is kept.</summary>
public class ContactBoostTests : PhysicsTestBase
{
    private static Rigidbody Ball(string name, Vector3 position, float mass, bool gravity = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.3f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.mass = mass;
        return rb;
    }

    [Theory]
    // the striker's speed and mass against a resting ball of mass 1
    [InlineData(40f, 100f)]
    [InlineData(40f, 1f)]
    [InlineData(8f, 100f)]
    public void A_struck_ball_gains_no_more_than_the_limit_a_step_and_the_striker_keeps_its_own_speed(float speed, float mass)
    {
        Rigidbody striker = null!, struck = null!;
        host.Build(() =>
        {
            striker = Ball("striker", new Vector3(-1f, 0f, 0f), mass);
            struck = Ball("struck", Vector3.Zero, 1f);
        });
        striker.velocity = new Vector3(speed, 0f, 0f);
        float fastest = 0f, gain = 0f;
        for (int i = 0; i < 30; i++)
        {
            float before = struck.velocity.Length();
            var from = struck.transform.position;
            host.Step();
            gain = MathF.Max(gain, struck.velocity.Length() - before);
            // The distance of the step is held back with the speed (the 3 units/s are the overlap's own slow parting).
            float moved = Vector3.Distance(from, struck.transform.position);
            Assert.True(moved <= (before + PhysicsSystem.MaxContactBoost + 3f) / 60f, $"the ball moved {moved} in one step");
            fastest = MathF.Max(fastest, struck.velocity.Length());
            Assert.True(striker.velocity.Length() <= speed + 1e-3f, $"the striker sped up to {striker.velocity.Length()}");
        }
        Assert.True(fastest > MathF.Min(speed, PhysicsSystem.MaxContactBoost) * 0.5f, $"the ball was hardly moved ({fastest})");
        Assert.True(gain <= PhysicsSystem.MaxContactBoost + 1e-3f, $"the ball gained {gain} units/s in one step");
    }

    [Fact]
    public void A_body_thrown_by_game_code_flies_at_the_speed_it_was_given()
    {
        Rigidbody ball = null!;
        host.Build(() => ball = Ball("ball", Vector3.Zero, 1f, gravity: true));
        ball.velocity = new Vector3(25f, 50f, 0f);
        host.Step(30);
        // Free flight: only gravity changed it.
        Assert.Equal(25f, ball.velocity.X, 2);
        Assert.InRange(ball.velocity.Y, 50f - 9.81f * 0.55f, 50f - 9.81f * 0.45f);
    }

    [Fact]
    public void A_fast_ball_is_stopped_by_the_floor_at_once()
    {
        Rigidbody ball = null!;
        host.Build(() =>
        {
            StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            ball = Ball("ball", new Vector3(0f, 1.3f, 0f), 1f, gravity: true);
        });
        ball.velocity = new Vector3(0f, -30f, 0f);
        host.Step(20);
        // Slowing down is never limited: the ball rests on the floor, not in it.
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.4f);
    }

    [Theory]
    // where in a 2-unit box the ball starts: near its middle, or just inside a face
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void A_ball_caught_inside_a_solid_is_pushed_out_slowly(float x)
    {
        Rigidbody ball = null!;
        host.Build(() =>
        {
            StaticBox("block", Vector3.Zero, new Vector3(2f, 2f, 2f));
            ball = Ball("ball", new Vector3(x, 0f, 0f), 1f);
        });
        var last = ball.transform.position;
        float fastest = 0f;
        for (int i = 0; i < 60 * 4; i++)
        {
            host.Step();
            var p = ball.transform.position;
            fastest = MathF.Max(fastest, Vector3.Distance(p, last) * 60f);
            last = p;
        }
        Assert.True(fastest < 3f, $"the ball shot out at {fastest:0.0} units/s");
        Assert.True(MathF.Abs(last.X) > 1.25f || MathF.Abs(last.Y) > 1.25f || MathF.Abs(last.Z) > 1.25f, $"the ball is still inside at {last}");
    }
}
