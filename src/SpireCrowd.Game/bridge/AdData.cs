namespace SpireCrowd.Game;

/// <summary>Interstitial pacing and rating prompt parameters; the game uses these defaults.</summary>
[Serializable]
public class AdData
{
    /// <summary>Interstitial opportunities per cycle; the counter goes back to this after every ad.</summary>
    public int ngsCount = 2;

    /// <summary>Seconds after the last ad (or start-up) before an unforced interstitial may show.</summary>
    public int minNgsTim = 30;

    /// <summary>Seconds after which an unforced interstitial may show before the opportunities run out.</summary>
    public int ngsTim = 40;

    public bool banner = true;

    /// <summary>The rating prompt is enabled.</summary>
    public bool isReview = true;

    /// <summary>Won levels in a process before the rating prompt.</summary>
    public int reviewTim = 1;
}
