namespace SpireCrowd.Game;

/// <summary>The game's scenes by build index, for a host to register before it loads scene 0.</summary>
public static class GameScenes
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(MainScene.BuildIndex, MainScene.SceneName, MainScene.Build);
    }
}
