/*
 * Drives the end-of-run screen with widget visibility as its state. OnEnable hides the widgets, so
 * InitStatus must run after activation to show the set for its status; Update then looks at those
 * widgets to run the gold count-up or the revival countdown. The reward stays in the player's
 * rewardGolds, while playerMoney records how much of it has reached the profile, so counting,
 * pausing and leaving share one total. Video buttons leave a callback with TarmelAdsInstance and
 * act on its reply. Next and restart both end in Leave, which saves and reloads the scene.
 */
using System.Globalization;

namespace SpireCrowd.Game;

/// <summary>
/// The end-of-run screen. A won level counts the run's gold into the profile, offers triple gold for a video and
/// moves on to the next level; a lost run offers one revival by video under a ten-second countdown, then counts
/// consolation gold and restarts the level. Next level and restart reload the scene.
/// </summary>
public sealed class GameOver : Component
{
    public enum OverStatus
    {
        NEXT = 0,
        REVIVE = 1,
        RETRY = 2,
    }

    /// <summary>A sibling game shown by the cross-promotion buttons.</summary>
    public readonly record struct OtherGameRow(string storeId, string packageName, string eventName);

    /// <summary>Our sibling games, by button index.</summary>
    public static readonly OtherGameRow[] otherGames =
    [
        new("6473019201", "com.spirecrowd.blockhopper", "otherGame0"),
        new("6473019202", "com.spirecrowd.rollingcrowns", "otherGame1"),
        new("6473019203", "com.spirecrowd.pillarpainter", "otherGame2"),
    ];

    public GameObject[] ads_buttons = [];
    public GameObject? next_button;
    public GameObject? triple_button;
    public Text? tripleGoldTxt;
    public GameObject? revive_button;
    public GameObject? reviveCountGo;
    public Image? reviveCountImg;
    public Text? reviveCountTxt;
    public GameObject? noThanksGo;
    public GameObject? restart_button;
    public GameObject? ratePanelGo;

    public const float countToReviveTime = 10f;

    [NonSerialized] public float countToReviveNow = -1f;
    /// <summary>
    /// Last whole second that ticked. CountDownRevive plays a sound when the truncated time differs
    /// from it.
    /// </summary>
    [NonSerialized] public int countToSound;
    /// <summary>
    /// Gold of this run already added to the profile; RewardGolds minus this is what is still owed.
    /// </summary>
    [NonSerialized] public int playerMoney;
    [NonSerialized] public float countAddMoney;
    /// <summary>
    /// Holds the countdown while a revival video is up. OnEnable clears it, so a reactivated screen
    /// does not start frozen.
    /// </summary>
    [NonSerialized] public bool pauseRevive;

    /// <summary>Levels won in this process.</summary>
    public static int countToRate;

    private const bool NoDelta = false;
    private const float Delta = 0.2f;

    // Texts change only when their numbers do, so the count-up and the countdown allocate nothing in between.
    [NonSerialized] private int shownTriple = -1;
    /// <summary>
    /// The value -1 equals no number the countdown shows, so setting it forces the next text write.
    /// </summary>
    [NonSerialized] private int shownCountdown = -1;

    /// <summary>
    /// Scratch list for UpdateAds, cleared before each fill; its content means nothing between
    /// calls.
    /// </summary>
    private static readonly List<int> adsChoices = new();

    protected override void OnEnable()
    {
        Game.SetActive(next_button, false);
        Game.SetActive(triple_button, false);
        Game.SetActive(revive_button, false);
        Game.SetActive(reviveCountGo, false);
        Game.SetActive(noThanksGo, false);
        Game.SetActive(restart_button, false);
        pauseRevive = false;
    }

    /// <summary>
    /// Null when there is no running controller, so callers test it before use. A non-null result
    /// also proves that Game.mainGame exists.
    /// </summary>
    private static Player? Crowd => Game.mainGame ? Game.mainGame!.player : null;

    private static int RewardGolds
    {
        get
        {
            var crowd = Crowd;
            return crowd ? crowd!.rewardGolds : 0;
        }
    }

