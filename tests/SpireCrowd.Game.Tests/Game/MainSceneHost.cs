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
}
