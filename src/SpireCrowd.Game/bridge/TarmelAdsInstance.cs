namespace SpireCrowd.Game;

/// <summary>
/// The game's ads bridge: paces interstitials between runs, starts rewarded videos, switches the banner and
/// hands the host's ads callbacks to the one registered receiver. The first copy lives for the process and
/// all state is static, so copies from later scene loads stay idle.
/// </summary>
public sealed class TarmelAdsInstance : TarmelAds
{
    public delegate void InvokeAdsCallback(int type, string msg);

    /// <summary>The single receiver of ads callbacks; a screen sets it around a rewarded video and clears it on the result.</summary>
    public static InvokeAdsCallback? mCallBack;

    public static TarmelAdsInstance? instance;

    /// <summary>Unix seconds of the last interstitial or rewarded video, or of the bridge's creation.</summary>
    public static long ngsTim;

    /// <summary>Interstitial opportunities left in this cycle; may go below 0.</summary>
    public static int ngsCount = 3;

    public static bool needBanner = true;

    public static AdData adData = new();

    protected override void Awake()
    {
        if (instance) return;
        ngsTim = utils.CurrentSeconds();
        if (GameUser.Instance.levels > 1) ngsCount = 2;
        DontDestroyOnLoad(gameObject);
        instance = this;
        if (Application.platform != RuntimePlatform.IPhonePlayer) adData.isReview = true;
    }

    /// <summary>Asks for an interstitial; true when one was shown. A forced request only needs one to be ready.</summary>
    public static bool ShowNGS(bool isForce)
    {
        ngsCount -= 1;
        if (!isForce)
        {
            long since = utils.CurrentSeconds() - ngsTim;
            if (since < adData.minNgsTim) return false;
            if ((since < adData.ngsTim || ngsCount == adData.ngsCount - 1) && ngsCount > 0) return false;
        }
        if (invokeAds(VA_IS_NGS_CACHE, "") != "true") return false;
        ResetNgsCount();
        invokeAds(VA_SHOW_NGS, "");
        invokeAds(VA_ADD_UM_EVENT, "ngs");
        return true;
    }

    /// <summary>Starts a new pacing cycle now.</summary>
    public static void ResetNgsCount()
    {
        ngsTim = utils.CurrentSeconds();
        ngsCount = adData.ngsCount;
    }

    public static bool IsCacheAV() => invokeAds(VA_IS_AV_CACHE, "") == "true";

    /// <summary>Starts a rewarded video; its outcome arrives as callback <see cref="TarmelAds.VA_IG_RV"/>. Also restarts the pacing.</summary>
    public static void ShowAV()
    {
        ResetNgsCount();
        invokeAds(VA_SHOW_AV, "");
        invokeAds(VA_ADD_UM_EVENT, "av");
    }

    public static void SwitchBanner(bool isShow)
    {
        needBanner = isShow;
        invokeAds(adData.banner && needBanner ? VA_SHOW_BANNER : VA_HIDE_BANNER, "");
    }

    /// <summary>Passes the callback to the registered receiver, which clears the slot itself.</summary>
    public override void AdsCallback(int type, string msg) => mCallBack?.Invoke(type, msg);

    internal static void ResetForTests()
    {
        mCallBack = null;
        instance = null;
        ngsTim = 0;
        ngsCount = 3;
        needBanner = true;
        adData = new AdData();
    }
}
