namespace SpireCrowd.Platform;

/// <summary>Assets shipped in the assets folder, by path relative to it with '/' and without extension.</summary>
public static class Resources
{
    /// <summary>The asset at <paramref name="path"/> (e.g. "binaryData/localization"), or null if there is none of type T.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Runtime.Current.resources.Load<T>(path);

    /// <summary>Every asset of type T in <paramref name="folder"/> and its subfolders, ordered by path; empty if the folder is missing.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject => Runtime.Current.resources.LoadAll<T>(folder);
}
