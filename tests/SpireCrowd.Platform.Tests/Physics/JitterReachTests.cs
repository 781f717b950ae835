/*
 * Guards the link between WorldRoom and the Jitter2 members it finds by reflection. One test looks
 * up each name WorldRoom lists in the loaded assembly, one runs a real world and expects nothing
 * missing, and one reports losses by hand and expects play to go on. WorldRoom keeps its record of
 * losses in static state, so the tests that depend on it reset it before or after.
 */
using System.Numerics;
using System.Reflection;
using Jitter2;

namespace SpireCrowd.Platform.Tests.Physics;

/// <summary>
/// The engine reaches into Jitter2's private tables and flags by name. A new Jitter2 that renames or drops one must
/// fail here, naming it, and in the game cost one log line and the room made ahead, never the start.
/// </summary>
public class JitterReachTests : PhysicsTestBase
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static TheoryData<string> Members() => new(WorldRoom.Members());

    [Theory]
    [MemberData(nameof(Members))]
    public void Every_private_member_the_engine_reaches_is_in_the_pinned_Jitter2(string member)
    {
        var jitter = typeof(World).Assembly;
        // Reflection writes a nested type as Outer+Inner, so a plus after the last dot means the
        // entry names a type. Otherwise the last dot splits owner from member:
        // Jitter2.World.islandPool becomes the type Jitter2.World and its member islandPool.
        int dot = member.LastIndexOf('.');
        int plus = member.LastIndexOf('+');
        bool found;
        if (plus > dot)
            found = jitter.GetType(member) is not null;
        else
        {
            var owner = jitter.GetType(member[..dot]);
            // GetMember returns an empty array, not null, when nothing matches, hence the length
            // test.
            found = owner is not null && owner.GetMember(member[(dot + 1)..], Any).Length > 0;
        }
        Assert.True(found, $"Jitter2 {jitter.GetName().Version} has no {member}");
    }

    [Fact]
    public void A_world_with_moving_bodies_gets_every_table_ready_without_a_loss()
    {
        // Clears any loss recorded earlier in the process, which would otherwise fail the check
        // for null below.
        WorldRoom.ResetForTests();
        host.Build(() =>
        {
            StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
            for (int i = 0; i < 4; i++)
            {
                var go = new GameObject("ball" + i);
                go.transform.position = new Vector3(i * 0.5f, 2f, 0f);
                go.AddComponent<Rigidbody>();
                go.AddComponent<SphereCollider>().radius = 0.3f;
            }
        });
        host.Step(30);

        Assert.Null(WorldRoom.Missing);
        Assert.DoesNotContain(EngineLog.Recent, line => line.Contains("Jitter2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_member_gone_from_Jitter2_costs_one_log_line_naming_it_and_the_game_plays_on()
    {
        try
        {
            WorldRoom.Lose(new MissingFieldException(typeof(World).FullName, "islandPool"));
            // A second loss, of another member, must add no second line; the single line expected
            // below names the first.
            WorldRoom.Lose(new MissingFieldException(typeof(World).FullName, "arbiterPool"));
            GameObject ball = null!;
            host.Build(() =>
            {
                StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
                ball = new GameObject("ball");
                ball.transform.position = new Vector3(0f, 2f, 0f);
                ball.AddComponent<Rigidbody>();
                ball.AddComponent<SphereCollider>().radius = 0.3f;
            });
            host.Step(120);

            var lines = EngineLog.Recent.Where(l => l.Contains("Jitter2", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(lines);
            Assert.StartsWith("warning: physics:", line);
            Assert.Contains("Jitter2.World.islandPool", line);
            // Without the room the step still runs: the ball falls and comes to rest on the floor.
            Assert.InRange(ball.transform.position.Y, 0.25f, 0.4f);
        }
        finally
        {
            // Runs even when an assertion fails, so the invented losses do not leak into other
            // tests.
            WorldRoom.ResetForTests();
        }
    }
}
