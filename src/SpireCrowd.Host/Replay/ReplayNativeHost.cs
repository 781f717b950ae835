using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Stands in for the native host in a replay: each call gets the answer recorded for it, in order. A call the
/// recording does not hold at that place means the replay has left the recorded run; the first such call is kept.
/// </summary>
public sealed class ReplayNativeHost(IEnumerable<NativeAnswer> answers, Func<int> frame) : INativeHost
{
    private readonly Queue<NativeAnswer> answers = new(answers);

    /// <summary>The first call that did not match the recording, or null.</summary>
    public string? divergence { get; private set; }

    public string InvokeAds(int code, string text) => Answer(true, code);

    public string InvokeNative(int code, string text) => Answer(false, code);

    private string Answer(bool ads, int code)
    {
        if (answers.TryPeek(out var next) && next.ads == ads && next.code == code)
        {
            answers.Dequeue();
            return next.answer;
        }
        divergence ??= $"frame {frame()}: the game called {(ads ? "ads" : "native")} code {code} where the recording " +
            (answers.Count == 0 ? "holds no more calls" : $"answered {(next.ads ? "ads" : "native")} code {next.code}");
        return "";
    }
}
