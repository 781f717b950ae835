using SpireCrowd.Game;

namespace SpireCrowd.Desktop;

/// <summary>
/// The few things the host's own menus take from the game: texts from the localisation table and opening the
/// settings panel.
/// </summary>
public static class GameCalls
{
    /// <summary>The table's text for <paramref name="key"/> in the game's language, or the fallback.</summary>
    public static string Text(string key, string fallback) => Localization.getLocalString(key, fallback);

    /// <summary>Opens the game's settings panel; false when there is no game running.</summary>
    public static bool OpenSettings()
    {
        var game = SpireCrowd.Game.Game.mainGame;
        if (game is null) return false;
        game.OnSettings();
        return true;
    }
}
