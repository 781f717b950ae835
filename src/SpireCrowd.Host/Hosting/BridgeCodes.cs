namespace SpireCrowd.Desktop;

/// <summary>The command codes of the native bridge that the desktop host answers, taken from the game's bridge so the two sides never drift.</summary>
public static class BridgeCodes
{
    public const int VA_SHOW_BANNER = SpireCrowd.Game.TarmelAds.VA_SHOW_BANNER;
    public const int VA_HIDE_BANNER = SpireCrowd.Game.TarmelAds.VA_HIDE_BANNER;
    public const int VA_IS_NGS_CACHE = SpireCrowd.Game.TarmelAds.VA_IS_NGS_CACHE;
    public const int VA_SHOW_NGS = SpireCrowd.Game.TarmelAds.VA_SHOW_NGS;
    public const int VA_IS_AV_CACHE = SpireCrowd.Game.TarmelAds.VA_IS_AV_CACHE;
    public const int VA_SHOW_AV = SpireCrowd.Game.TarmelAds.VA_SHOW_AV;
    public const int VA_ADD_UM_EVENT = SpireCrowd.Game.TarmelAds.VA_ADD_UM_EVENT;
    public const int VA_START_UM_LEVEL = SpireCrowd.Game.TarmelAds.VA_START_UM_LEVEL;
    public const int VA_FAIL_UM_LEVEL = SpireCrowd.Game.TarmelAds.VA_FAIL_UM_LEVEL;
    public const int VA_END_UM_LEVEL = SpireCrowd.Game.TarmelAds.VA_END_UM_LEVEL;

    /// <summary>Ads callback: an interstitial event.</summary>
    public const int VA_IG_NGS = SpireCrowd.Game.TarmelAds.VA_IG_NGS;

    /// <summary>Ads callback: a rewarded video finished, "true" when it was watched to the end.</summary>
    public const int VA_IG_RV = SpireCrowd.Game.TarmelAds.VA_IG_RV;

    public const int VN_INIT = SpireCrowd.Game.TarmelNative.VN_INIT;
    public const int VN_SHOWRATE = SpireCrowd.Game.TarmelNative.VN_SHOWRATE;
    public const int VN_GETLANGUAGE = SpireCrowd.Game.TarmelNative.VN_GETLANGUAGE;
    public const int VN_OTHER_GAME = SpireCrowd.Game.TarmelNative.VN_OTHER_GAME;

    /// <summary>The analytics commands, as they are named in events.log.</summary>
    public static string? AnalyticsName(int code) => code switch
    {
        VA_ADD_UM_EVENT => "VA_ADD_UM_EVENT",
        VA_START_UM_LEVEL => "VA_START_UM_LEVEL",
        VA_FAIL_UM_LEVEL => "VA_FAIL_UM_LEVEL",
        VA_END_UM_LEVEL => "VA_END_UM_LEVEL",
        _ => null,
    };
}
