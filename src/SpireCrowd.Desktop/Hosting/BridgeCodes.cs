namespace SpireCrowd.Desktop;

/// <summary>The command codes of the native bridge that the desktop host answers (the host's side of the protocol).</summary>
public static class BridgeCodes
{
    public const int VA_SHOW_BANNER = 101;
    public const int VA_HIDE_BANNER = 102;
    public const int VA_IS_NGS_CACHE = 104;
    public const int VA_SHOW_NGS = 105;
    public const int VA_IS_AV_CACHE = 106;
    public const int VA_SHOW_AV = 107;
    public const int VA_ADD_UM_EVENT = 109;
    public const int VA_START_UM_LEVEL = 110;
    public const int VA_FAIL_UM_LEVEL = 111;
    public const int VA_END_UM_LEVEL = 112;

    /// <summary>Ads callback: an interstitial event.</summary>
    public const int VA_IG_NGS = 0;

    /// <summary>Ads callback: a rewarded video finished, "true" when it was watched to the end.</summary>
    public const int VA_IG_RV = 1;

    public const int VN_INIT = 100;
    public const int VN_SHOWRATE = 106;
    public const int VN_GETLANGUAGE = 119;
    public const int VN_OTHER_GAME = 129;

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
