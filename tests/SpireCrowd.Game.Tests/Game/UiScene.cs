using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>The game controller with the real interface and no world: enough for the panels and the screens' widgets.</summary>
internal static class UiScene
{
    public static Game Build(FlowHost flow, int stripCells = 7, Action<Game>? extra = null)
    {
        Game game = null!;
        flow.Host.Build(() =>
        {
            var go = new GameObject("Game");
            game = go.AddComponent<Game>();
            MainCanvas.Build(game, stripCells);
            extra?.Invoke(game);
        });
        flow.Host.Step();
        return game;
    }
}
