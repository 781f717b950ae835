using SpireCrowd.Platform;
using System.Numerics;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>A pooled effect comes back after its time and is handed out again as a fresh copy of its template would be.</summary>
public sealed class EffectPoolTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    private static void AssertFreshCopy(GameObject template, GameObject copy, Transform parent)
    {
        var t = copy.transform;
        var original = template.transform;
        Assert.Same(parent, t.parent);
        Assert.False(copy.activeSelf);
        Assert.Equal(original.localPosition, t.localPosition);
        Assert.Equal(original.localScale, t.localScale);
        Assert.True(Quaternion.Dot(original.localRotation, t.localRotation) > 0.99999f);
        var life = copy.GetComponent<DelayDestory>()!;
        var fresh = template.GetComponent<DelayDestory>()!;
        Assert.Equal(fresh.delayTime, life.delayTime);
        Assert.Null(life.followTarget);
    }

    [Theory]
    [InlineData("born")]
    [InlineData("blast")]
    public void An_effect_whose_time_is_up_goes_home_and_is_handed_out_again_as_a_fresh_copy(string which)
    {
        var template = which == "born" ? scene.Content.bornGo : scene.Content.baoEF;
        var pool = new EffectPool();
        var home = scene.Player.transform;
        pool.Prepare(template, 2, home);
        Assert.Equal(2, pool.SpareCount(template));

        var first = new GameObject("first").transform;
        var fx = pool.Take(template, first);
        AssertFreshCopy(template, fx, first);
        Assert.Equal(1, pool.SpareCount(template));

        // Shown: moved, turned, following something, then left to run out.
        var target = new GameObject("target").transform;
        target.position = new Vec3(3f, 2f, 1f);
        fx.transform.localScale = new Vec3(2f);
        fx.transform.eulerAngles = new Vec3(0f, 90f, 0f);
        fx.GetComponent<DelayDestory>()!.followTarget = target;
        fx.SetActive(true);
        scene.Host.Step(90);

        Assert.False(fx.activeSelf);
        Assert.Same(home, fx.transform.parent);
        Assert.Equal(2, pool.SpareCount(template));

        var second = new GameObject("second").transform;
        second.position = new Vec3(-4f, 1f, 0f);
        var again = pool.Take(template, second);
        var other = pool.Take(template, second);
        Assert.Same(fx, again);
        AssertFreshCopy(template, again, second);
        AssertFreshCopy(template, other, second);
        Assert.NotSame(again, other);
        Assert.Equal(0, pool.SpareCount(template));
    }

    [Fact]
    public void A_copy_destroyed_with_what_it_was_shown_on_is_never_handed_out_and_an_empty_pool_clones_one()
    {
        var template = scene.Content.bornGo;
        var pool = new EffectPool();
        pool.Prepare(template, 1, scene.Player.transform);
        var holder = new GameObject("holder");
        var fx = pool.Take(template, holder.transform);
        fx.SetActive(true);
        scene.Host.Step(90);
        Assert.Equal(1, pool.SpareCount(template));
        // Its own parent goes before it was taken again: it went back home, so it survives.
        EngineObject.Destroy(holder);
        scene.Host.Step();
        Assert.True(fx);

        // A copy destroyed while it waits in the pool is skipped.
        EngineObject.Destroy(fx);
        scene.Host.Step();
        var parent = new GameObject("parent").transform;
        var fresh = pool.Take(template, parent);
        Assert.True(fresh);
        Assert.NotSame(fx, fresh);
        AssertFreshCopy(template, fresh, parent);

        // The clone made for an empty pool comes back to the same home.
        fresh.SetActive(true);
        scene.Host.Step(90);
        Assert.Same(scene.Player.transform, fresh.transform.parent);
        Assert.Equal(1, pool.SpareCount(template));
    }
}
