using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>Passes the game's native calls on to the real host and notes each answer for the recording.</summary>
public sealed class RecordingNativeHost(INativeHost inner, Action<NativeAnswer> note) : INativeHost
{
    public string InvokeAds(int code, string text)
    {
        string answer = inner.InvokeAds(code, text) ?? "";
        note(new NativeAnswer(true, code, answer));
        return answer;
    }

    public string InvokeNative(int code, string text)
    {
        string answer = inner.InvokeNative(code, text) ?? "";
        note(new NativeAnswer(false, code, answer));
        return answer;
    }
}
