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

    private static Transform Canvas(Game game) => GameObject.Find(MainCanvas.CanvasName)!.transform;
}
