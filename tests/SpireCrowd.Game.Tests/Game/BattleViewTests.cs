/*
 * Plays a whole climb and battle in the main scene, then compares what is on screen before, during
 * and after. The crowd is made strong first, so that the battle ends in a win. FlowHost drives the
 * frames, and the distance of the camera is judged from how tall an enemy appears.
 */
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

    [Fact]
    public void The_camera_comes_in_for_the_battle_and_the_enemies_left_are_counted_down()
    {
        var user = flow.StartUp();
        user.roleCount = 8;
        var game = flow.Load();
        user.roleLife = 400f;
        user.rolePower = 60f;
        // Rebuilds the crowd after life and power were set, so the roles start with the new
        // values.
        game.Crowd().InitGame(false, false);
        var crowd = game.Crowd();
        var camera = game.camera!;
        var enemies = game.levels!.nowLevel!.enmyRoles;
        var counterGo = Canvas(game).Find("hud")!.Find("enemyCountGo")!.gameObject;
        Assert.NotEmpty(enemies);

        flow.ClimbToTheTop(game);
        Assert.False(counterGo.activeSelf, "the count shows only once the battle begins");
        Assert.True(Host.StepUntil(() => crowd.isBattling, 60 * 20), "the battle never began");
        // Measured in the frame the battle begins, before the camera has had time to move in.
        float far = ScreenHeight(camera, enemies[0]);
        Host.Step();
        Assert.True(counterGo.activeSelf);
        string first = counterGo.transform.Find("enemyCount")!.GetComponent<Text>()!.text;
        // The truth test on e skips destroyed enemies before their state is asked.
        Assert.Equal(enemies.Count(e => e && e.CheckIsGameContinue()).ToString(), first);

        Host.Step(60);
        Assert.True(ScreenHeight(camera, enemies[0]) > 1.4f * far, $"an enemy stands {ScreenHeight(camera, enemies[0]):0} px tall, {far:0} px before");

        Assert.True(Host.StepUntil(() => game.Over().gameObject.activeSelf, 60 * 90), "the battle never ended");
        Assert.Equal(GameOver.OverStatus.NEXT, game.lastOverStatus);
        Assert.Equal("0", counterGo.transform.Find("enemyCount")!.GetComponent<Text>()!.text);
    }

    private static Transform Canvas(Game game) => GameObject.Find(MainCanvas.CanvasName)!.transform;
}
