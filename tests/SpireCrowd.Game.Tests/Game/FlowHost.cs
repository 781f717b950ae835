using SpireCrowd.Game.Tests.Bridge;
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>
/// A headless runtime with the game's real assets (texts, sounds), a scripted native host whose rewarded video is
/// ready or not, and every static of the game flow reset before and after.
/// </summary>
internal sealed class FlowHost : IDisposable
{
    public HeadlessHost Host { get; }

    public ScriptedNativeHost Native { get; } = new();

    /// <summary>What the host answers to "is a rewarded video ready".</summary>
    public bool VideoReady { get; set; }

    /// <summary>What the host answers to "is an interstitial ready".</summary>
    public bool InterstitialReady { get; set; }

    // A data folder the caller gave outlives this host, so a second host can play a relaunch over it.
    private readonly TempFolder? ownData;

    public FlowHost(RuntimePlatform platform = RuntimePlatform.Android, int seed = 7, string? dataFolder = null, string? assetsFolder = null)
    {
        ResetStatics();
        if (dataFolder is null) ownData = new TempFolder("flow");
        Host = new HeadlessHost(new PlatformSettings
        {
            Platform = platform,
            DataFolder = dataFolder ?? ownData!.Path,
            AssetsFolder = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"),
            LogToConsole = false,
            Seed = seed,
        });
        Native.Ads = (code, _) => code switch
        {
            TarmelAds.VA_IS_AV_CACHE => VideoReady ? "true" : "false",
            TarmelAds.VA_IS_NGS_CACHE => InterstitialReady ? "true" : "false",
            _ => "",
        };
        Host.Runtime.nativeHost = Native;
    }

    /// <summary>Runs the start-up now, so a test can shape the profile before the scene's controller wakes.</summary>
    public GameUser StartUp()
    {
        InitScript.InitAll();
        return GameUser.Instance;
    }

    /// <summary>The texts of the ads commands sent with <paramref name="code"/>, in order.</summary>
    public List<string> AdsTexts(int code) => Native.Calls.Where(c => c.ads && c.code == code).Select(c => c.text).ToList();

    public int NativeCount(int code) => Native.Calls.Count(c => !c.ads && c.code == code);

    /// <summary>The host calls back into the ads bridge, as a finished rewarded video does.</summary>
    public void VideoResult(bool completed)
    {
        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, TarmelAds.VA_IG_RV + "," + (completed ? "true" : "false"));
        Host.Step();
    }

    public static void ResetStatics()
    {
        ProcessState.ResetForTests();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        ownData?.Dispose();
    }
}