    public void InitStatus(OverStatus newStatus)
    {
        UpdateAds(true);
        shownTriple = -1;
        var user = GameUser.Instance;
        switch (newStatus)
        {
            case OverStatus.NEXT:
                AudioSystemSimple.PlayOneShotEffect("winBattle", NoDelta, Delta);
                Game.SetActive(next_button, true);
                Game.SetActive(triple_button, true);
                RefreshTripleText();
                playerMoney = 0;
                // Static, so the count survives the scene reload between levels and can reach the
                // reviewTim threshold.
                countToRate += 1;
                if (!user.alreadyRate && TarmelAdsInstance.adData.isReview && countToRate >= TarmelAdsInstance.adData.reviewTim)
                    Invoke(nameof(ShowRate), 1f);
                // Sent before WinLevel, so the event names the level as the profile held it during
                // the run: a levels value of 0 gives "level1".
                if (user.inGameTimes <= 1) TarmelAds.invokeAds(TarmelAds.VA_END_UM_LEVEL, LevelEvent(user.levels));
                Enemies.gameFailCount = 0;
                user.WinLevel();
                GameUser.Save();
                // Reads levels after WinLevel has run, so this win is taken into account when
                // deciding whether to show a cross-promotion button.
                if (user.levels >= 2) UpdateAds(false);
                break;
            case OverStatus.REVIVE:
                Game.SetActive(revive_button, true);
                Game.SetActive(reviveCountGo, true);
                countToReviveNow = countToReviveTime;
                // The first countdown step truncates to 9, which differs from 0, so a tick sounds
                // as soon as the countdown starts.
                countToSound = 0;
                shownCountdown = -1;
                ShowCountdown();
                SendLevelFailure();
                break;
            case OverStatus.RETRY:
                AudioSystemSimple.PlayOneShotEffect("fail" + Rand.Range(0, 3).ToString(CultureInfo.InvariantCulture), NoDelta, Delta);
                Enemies.gameFailCount += 1;
                float half = 0.5f * GameUser.GetLevelRewardGold();
                var crowd = Crowd;
                // Lifts the reward to half the level's gold and never lowers it: with a level
                // reward of 75, half is 37.5, so 20 becomes 37 while 50 stays 50. It has to
                // precede RefreshTripleText, which reads the new value.
                if (crowd && half >= crowd!.rewardGolds) crowd.rewardGolds = (int)half;
                RefreshTripleText();
                Game.SetActive(restart_button, true);
                // The upper bound is exclusive, so the draw is 0 or 1 and a lost run offers triple
                // gold about half the time.
                if (Rand.Range(0, 2) == 1)
                {
                    Game.SetActive(triple_button, true);
                    playerMoney = 0;
                }
                SendLevelFailure();
                break;
        }
    }

    private static string LevelEvent(int levels) => "level" + (levels + 1).ToString(CultureInfo.InvariantCulture);

    private static void SendLevelFailure()
    {
        var user = GameUser.Instance;
        if (user.inGameTimes <= 1) TarmelAds.invokeAds(TarmelAds.VA_FAIL_UM_LEVEL, LevelEvent(user.levels));
    }

    protected override void Update()
    {
        // The two branches follow the widgets InitStatus showed: gold counts only on a won or
        // finally lost screen, never during the revival offer, when the run may still go on.
        if (Game.IsShown(next_button) || Game.IsShown(restart_button)) CountUpGold();
        if (Game.IsShown(reviveCountGo) && !pauseRevive) CountDownRevive();
    }

    // One unit of gold at a time, so the whole run's gold arrives in about a second.
    private void CountUpGold()
    {
        countAddMoney += Time.deltaTime;
        int reward = RewardGolds;
        // A reward of 0 makes the threshold infinite, so nothing is counted. A reward of 50 waits
        // for more than 0.02 seconds per unit. At most one unit is added per call, so at 60 frames
        // a second a reward of 300 needs about five seconds.
        if (!(countAddMoney > 1f / reward)) return;
        countAddMoney = 0f;
        // Comes before the equality check so the triple text still follows a reward that changes
        // after the count-up has caught up.
        RefreshTripleText();
        if (reward == playerMoney) return;
        playerMoney += 1;
        GameUser.Instance.AddGold(1);
        ShowProfileGold();
    }

