/*
 * Tests three small per-frame components on a headless host, where a test moves time on by calling
 * Step. Sixty steps make one second, so the step counts below are durations. Objects are created
 * and their fields set inside host.Build, before the first step runs.
 */
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.World;

/// <summary>The sky's turn, the spinning collectible and the effect that follows a target and then removes itself.</summary>
public sealed class SceneryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(359.9f, 0.6f)]   // wraps past 360
    [InlineData(10f, 10.7f)]
    [InlineData(-5f, -4.3f)]     // the remainder keeps the sign
    public void The_sky_turns_0_7_degrees_a_second_and_wraps(float start, float after)
    {
        var material = new Material("sky");
        Sky_ctrl sky = null!;
        host.Build(() =>
        {
            sky = new GameObject("sky").AddComponent<Sky_ctrl>();
            sky.rot = start;
            sky.material = material;
        });

        host.Step(60);

        Assert.Equal(after, sky.rot, 0.01f);
        Assert.Equal(sky.rot, material.GetFloat("_Rotation"));
    }

    [Fact]
    public void A_collectible_spins_half_a_turn_a_second_the_negative_way()
    {
        Props coin = null!;
        host.Build(() => coin = new GameObject("coin").AddComponent<Props>());

        // Thirty steps are half a second, which is 90 degrees at 180 a second. A turn the other
        // way would end 180 degrees from the expected rotation, so the direction is checked too.
        host.Step(30);

        Assert.True(Rotations.Angle(Rotations.Euler(0f, -90f, 0f), coin.transform.rotation) < 0.1f);
    }

    [Fact]
    public void An_effect_rides_with_its_target_stays_where_it_was_when_the_target_goes_and_removes_itself_in_time()
    {
        GameObject target = null!;
        DelayDestory effect = null!;
        host.Build(() =>
        {
            target = new GameObject("target");
            effect = new GameObject("effect").AddComponent<DelayDestory>();
            effect.followTarget = target.transform;
            effect.delayTime = 0.5f;
        });

        target.transform.position = new Vec3(1f, 2f, 3f);
        host.Step();
        Assert.Equal(new Vec3(1f, 2f, 3f), effect.transform.position);

        // The lifetime of 0.5 seconds is 30 steps. After 1 + 10 steps the effect still exists, and
        // after 1 + 10 + 20 = 31 it is gone, so losing the target neither ends it early nor keeps
        // it alive.
        EngineObject.DestroyImmediate(target);
        host.Step(10);
        Assert.Equal(new Vec3(1f, 2f, 3f), effect.transform.position);
        Assert.True(effect);

        host.Step(20);
        Assert.True(effect == null);
    }
}
