namespace SpireCrowd.Platform;

/// <summary>The preference store of the current runtime.</summary>
public static class Preferences
{
    private static IPreferenceStore S => Runtime.Current.preferences;

    public static string? GetString(string key) => S.GetString(key);

    public static string GetString(string key, string defaultValue) => S.GetString(key, defaultValue);

    public static void SetString(string key, string value) => S.SetString(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteKey(string key) => S.DeleteKey(key);

    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes now instead of at the end of the frame.</summary>
    public static void Save() => S.Flush();
}
