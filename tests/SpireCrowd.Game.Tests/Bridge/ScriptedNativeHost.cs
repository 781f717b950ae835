/*
 * Plays the native side in tests: both entry points add to one Calls list in order of arrival,
 * then return what the assigned script gives.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Bridge;

/// <summary>A native host that answers from scripts and records every command it gets.</summary>
internal sealed class ScriptedNativeHost : INativeHost
{
    public readonly List<(bool ads, int code, string text)> Calls = new();

    public Func<int, string, string> Ads { get; set; } = (_, _) => "";

    public Func<int, string, string> Native { get; set; } = (_, _) => "";

    public string InvokeAds(int code, string text)
    {
        // Recorded before the script runs, so a call whose script throws is still listed.
        Calls.Add((true, code, text));
        return Ads(code, text);
    }

    public string InvokeNative(int code, string text)
    {
        Calls.Add((false, code, text));
        return Native(code, text);
    }

    /// <summary>
    /// Lazy: each enumeration reads the calls recorded so far.
    /// </summary>
    public IEnumerable<int> AdsCodes => Calls.Where(c => c.ads).Select(c => c.code);
}
