namespace SpireCrowd.Platform;

/// <summary>String settings that survive restarts. The runtime calls <see cref="EndOfFrame"/> once per frame.</summary>
public interface IPreferenceStore
{
    /// <summary>The stored value, or null when the key is not set.</summary>
    string? GetString(string key);

    string GetString(string key, string defaultValue) => GetString(key) ?? defaultValue;

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes now.</summary>
    void Flush();

    /// <summary>Called once at the end of every frame: the writes of one frame become one file write.</summary>
    void EndOfFrame();
}
