using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The real main scene in a <see cref="FlowHost"/>: load it, reach its controller, crowd and screens.</summary>
internal static class MainSceneHost
{
    /// <summary>Registers and loads the main scene, then runs its first frame (starts).</summary>
    public static Game Load(this FlowHost flow)
    {
        GameScenes.Register(flow.Host.Runtime);
        flow.Host.LoadScene(MainScene.BuildIndex);
        flow.Host.Step();
        return Game.mainGame!;
    }

    public static Player Crowd(this Game game) => game.player!;

    public static GameOver Over(this Game game) => game.gameOverGo!;

    /// <summary>The profile as stored, read back through the signed store.</summary>
    public static GameUser Stored()
    {
        string text = Storage.ReadConfig(Storage.TypeInfos, "");
        return JsonFields.FromJson<GameUser>(text);
    }

    /// <summary>A point on the screen that no widget covers, where a touch reaches the run.</summary>
    public static System.Numerics.Vector2 OpenScreen => new(Screen.width * 0.5f, Screen.height * 0.5f);

    /// <summary>The slot to start from so that a climb held all the way meets no dangerous block.</summary>
    public static int ClearStartSlot(Level level)
    {
        int start = ClimbSearch.StraightClimbStart(ClimbSearch.DangerOf(level), level.towerLen);
        return start >= 0 ? start : throw new InvalidOperationException("no clear straight climb on " + level.name);
    }

    public static int Slot(Player crowd)
    {
        float yaw = ((crowd.transform.eulerAngles.Y % 360f) + 360f) % 360f;
        return (int)(yaw / Levels.StepRot);
    }

    /// <summary>Waits on the start screen for a clear line, presses start, holds to the top and lets go.</summary>
    public static void ClimbToTheTop(this FlowHost flow, Game game)
    {
        var crowd = game.Crowd();
        int start = ClearStartSlot(game.levels!.nowLevel!);
        Assert.True(flow.Host.StepUntil(() => Slot(crowd) == start, 60 * 12));
        flow.Host.Click(game.start_button!);
        Assert.Equal(Player.Status.RUN, crowd.mStatus);
        flow.Host.PointerDown(OpenScreen);
        Assert.True(flow.Host.StepUntil(() => crowd.isClimbingTowerWin || crowd.mStatus == Player.Status.END, 60 * 30), "the crowd never reached the top");
        flow.Host.PointerUp();
        Assert.True(crowd.isClimbingTowerWin, "the climb failed");
    }
}
