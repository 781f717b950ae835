using SpireCrowd.Game.Tests.Bridge;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Profile;

/// <summary>
/// A headless runtime in its own temporary data and assets folders, with a scripted native host and the game
/// services' statics reset before and after.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    private readonly TempFolder root = new("game");

    public HeadlessHost Host { get; }

    public ScriptedNativeHost Native { get; } = new();

    public string AssetsFolder => root.File("assets");

    public ServicesHost(RuntimePlatform platform = RuntimePlatform.Android, bool withNativeHost = true)
    {
        ResetStatics();
        Directory.CreateDirectory(AssetsFolder);
        Host = new HeadlessHost(new PlatformSettings
        {
            Platform = platform,
            DataFolder = root.File("data"),
            AssetsFolder = AssetsFolder,
            LogToConsole = false,
        });
        if (withNativeHost) Host.Runtime.nativeHost = Native;
    }

    /// <summary>Writes an asset file; do it before the game first loads that path.</summary>
    public void WriteAsset(string relativePath, byte[] content)
    {
        string path = Path.Combine(AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void WriteAsset(string relativePath, string text) => WriteAsset(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public static void ResetStatics()
    {
        ProcessState.ResetForTests();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        root.Dispose();
    }
}

/// <summary>A preference store in memory that records every write.</summary>
internal sealed class RecordingStore : IPreferenceStore
{
    public readonly Dictionary<string, string> Values = new();
    public readonly List<(string key, string value)> Writes = new();

    public string? GetString(string key) => Values.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value)
    {
        Writes.Add((key, value));
        Values[key] = value;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    public void Flush() { }

    public void EndOfFrame() { }
}
