using System.Reflection;

namespace SpireCrowd.Desktop;

/// <summary>
/// The few things the host's own menus take from the game, looked up by name: texts from
/// the localisation table and opening the settings panel.
/// </summary>
public static class GameCalls
{
    private const string Assembly = "SpireCrowd.Game";

    /// <summary>The table's text for <paramref name="key"/> in the game's language, or the fallback.</summary>
    public static string Text(string key, string fallback)
    {
        var type = Type.GetType("SpireCrowd.Game.Localization, " + Assembly, throwOnError: false);
        var get = type?.GetMethod("getLocalString", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(string)]);
        try
        {
            return get?.Invoke(null, [key, fallback]) as string ?? fallback;
        }
        catch (TargetInvocationException)
        {
            return fallback;
        }
    }

    /// <summary>Opens the game's settings panel; false when there is no game running.</summary>
    public static bool OpenSettings()
    {
        var type = Type.GetType("SpireCrowd.Game.Game, " + Assembly, throwOnError: false);
        var game = type?.GetField("mainGame", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        var open = type?.GetMethod("OnSettings", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (game is null || open is null) return false;
        open.Invoke(game, null);
        return true;
    }
}
