using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace SpireCrowd.Game;

/// <summary>
/// Signed entries in the preference store: "key_" + name holds the value and "key_" + name + "_s" an MD5
/// signature of the value wrapped in <see cref="iemi"/>. A value whose signature does not match reads as the
/// caller's default, so hand edits of the stored profile do not take effect.
/// </summary>
public static class Storage
{
    public const string TypeInfos = "useInfo";
    public const string TypeVersion = "version";
    public const string CurVersion = "1.0";

    /// <summary>
    /// The store's salt. Every signature in every existing store depends on it, so it never changes and nothing
    /// replaces it: a store signed with another salt would read as empty and the player's progress would be lost.
    /// </summary>
    public const string salt = "ar=TkNDrfJhr-hFBt";

    private const string KeyPrefix = "key_";
    private const string SignatureSuffix = "_s";

    /// <summary>The key text mixed into every signature; start-up makes it the salt twice.</summary>
    internal static string iemi = salt;

    /// <summary>Sets the key text to <paramref name="iemi"/> + salt and records the store format version.</summary>
    public static void Init(string iemi)
    {
        Storage.iemi = iemi + salt;
        if (ReadConfig(TypeVersion, "null") != CurVersion) WriteConfig(TypeVersion, CurVersion);
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="input"/> as 32 lowercase hex digits.</summary>
    public static string md5(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>The value of entry <paramref name="type"/> when its signature matches, else <paramref name="defaultValue"/>.</summary>
    public static string ReadConfig(string type, string defaultValue)
    {
        string value = Preferences.GetString(KeyPrefix + type, defaultValue);
        string signature = Preferences.GetString(KeyPrefix + type + SignatureSuffix, "");
        return string.Equals(Sign(value), signature, StringComparison.Ordinal) ? value : defaultValue;
    }

    public static void WriteConfig(string type, string value)
    {
        Preferences.SetString(KeyPrefix + type, value);
        Preferences.SetString(KeyPrefix + type + SignatureSuffix, Sign(value));
    }

    /// <summary>True when entry <paramref name="type"/> holds a value whose signature does not match.</summary>
    internal static bool HasUnsignedValue(string type)
    {
        string? value = Preferences.GetString(KeyPrefix + type);
        return value is not null && !string.Equals(Sign(value), Preferences.GetString(KeyPrefix + type + SignatureSuffix, ""), StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the stored value and signature of entry <paramref name="type"/>, exactly as they are, to a new file
    /// "<paramref name="name"/>-unreadable-(UTC time).json" in the data folder, so whatever it held survives the
    /// entry being replaced. Returns the file's path, or null when it could not be written (the record then goes to
    /// the log instead).
    /// </summary>
    internal static string? SetAside(string type, string name, string reason)
    {
#pragma warning disable RS0030 // dates and names the record set aside; nothing in a run reads it
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        string value = Preferences.GetString(KeyPrefix + type, "");
        string signature = Preferences.GetString(KeyPrefix + type + SignatureSuffix, "");
        string record = JsonSerializer.Serialize(new SetAsideRecord(KeyPrefix + type, reason, now.ToString("O", CultureInfo.InvariantCulture), value, signature));
        string folder = Application.persistentDataPath;
        string stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, $"{name}-unreadable-{stamp}.json");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name}-unreadable-{stamp}-{n}.json");
            // Written under another name and then moved, so a full disk leaves no empty or half record; CreateNew and
            // a move that does not overwrite keep an earlier record as it is.
            temp = $"{path}.{Environment.ProcessId}.tmp";
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0))
            {
                fs.Write(Encoding.UTF8.GetBytes(record));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
            temp = null;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            }
            EngineLog.Warn($"store: cannot write the unusable entry \"{type}\" aside in {folder} ({e.Message}); it was: {record}");
            return null;
        }
    }

    /// <summary>A set-aside entry: the store keys' values as they were, to be put back by hand if need be.</summary>
    private sealed record SetAsideRecord(string entry, string reason, string time, string value, string signature);

    // The salted text a signature hashes, encoded here rather than joined into a new string for every save.
    private static byte[] signBytes = new byte[1024];

    /// <summary>The same as <c>md5(iemi + value + iemi)</c>.</summary>
    private static string Sign(string value)
    {
        var utf8 = Encoding.UTF8;
        int most = utf8.GetMaxByteCount(2 * iemi.Length + value.Length);
        if (signBytes.Length < most) signBytes = new byte[most];
        int n = utf8.GetBytes(iemi, signBytes);
        n += utf8.GetBytes(value, signBytes.AsSpan(n));
        n += utf8.GetBytes(iemi, signBytes.AsSpan(n));
        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(signBytes.AsSpan(0, n), hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Back to the state of a fresh process.</summary>
    internal static void ResetForTests() => iemi = salt;
}
