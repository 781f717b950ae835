/*
 * Checks the two canvas widgets that follow a role: the marker over a waiting role and the boss's
 * life bar. Both are copies of templates held by Game, and they update as the host steps, so each
 * test sets up roles, steps, and then reads the widget. Expected gives the canvas position that
 * both are compared with.
 */
using System.Numerics;
using SpireCrowd.Platform;
using Vec3 = System.Numerics.Vector3;

namespace SpireCrowd.Game.Tests.Combat;

public sealed class RoleWidgetTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The template sits under the same canvas, so it is left out of the count.
    /// </summary>
    private List<BeCatch> Markers() =>
        scene.Canvas.GetComponentsInChildren<BeCatch>().Where(m => m != scene.Game.beCatch).ToList();

    /// <summary>
    /// Screen pixels are divided by the canvas scale, while the offset is multiplied by it. With
    /// scale 2, a screen point (400, 300) and offset 120 give (200, 150 + 240) = (200, 390).
    /// </summary>
    private Vector2 Expected(Vec3 world, float offset)
    {
        float s = scene.Canvas.transform.localScale.X;
        var p = scene.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X / s, p.Y / s + offset * s);
    }

    /// <summary>
    /// A gap of 7 layers raises the marker (20 - 13, 34 - 27) and a gap of 8 does not. The 0.01
    /// added to the heights keeps each role just above its layer's line.
    /// </summary>
    [Theory]
    // profile level, waiting role's status and layer, leader's layer; marker raised
    [InlineData(0, "hold", 20, 12, false)]
    [InlineData(0, "hold", 20, 13, true)]
    [InlineData(1, "hold", 20, 13, false)]
    [InlineData(0, "catched", 34, 27, true)]
    [InlineData(0, "catched", 34, 26, false)]
    public void The_caught_marker_rises_once_in_the_first_level_when_the_crowd_comes_within_seven_layers(
        int level, string status, int layer, int leaderLayer, bool raised)
    {
        GameUser.Instance.levels = level;
        var leader = scene.SpawnMemberAt(new Vec3(0f, leaderLayer * Levels.StepHigh + 0.01f, 0f));
        var waiting = scene.SpawnPlayerRoleAt(new Vec3(0f, layer * Levels.StepHigh + 0.01f, 0f));
        if (status == "hold") waiting.PlayHold();
        else waiting.PlayBeCatched();
        waiting.UpdateRadiusLen(1f);

        scene.Host.Step(3);

        var markers = Markers();
        Assert.Equal(raised ? 1 : 0, markers.Count);
        Assert.Equal(raised, waiting.alreadyCallHelp);
        if (!raised) return;
        Assert.Same(waiting, markers[0].nowRole);
        Assert.Equal(Expected(waiting.roleStandGo!.transform.position, 120f), ((RectTransform)markers[0].transform).anchoredPosition);

        // The crowd climbing on raises no second marker; the marker goes with its role.
        leader.transform.position += new Vec3(0f, 3f, 0f);
        scene.Host.Step(3);
        Assert.Single(Markers());
        EngineObject.Destroy(waiting.gameObject);
        scene.Host.Step(2);
        Assert.Empty(Markers());
    }

    /// <summary>
    /// The texts are life rounded to a whole number plus one: 4.6 gives 5, then "6", and 9.99 gives
    /// "11". The fill uses the unrounded share, 0.46 for 4.6 of 10. Hiding switches off bodyGo
    /// only; the bar's own object stays active.
    /// </summary>
    [Theory]
    // life, full life; bar shown, text
    [InlineData(0.4f, 10f, true, "1")]
    [InlineData(4.6f, 10f, true, "6")]
    [InlineData(9.99f, 10f, true, "11")]
    [InlineData(10f, 10f, false, "")]
    [InlineData(0f, 10f, false, "")]
    public void The_life_bar_shows_only_while_the_boss_is_alive_and_hurt(float life, float maxLife, bool shown, string text)
    {
        var boss = scene.SpawnAt(scene.Content.bosses[0], new Vec3(0f, 5f, 0f));
        boss.life = life;
        var bar = scene.Game.lifeProgress!.CreateLifeProgress(boss, maxLife);

        scene.Host.Step();

        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(shown, bar.bodyGo!.activeSelf);
        if (!shown) return;
        Assert.Equal(text, bar.lifeTxt!.text);
        Assert.Equal(life / maxLife, bar.topImg!.fillAmount, 5);
        Assert.Equal(Expected(boss.transform.position, 150f), ((RectTransform)bar.transform).anchoredPosition);
    }

    [Fact]
    public void The_life_bar_hides_when_its_boss_is_gone_and_stays()
    {
        var boss = scene.SpawnAt(scene.Content.bosses[0], new Vec3(0f, 5f, 0f));
        boss.life = 3f;
        var bar = scene.Game.lifeProgress!.CreateLifeProgress(boss, 10f);
        scene.Host.Step();
        Assert.True(bar.bodyGo!.activeSelf);

        EngineObject.Destroy(boss.gameObject);
        scene.Host.Step(2);

        // The bar outlives its boss: it must cope with a destroyed target by hiding its body,
        // without being destroyed itself.
        Assert.True(bar != null && bar.gameObject.activeSelf);
        Assert.False(bar.bodyGo.activeSelf);
    }
}