    private void CountDownRevive()
    {
        countToReviveNow -= Time.deltaTime;
        if (countToReviveNow > 0f)
        {
            // Truncates, while ShowCountdown rounds, so sound and number change at different
            // moments: at 8.9 the tick for 8 has sounded but the text still reads 9.
            int whole = (int)countToReviveNow;
            if (whole != countToSound)
            {
                AudioSystemSimple.PlayOneShotEffect("countdown", NoDelta, Delta);
                countToSound = whole;
            }
            ShowCountdown();
            // The fill is the remaining share of ten seconds, so the refusal button appears after
            // a little more than three seconds.
            if (reviveCountImg && reviveCountImg!.fillAmount < 0.7f) Game.SetActive(noThanksGo, true);
            return;
        }
        // Running out of time counts as a refusal. OnNoThanks deactivates this object on both of
        // its paths.
        OnNoThanks();
    }

    private void ShowCountdown()
    {
        if (reviveCountImg) reviveCountImg!.fillAmount = countToReviveNow / countToReviveTime;
        // "N0" rounds half away from zero.
        int shown = (int)MathF.Round(countToReviveNow, MidpointRounding.AwayFromZero);
        if (shown == shownCountdown) return;
        shownCountdown = shown;
        Game.SetText(reviveCountTxt, Game.Grouped(shown));
    }

    private void RefreshTripleText()
    {
        int triple = GameUser.Times(RewardGolds, 3);
        if (triple == shownTriple) return;
        shownTriple = triple;
        Game.SetText(tripleGoldTxt, "+" + Game.Grouped(triple));
    }

    private static void ShowProfileGold()
    {
        if (Game.mainGame) Game.SetText(Game.mainGame!.goldTxt, Game.Plain(GameUser.Instance.gold));
    }

    /// <summary>
    /// Hides every promotion button first, then, unless asked only to hide, shows one picked at
    /// random among those whose index is not in alreadyClickAds. Once all have been clicked, none
    /// is shown.
    /// </summary>
    public void UpdateAds(bool isHidden)
    {
        foreach (var button in ads_buttons) Game.SetActive(button, false);
        if (isHidden) return;
        var clicked = GameUser.Instance.alreadyClickAds;
        adsChoices.Clear();
        for (int i = 0; i < ads_buttons.Length; i++)
            if (!clicked.Contains(i)) adsChoices.Add(i);
        if (adsChoices.Count == 0) return;
        Game.SetActive(ads_buttons[adsChoices[Rand.Range(0, adsChoices.Count)]], true);
    }

