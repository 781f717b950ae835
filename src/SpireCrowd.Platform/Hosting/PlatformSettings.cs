namespace SpireCrowd.Platform;

/// <summary>Platform codes as the game reads them.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
}

/// <summary>What a host decides before the runtime starts: platform, folders, seed.</summary>
public sealed class PlatformSettings
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>Per-user data folder: the preference store and the engine log live here.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>The assets folder shipped beside the build.</summary>
    public string AssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public bool LogToConsole { get; init; } = true;

    public int? Seed { get; init; }

    /// <summary>SPIRECROWD_DATA_DIR, else $XDG_DATA_HOME/SpireCrowd, else ~/.local/share/SpireCrowd.</summary>
    public static string DefaultDataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("SPIRECROWD_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "SpireCrowd");
    }
}

/// <summary>Facts about the running application that game code reads.</summary>
public static class Application
{
    public static RuntimePlatform platform => Runtime.Current.settings.Platform;

    public static bool isEditor => platform is RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor;

    public static string persistentDataPath => Runtime.Current.settings.DataFolder;

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current.time.targetFrameRate;
        set => Runtime.Current.time.targetFrameRate = value;
    }

    /// <summary>Delivers a text message to the named scene object between frames (safe from any thread).</summary>
    public static void PostMessage(string targetObject, string method, string text) => Runtime.Current.messages.Post(targetObject, method, text);
}
