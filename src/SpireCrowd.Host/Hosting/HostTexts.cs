using SpireCrowd.Game;

namespace SpireCrowd.Desktop;

/// <summary>
/// The stand-in host's own texts, from the game's text table like every other text on screen (keys starting with
/// "host"); before the table is loaded (the showcase) the English text stands.
/// </summary>
public static class HostTexts
{
    public const string Ad = "hostAd";
    public const string Banner = "hostBanner";
    public const string VideoTitle = "hostVideoTitle";
    public const string VideoHint = "hostVideoHint";
    public const string VideoSource = "hostVideoSource";
    public const string InterstitialTitle = "hostInterstitialTitle";
    public const string InterstitialHint = "hostInterstitialHint";
    public const string RateNote = "hostRateNote";
    public const string StoreNote = "hostStoreNote";
    public const string NoSaveNote = "hostNoSaveNote";

    /// <summary>Every key with its English text, as the table's English column must hold it.</summary>
    public static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        [Ad] = "AD",
        [Banner] = "Banner ad (stand-in)",
        [VideoTitle] = "Rewarded video",
        [VideoHint] = "Watch to the end for your reward",
        [VideoSource] = "stand-in for the phone's ad network",
        [InterstitialTitle] = "Stand-in interstitial",
        [InterstitialHint] = "Close it to go on playing",
        [RateNote] = "Rating dialog (stand-in): thanks for rating!",
        [StoreNote] = "Store page (stand-in): ",
        [NoSaveNote] = "The data folder cannot be written: progress will not be kept",
    };

    /// <summary>The text in the game's language; a lookup, no allocation.</summary>
    public static string Get(string key) => Localization.getLocalString(key, English[key]);
}