    /// <summary>
    /// The game table and the button array can differ in length, so each use of index is checked
    /// against its own array. A valid index is recorded once, which keeps UpdateAds from offering
    /// that game again.
    /// </summary>
    public void OtherGame(int index)
    {
        if (index >= 0 && index < otherGames.Length)
        {
            var row = otherGames[index];
            string target = Application.platform == RuntimePlatform.IPhonePlayer ? row.storeId : row.packageName;
            TarmelNative.invokeNative(TarmelNative.VN_OTHER_GAME, target);
            TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, row.eventName);
        }
        if (index >= 0 && index < ads_buttons.Length) Game.SetActive(ads_buttons[index], false);
        var clicked = GameUser.Instance.alreadyClickAds;
        if (index >= 0 && index < otherGames.Length && !clicked.Contains(index)) clicked.Add(index);
        GameUser.Save();
    }

    public void ShowRate() => Game.SetActive(ratePanelGo, true);

    public void OnTripleGold()
    {
        AudioSystemSimple.PlayOneShotEffect("click", NoDelta, Delta);
        if (!TarmelAdsInstance.IsCacheAV()) return;
        TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "av_gold");
        TarmelAdsInstance.ShowAV();
        TarmelAdsInstance.mCallBack = TripleGoldCallback;
    }

    public void TripleGoldCallback(int type, string msg)
    {
        // Replies of another type leave the callback in place, so it still waits for the rewarded
        // video's own result.
        if (type != TarmelAds.VA_IG_RV) return;
        if (msg == "true") TripleGold();
        TarmelAdsInstance.mCallBack = null;
    }

    public void TripleGold()
    {
        // Hidden before the payout so that the same screen does not offer the triple again.
        Game.SetActive(triple_button, false);
        var crowd = Crowd;
        if (!crowd) return;
        int r = GameUser.Times(crowd!.rewardGolds, 3);
        var level = Game.CurrentLevel;
        int towerLen = level ? level!.towerLen : 0;
        // The first argument is capped at 30 while the second carries the full amount: an r of 150
        // passes 30 and 150, an r of 24 passes 24 twice. The height grows with the tower's length.
        crowd.AddGold(Math.Min(r, 30), r, new Vec3(0f, Levels.StepHigh * towerLen + 7f, 0f), false);
        AudioSystemSimple.PlayOneShotEffect("ads_gold", NoDelta, Delta);
    }

    public void OnRevive()
    {
        AudioSystemSimple.PlayOneShotEffect("click", NoDelta, Delta);
        // Without a cached video the press only clicks, and the countdown keeps running.
        if (!TarmelAdsInstance.IsCacheAV()) return;
        TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "av_revive");
        pauseRevive = true;
        TarmelAdsInstance.ShowAV();
        TarmelAdsInstance.mCallBack = ReviveCallback;
    }

    public void ReviveCallback(int type, string msg)
    {
        if (type != TarmelAds.VA_IG_RV) return;
        if (msg == "true") Revive();
        // After an unrewarded video the countdown resumes from where it stopped, because no time
        // was subtracted while paused.
        pauseRevive = false;
        TarmelAdsInstance.mCallBack = null;
    }

    public void Revive()
    {
        gameObject.SetActive(false);
        var crowd = Crowd;
        if (crowd) crowd!.ReviveGame();
    }

    public void OnNoThanks()
    {
        var crowd = Crowd;
        // A run without the tower-climb flag restarts at once. With the flag set, the controller
        // is asked for the RETRY screen instead, so the consolation gold is shown first.
        if (!crowd || !crowd!.isClimbingTowerWin)
        {
            OnRestart();
            return;
        }
        gameObject.SetActive(false);
        Game.mainGame!.OnGameOver(OverStatus.RETRY);
    }

    public void OnNext()
    {
        Leave();
        TarmelAdsInstance.ShowNGS(true);
    }

    public void OnRestart()
    {
        Leave();
        TarmelAdsInstance.ShowNGS(false);
    }

    // Whatever the count-up has not carried yet goes into the profile once, then the scene starts over.
    private void Leave()
    {
        AudioSystemSimple.PlayOneShotEffect("click", NoDelta, Delta);
        gameObject.SetActive(false);
        // The rest must be added before Save, and both before the reload, since the reward and
        // playerMoney belong to scene objects. After a declined revival nothing has been counted
        // yet, so this adds the whole reward.
        CountInTheRest();
        GameUser.Save();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    // Leaving the game mid count-up (pause, close, or the host's last-chance handler, which sends a pause too) counts
    // the rest in at once and stores it: the count-up and the buttons then find nothing left to add.
    protected override void OnApplicationPause(bool paused)
    {
        // Does nothing on resume or during the revival offer, where the reward is not final.
        if (!paused || !(Game.IsShown(next_button) || Game.IsShown(restart_button))) return;
        CountInTheRest();
        GameUser.Save();
    }

    private void CountInTheRest()
    {
        int reward = RewardGolds;
        // Makes repeated calls harmless: with a reward of 120 and 45 counted, the first call adds
        // 75 and sets playerMoney to 120, and a second adds nothing.
        if (reward <= playerMoney) return;
        GameUser.Instance.AddGold(reward - playerMoney);
        playerMoney = reward;
        ShowProfileGold();
    }

    internal static void ResetForTests() => countToRate = 0;
}
