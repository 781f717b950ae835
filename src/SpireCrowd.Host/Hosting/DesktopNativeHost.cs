using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The phone's native side, stood in for on the desktop. Commands answer at once; what a phone would show
/// (rewarded video, interstitial, banner, rating dialog, store page) is state that the window draws, and results go
/// back to the bridge objects as "code,text" messages delivered between frames.
/// </summary>
public sealed class DesktopNativeHost : INativeHost
{
    public const float VideoSeconds = 5f;
    public const float NoteSeconds = 2.5f;

    private readonly Action<string, string, string> post;
    private readonly List<HostNote> notes = new();

    /// <param name="language">What VN_GETLANGUAGE answers, already in the platform's form.</param>
    /// <param name="post">Delivers a message (object, method, text); the window passes Application.PostMessage.</param>
    public DesktopNativeHost(string language, EventsLog events, BridgeNames names, Action<string, string, string> post)
    {
        this.language = language;
        this.events = events;
        this.names = names;
        this.post = post;
    }

    public string language { get; }

    public EventsLog events { get; }

    public BridgeNames names { get; }

    /// <summary>The rewarded video on screen, or null.</summary>
    public StandInVideo? video { get; private set; }

    public bool interstitialShown { get; private set; }

    public bool bannerShown { get; private set; }

    public IReadOnlyList<HostNote> activeNotes => notes;

    /// <summary>A full-window stand-in covers the game, which waits as it would behind a phone's ad.</summary>
    public bool coversGame => video is not null || interstitialShown;

    public string InvokeAds(int code, string text)
    {
        text ??= "";
        switch (code)
        {
            case BridgeCodes.VA_IS_AV_CACHE:
            case BridgeCodes.VA_IS_NGS_CACHE:
                return "true";
            case BridgeCodes.VA_SHOW_AV:
                // A second request while one plays changes nothing; the first still reports its outcome.
                video ??= new StandInVideo(VideoSeconds);
                return "";
            case BridgeCodes.VA_SHOW_NGS:
                interstitialShown = true;
                return "";
            case BridgeCodes.VA_SHOW_BANNER:
                bannerShown = true;
                return "";
            case BridgeCodes.VA_HIDE_BANNER:
                bannerShown = false;
                return "";
        }
        var analytics = BridgeCodes.AnalyticsName(code);
        if (analytics is not null) events.Append(analytics, code, text);
        return "";
    }

    public string InvokeNative(int code, string text)
    {
        text ??= "";
        switch (code)
        {
            case BridgeCodes.VN_GETLANGUAGE:
                return language;
            case BridgeCodes.VN_SHOWRATE:
                Note(HostTexts.Get(HostTexts.RateNote));
                return "";
            case BridgeCodes.VN_OTHER_GAME:
                // The text names a store page; it is shown, never opened.
                Note(HostTexts.Get(HostTexts.StoreNote) + (text.Length > 60 ? text[..60] + "…" : text));
                return "";
            default:
                return "";
        }
    }

    /// <summary>Moves the video and the notes on by real seconds (the game's clock waits while a video covers it).</summary>
    public void Update(float realSeconds)
    {
        if (realSeconds < 0f || float.IsNaN(realSeconds)) realSeconds = 0f;
        if (video is not null)
        {
            video.secondsLeft = MathF.Max(0f, video.secondsLeft - realSeconds);
            if (video.secondsLeft <= 0f) FinishVideo(watched: true);
        }
        for (int i = notes.Count - 1; i >= 0; i--)
        {
            notes[i].secondsLeft -= realSeconds;
            if (notes[i].secondsLeft <= 0f) notes.RemoveAt(i);
        }
    }

    /// <summary>The player closed the video before its end: no reward.</summary>
    public void CloseVideo()
    {
        if (video is not null) FinishVideo(watched: false);
    }

    public void CloseInterstitial()
    {
        if (!interstitialShown) return;
        interstitialShown = false;
        post(names.AdsObject, names.AdsMethod, BridgeCodes.VA_IG_NGS + ",closed");
    }

    private void FinishVideo(bool watched)
    {
        video = null;
        post(names.AdsObject, names.AdsMethod, BridgeCodes.VA_IG_RV + (watched ? ",true" : ",false"));
    }

    private void Note(string text) => ShowNote(text, NoteSeconds);

    /// <summary>Shows a short message over the game for <paramref name="seconds"/> (the host's own word to the player).</summary>
    public void ShowNote(string text, float seconds)
    {
        notes.Add(new HostNote(text, seconds));
        EngineLog.Info("native host: " + text);
    }
}
