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
        // Projects two points one world unit apart, so the result grows as the camera comes closer
        // and does not depend on the role's model.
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
        var counterGo = MainCanvas.RunCounter(Canvas(game).gameObject, "enemyCountGo").gameObject;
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
    public void The_tug_bar_starts_even_follows_the_life_each_side_keeps_and_ends_on_the_winner(int levels, int roles, bool crowdWins)
    {
        var user = flow.StartUp();
        user.levels = levels;
        user.roleCount = roles;
        var game = flow.Load();
        var crowd = game.Crowd();
        var enemies = game.levels!.nowLevel!.enmyRoles;
        var hud = Canvas(game).Find("hud")!;
        var tug = MainCanvas.RunCounter(Canvas(game).gameObject, "enemyCountGo").Find("tugGo")!;
        var fill = tug.Find("crowd")!.GetComponent<Image>()!;
        var bar = hud.GetComponent<BattleTug>()!;

        Assert.True(flow.ClimbByRoute(game), "the climb failed");
        Assert.True(Host.StepUntil(() => crowd.isBattling, 60 * 20), "the battle never began");
        Host.Step();
        Assert.True(tug.gameObject.activeInHierarchy, "the bar shows with the count");
        Assert.Equal(BattleTug.Standing(enemies), bar.enemiesAtStart, 3);
        Assert.InRange(fill.fillAmount, 0.45f, 0.55f);

        // Each frame the bar moves toward the balance, never past it: a blow landing late in a frame shows in the next.
        float last = bar.Balance(crowd.activeRoles, enemies);
        for (int frame = 0; frame < 60 * 90 && !game.Over().gameObject.activeSelf; frame++)
        {
            float before = fill.fillAmount;
            Host.Step();
            float balance = bar.Balance(crowd.activeRoles, enemies), now = fill.fillAmount;
            float low = MathF.Min(before, MathF.Min(last, balance)), high = MathF.Max(before, MathF.Max(last, balance));
            Assert.True(now >= low - 1e-4f && now <= high + 1e-4f, $"frame {frame}: the bar went from {before:0.000} to {now:0.000}, the balance from {last:0.000} to {balance:0.000}");
            last = balance;
        }
        Assert.True(game.Over().gameObject.activeSelf, "the battle never ended");
        Assert.Equal(crowdWins ? GameOver.OverStatus.NEXT : GameOver.OverStatus.REVIVE, game.lastOverStatus);
        Host.StepUntil(() => MathF.Abs(fill.fillAmount - (crowdWins ? 1f : 0f)) < 0.02f, 60);
        Assert.Equal(crowdWins ? 1f : 0f, fill.fillAmount, 1);
    }

    [Theory]
    // the life each side keeps of its start; the crowd's pull
    [InlineData(1.0, 1.0, 0.5f)]
    [InlineData(0.6, 0.2, 0.75f)]   // a big crowd wearing down a few strong enemies
    [InlineData(0.1, 0.3, 0.25f)]
    [InlineData(0.0, 0.4, 0f)]
    [InlineData(0.0, 0.0, 0.5f)]
    public void The_pull_is_the_crowd_s_share_of_the_life_kept(double crowdKept, double enemiesKept, float pull)
        => Assert.Equal(pull, BattleTug.Share(crowdKept, enemiesKept), 4);

    [Theory]
    // lives, a negative one for a fallen role; the life standing
    [InlineData("3 3", 6.0)]
    [InlineData("2 -5 1", 3.0)]
    [InlineData("", 0.0)]
    [InlineData("1e24 1e24", 2e24)]
    public void Only_the_roles_still_standing_count(string lives, double standing)
    {
        using var scene = new Combat.RoleScene();
        var roles = lives.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            float life = float.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            var r = scene.SpawnAt(scene.Content.enemies[0]);
            r.life = MathF.Abs(life);
            if (life < 0f) r.mStatus = Role.Status.DEAD;
            return r;
        }).ToList();
        Assert.Equal(standing, BattleTug.Standing(roles), standing * 1e-6 + 1e-9);
    }

    private static Transform Canvas(Game game) => GameObject.Find(MainCanvas.CanvasName)!.transform;
}
