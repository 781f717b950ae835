namespace SpireCrowd.Game;

/// <summary>
/// The synchronous call into the app's native side, shared by both bridges. The editor has no native side;
/// elsewhere a missing host or one that fails answers the empty text, so the game plays on without ads.
/// </summary>
internal static class NativeHostCall
{
    private static bool reportedNoHost;

    /// <summary>The host's answer; <paramref name="answered"/> tells whether a host gave it.</summary>
    public static string Invoke(bool ads, int code, string msg, out bool answered)
    {
        answered = false;
        if (Application.isEditor) return "";
        var host = Runtime.Current.nativeHost;
        if (host is null)
        {
            if (!reportedNoHost) EngineLog.Warn("bridge: no native host is plugged in; every command answers the empty text");
            reportedNoHost = true;
            return "";
        }
        string? answer;
        try
        {
            answer = ads ? host.InvokeAds(code, msg ?? "") : host.InvokeNative(code, msg ?? "");
        }
        catch (Exception e)
        {
            EngineLog.Warn($"bridge: the native host failed on command {code} ({e.GetType().Name}: {e.Message}); answering the empty text");
            return "";
        }
        answered = true;
        return answer ?? "";
    }

    /// <summary>Splits a callback text "code,text" at its first comma; false when there is no comma or no decimal code before it.</summary>
    public static bool TryParseCallback(string? msg, out int code, out string text)
    {
        code = 0;
        text = "";
        if (msg is null) return false;
        int comma = msg.IndexOf(',');
        if (comma < 0) return false;
        var head = msg.AsSpan(0, comma);
        if (!int.TryParse(head, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out code)) return false;
        text = msg.Substring(comma + 1);
        return true;
    }

    internal static void ResetForTests() => reportedNoHost = false;
}
