namespace SpireCrowd.Game;

/// <summary>
/// The rate-the-game panel: five stars. A top rating (any rating off Android) opens the platform's rating dialog;
/// on Android one to four stars play the panel's thank-you state, and the panel closes itself once it has played.
/// </summary>
public sealed class RatePanel : BasePanel
{
    public const int PANEL_THANKS = 2;

    /// <summary>Longest wait for the thank-you state, in real seconds, should the animator never finish it.</summary>
    public const float thanksTimeout = 4f;

    public Sprite? yellowStar;
    public List<Image> starList = new();

    // Set after one to four stars on Android, until the thank-you state has played.
    [NonSerialized] private bool waitAfterRate;
    [NonSerialized] private float waitSince;

    protected override void OnEnable()
    {
        base.OnEnable();
        waitAfterRate = false;
        GameUser.Instance.alreadyRate = true;
        GameUser.Save();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        waitAfterRate = false;
    }

    public void OnClose()
    {
        if (!isEnd) NextFunction(Hide);
    }

    public void OnStar(Image? img)
    {
        if (isEnd) return;
        int k = img == null ? -1 : starList.IndexOf(img!);
        for (int i = 0; i <= k; i++)
            if (starList[i]) starList[i].sprite = yellowStar;
        TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "star" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Application.platform == RuntimePlatform.Android && k <= 3)
        {
            isEnd = true;
            PlaySwitchAnim(PANEL_THANKS);
            waitAfterRate = true;
            waitSince = Time.realtimeSinceStartup;
            return;
        }
        NextFunction(HideAndRate);
    }

    public void AfterRate()
    {
        waitAfterRate = false;
        isEnd = false;
        NextFunction(Hide);
    }

    // The thank-you state ends the wait once it has played to its end (at once without an animator).
    protected override void Update()
    {
        if (!waitAfterRate) return;
        if (!switchAnim || ThanksPlayed() || Time.realtimeSinceStartup - waitSince >= thanksTimeout) AfterRate();
    }

    private bool ThanksPlayed()
    {
        var state = switchAnim!.currentState;
        if (state is null || state.conditionParameter != ANIM_STATE || state.conditionValue != PANEL_THANKS) return false;
        return !state.loop && switchAnim.normalizedTime >= 1f;
    }

    private void Hide() => gameObject.SetActive(false);

    private void HideAndRate()
    {
        gameObject.SetActive(false);
        TarmelNative.invokeNative(TarmelNative.VN_SHOWRATE, "");
    }
}
