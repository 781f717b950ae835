/*
 * Checks that a fight can be read by eye, on the role content that RoleScene loads. The colour
 * half first proves the ColourDifference measure against known pairs, then uses it to compare the
 * body colour of each enemy and boss with each crowd role. The flash half stages a small battle
 * with one striker and follows the enemy's hitFlash through a wound, its fading and the kill.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Combat;

/// <summary>What makes a fight readable in the shipped role content: two sides told apart by colour, and hits that show.</summary>
public sealed class BattleLookTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Below this the eye needs a second look to tell two colours apart in a crowd of small figures.</summary>
    private const double SidesApart = 30.0;

    /// <summary>
    /// The next test's verdict rests on this measure, so it is held to three decimals here.
    /// </summary>
    [Theory]
    // Published CIEDE2000 pairs (Sharma, Wu and Dalal), Lab in, difference out.
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.135, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
        => Assert.Equal(expected, ColourDifference.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);

    /// <summary>
    /// Inactive children are searched too, and First throws if a template has no renderer of the
    /// Role kind.
    /// </summary>
    private static Color4 Body(GameObject template) =>
        template.GetComponentsInChildren<MeshRenderer>(true).First(r => r.meshKind == MeshKinds.Role).sharedMaterial!.color;

    [Fact]
    public void Every_enemy_kind_stands_apart_from_every_crowd_colour()
    {
        var crowd = scene.Content.skinGroups.SelectMany(g => g.rolesPrefabs).ToList();
        var enemies = scene.Content.enemies.Concat(scene.Content.bosses).ToList();
        // An empty side would leave no pairs to compare, and the colour check would pass without
        // testing anything.
        Assert.NotEmpty(crowd);
        Assert.NotEmpty(enemies);

        // Gathers all pairs that are too close before failing, so one run names them all; a
        // difference of exactly 30 passes.
        var close = (from e in enemies
                     from c in crowd
                     let d = ColourDifference.DeltaE2000(Body(e), Body(c))
                     where d < SidesApart
                     select $"{e.name} against {c.name}: {d:0.0}").ToList();
        Assert.True(close.Count == 0, "too alike: " + string.Join("; ", close));
    }

    [Fact]
    public void A_wound_glows_for_a_moment_on_the_struck_role_alone_and_a_kill_glows_brighter()
    {
        var enemy = scene.Formation(0).Single();
        RoleScene.Hold(enemy);
        var striker = scene.SpawnFighter(40f);
        var bystander = scene.SpawnFighter(200f);
        RoleScene.Hold(bystander);
        scene.StartBattle();
        var flash = enemy.hitFlash!;
        // Enough life for two wounds and a kill on the third blow: with a power of 1 it goes 2.5,
        // 1.5, 0.5, -0.5.
        enemy.life = striker.power * 2.5f;
        float full = enemy.life;

        Assert.True(scene.Host.StepUntil(() => enemy.life < full, 300), "the striker never landed a blow");
        Assert.Equal(Role.Status.LIVE, enemy.mStatus);
        float wound = flash.Current;
        Assert.True(wound > 0.3f, $"the wound glows {wound:0.00}");
        Assert.Equal(0f, bystander.hitFlash!.Current);
        Assert.Equal(0f, striker.hitFlash!.Current);

        // Waits out the whole flash at 60 steps a second, plus two to spare, so the first wound's
        // glow cannot add to what is measured later.
        scene.Host.Step((int)(HitFlash.Length * 60f) + 2);
        Assert.Equal(0f, flash.Current, 3);

        float before = enemy.life;
        Assert.True(scene.Host.StepUntil(() => enemy.life < before, 300), "the second blow never landed");
        // Stepping stops as soon as the enemy is dead, so the glow below is read before it has had
        // time to fade.
        Assert.True(scene.Host.StepUntil(() => enemy.mStatus == Role.Status.DEAD, 300), "the third blow never killed");
        Assert.True(flash.Current > wound, $"the kill glows {flash.Current:0.00}, a wound {wound:0.00}");
        // The falling body carries the glow.
        var down = enemy.roleDownGo!.GetComponent<MeshRenderer>()!;
        // It must be the same material object, not an equal one: the standing figure and the
        // fallen body then show one glow.
        Assert.Same(enemy.roleStandGo!.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial, down.sharedMaterial);
    }
}
