using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>What the player sees of the battle at the top, through the real main scene.</summary>
public sealed class BattleViewTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    // The on-screen height of a role standing at its root's place, in pixels.
    private static float ScreenHeight(Camera camera, Role role)
    {
        var feet = role.transform.position;
        var a = camera.WorldToScreenPoint(feet);
        var b = camera.WorldToScreenPoint(feet + new System.Numerics.Vector3(0f, 1f, 0f));
        return MathF.Abs(b.Y - a.Y);
    }

    // The shipped formation of a grunt with three guards behind it.
    private const int Picket = 1;

    [Fact]
    public void The_camera_comes_in_for_the_battle_and_the_enemies_left_are_counted_down()
    {
        var user = flow.StartUp();
        // Eight roles without an upgrade beat the picket.
        user.levels = Picket;
        user.roleCount = 8;
        var game = flow.Load();
        var crowd = game.Crowd();
        var camera = game.camera!;
        var enemies = game.levels!.nowLevel!.enmyRoles;
        var counterGo = Canvas(game).Find("hud")!.Find("enemyCountGo")!.gameObject;
        var count = counterGo.transform.Find("enemyCount")!.GetComponent<Text>()!;
        Assert.True(enemies.Count > 2);

        Assert.True(flow.ClimbByRoute(game), "the climb failed");
        Assert.False(counterGo.activeSelf, "the count shows only once the battle begins");
        Assert.True(Host.StepUntil(() => crowd.isBattling, 60 * 20), "the battle never began");
        float far = ScreenHeight(camera, enemies[0]);
        Host.Step();
        Assert.True(counterGo.activeSelf);
        Assert.Equal(enemies.Count.ToString(), count.text);

        // Every frame shows the enemies still standing, as the frame's moves left them (a strike lands at the end of
        // its frame, after the count): it only ever counts down.
        int Standing() => enemies.Count(e => e && e.mStatus == Role.Status.LIVE);
        var shown = new List<int> { int.Parse(count.text) };
        for (int frame = 0; frame < 60 * 90 && !game.Over().gameObject.activeSelf; frame++)
        {
            int before = Standing();
            Host.Step();
            if (frame == 60)
                Assert.True(ScreenHeight(camera, enemies[0]) > 1.4f * far, $"an enemy stands {ScreenHeight(camera, enemies[0]):0} px tall, {far:0} px before");
            Assert.InRange(int.Parse(count.text), Standing(), before);
            if (int.Parse(count.text) != shown[^1]) shown.Add(int.Parse(count.text));
        }

        Assert.True(game.Over().gameObject.activeSelf, "the battle never ended");
        Assert.Equal(GameOver.OverStatus.NEXT, game.lastOverStatus);
        Assert.Equal("0", count.text);
        Assert.True(shown.Count > 2, "counted " + string.Join(", ", shown));
        Assert.Equal(shown.OrderByDescending(n => n), shown);
    }

    [Theory]
    // Eight roles beat the picket; a lone role falls to the ogre's den.
    [InlineData(Picket, 8, true)]
    [InlineData(4, 1, false)]
    public void The_tug_bar_follows_the_crowd_s_share_of_the_strength_standing_and_ends_on_the_winner(int levels, int roles, bool crowdWins)
    {
        var user = flow.StartUp();
        user.levels = levels;
        user.roleCount = roles;
        var game = flow.Load();
        var crowd = game.Crowd();
        var enemies = game.levels!.nowLevel!.enmyRoles;
        var tug = Canvas(game).Find("hud")!.Find("enemyCountGo")!.Find("tugGo")!;
        var fill = tug.Find("crowd")!.GetComponent<Image>()!;

        Assert.True(flow.ClimbByRoute(game), "the climb failed");
        Assert.True(Host.StepUntil(() => crowd.isBattling, 60 * 20), "the battle never began");
        Host.Step();
        Assert.True(tug.gameObject.activeInHierarchy, "the bar shows with the count");
        Assert.Equal(BattleTug.Share(crowd.activeRoles, enemies), fill.fillAmount, 3);

        // Each frame the bar moves toward the balance, never past it: a blow landing late in a frame shows in the next.
        float last = BattleTug.Share(crowd.activeRoles, enemies);
        for (int frame = 0; frame < 60 * 90 && !game.Over().gameObject.activeSelf; frame++)
        {
            float before = fill.fillAmount;
            Host.Step();
            float share = BattleTug.Share(crowd.activeRoles, enemies), now = fill.fillAmount;
            float low = MathF.Min(before, MathF.Min(last, share)), high = MathF.Max(before, MathF.Max(last, share));
            Assert.True(now >= low - 1e-4f && now <= high + 1e-4f, $"frame {frame}: the bar went from {before:0.000} to {now:0.000}, the share from {last:0.000} to {share:0.000}");
            last = share;
        }
        Assert.True(game.Over().gameObject.activeSelf, "the battle never ended");
        Assert.Equal(crowdWins ? GameOver.OverStatus.NEXT : GameOver.OverStatus.REVIVE, game.lastOverStatus);
        Host.StepUntil(() => MathF.Abs(fill.fillAmount - (crowdWins ? 1f : 0f)) < 0.02f, 60);
        Assert.Equal(crowdWins ? 1f : 0f, fill.fillAmount, 1);
    }

    [Theory]
    // crowd roles | enemy roles as life:power, a negative life for a fallen role; the crowd's share
    [InlineData("2:1 2:1", "2:1", 0.8f)]          // 4 x 2 against 2 x 1
    [InlineData("1:1 1:1", "2:6", 0.25f)]         // as much life, a third of the power
    [InlineData("2:2 -5:9", "-5:9 2:2", 0.5f)]    // the fallen count for nothing
    [InlineData("-1:1", "4:1", 0f)]
    [InlineData("1:0", "1:0", 0.5f)]              // neither can strike
    [InlineData("", "", 0.5f)]
    [InlineData("1e24:1e24", "1e24:1e24", 0.5f)]  // the last levels' numbers
    public void The_share_weighs_the_life_and_power_still_standing_on_each_side(string crowdRoles, string enemyRoles, float share)
    {
        using var scene = new Combat.RoleScene();
        List<Role> Make(string roles, bool enemy) => roles.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            var parts = t.Split(':').Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var r = scene.SpawnAt(enemy ? scene.Content.enemies[0] : scene.Content.PlayerRole(0));
            r.life = MathF.Abs(parts[0]);
            r.power = parts[1];
            if (parts[0] < 0f) r.mStatus = Role.Status.DEAD;
            return r;
        }).ToList();
        Assert.Equal(share, BattleTug.Share(Make(crowdRoles, false), Make(enemyRoles, true)), 4);
    }

    private static Transform Canvas(Game game) => GameObject.Find(MainCanvas.CanvasName)!.transform;
}
