namespace SpireCrowd.Game;

/// <summary>
/// The ads and analytics bridge to the native host: synchronous commands that answer with a text, and
/// callback texts "code,text" that the host sends to the object named <see cref="OBJECT_NAME"/>.
/// </summary>
public abstract class TarmelAds : Component
{
    /// <summary>Name of the scene object that carries the ads bridge; the host addresses its callbacks to it.</summary>
    public const string OBJECT_NAME = "TarmelAds";

    /// <summary>The method the host's callback messages call.</summary>
    public const string CALLBACK_METHOD = nameof(invokeAdsCallback);

    public const int VA_INIT = 100;
    public const int VA_SHOW_BANNER = 101;
    public const int VA_HIDE_BANNER = 102;
    public const int VA_SET_BANNER_PEC = 103;
    public const int VA_IS_NGS_CACHE = 104;
    public const int VA_SHOW_NGS = 105;
    public const int VA_IS_AV_CACHE = 106;
    public const int VA_SHOW_AV = 107;
    public const int VA_ADD_UM_EVENT = 109;
    public const int VA_START_UM_LEVEL = 110;
    public const int VA_FAIL_UM_LEVEL = 111;
    public const int VA_END_UM_LEVEL = 112;
    public const int VA_GET_UM_OLPARAMS = 113;
    public const int VA_ADD_UM_CALEVENT = 114;
    public const int VA_LEAVE_GAME = 115;
    public const int VA_SHOW_NATIVE = 116;
    public const int VA_HIDE_NATIVE = 117;
    public const int VA_GET_FIREBASE_OLPARAMS = 200;

    /// <summary>Callback: an interstitial ad event.</summary>
    public const int VA_IG_NGS = 0;

    /// <summary>Callback: a rewarded video finished; the text is "true" when the reward was earned.</summary>
    public const int VA_IG_RV = 1;

    public const string VA_META_UmengID = "VA_UmengID";
    public const string VA_META_ApplovinID = "AppLovinSdkKey";
    public const string TarmelExtra = "TarmelExtra";

    /// <summary>Sends a command to the native host and returns its answer; the empty text on the editor or without a host.</summary>
    public static string invokeAds(int type, string msg) => NativeHostCall.Invoke(ads: true, type, msg, out _);

    /// <summary>Called by the host with "code,text"; a text without a comma or a decimal code is dropped.</summary>
    public void invokeAdsCallback(string msg)
    {
        if (NativeHostCall.TryParseCallback(msg, out int code, out string text)) AdsCallback(code, text);
    }

    public abstract void AdsCallback(int type, string msg);
}
