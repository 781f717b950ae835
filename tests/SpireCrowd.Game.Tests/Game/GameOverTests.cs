/*
 * Checks what follows the end of a run: gold counted and stored, triple gold for a watched video,
 * the rating prompt, cross-promotion, interstitials, level events and the revive countdown. Scene
 * shapes the profile first and then loads the main scene; a test next calls OnGameOver with a
 * status, steps frames, clicks buttons and compares the GameUser in memory, the stored profile and
 * the calls recorded by the scripted native host. Leaving by the next or restart button replaces
 * the scene, so objects fetched before such a click belong to the old one. Sounds and Coins read
 * effects from the running scene.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class GameOverTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>The scene on the start screen of level <paramref name="level"/>, with the tip closed.</summary>
    private Game Scene(int level = 0, Action<GameUser>? profile = null)
    {
        // The profile is filled in before Load, because the controller reads it as the scene
        // wakes. The callback runs after levels is set and so has the last word.
        var user = flow.StartUp();
        user.levels = level;
        profile?.Invoke(user);
        var game = flow.Load();
        game.tipUpgrade!.gameObject.SetActive(false);
        return game;
    }

    private static int Sounds(string clip)
    {
        int n = 0;
        foreach (var root in Runtime.Current.Roots)
        {
            var sfx = root.GetComponent<sfxCtrlSimple>();
            // A curTime of 0 marks a sound that has not advanced yet. Called once after every
            // stepped frame, this counts a sound at its start and not again while it plays on.
            if (sfx && sfx!.sfx && sfx.sfx!.name == clip && sfx.curTime == 0f) n++;
        }
        return n;
    }

    private static int Coins(Player crowd)
    {
        int n = 0;
        // Looks at direct children of the crowd only, and skips coins that are switched off.
        for (int i = 0; i < crowd.transform.childCount; i++)
            if (crowd.transform.GetChild(i).gameObject is { name: "gold", activeSelf: true }) n++;
        return n;
    }

    [Fact]
    public void A_won_level_counts_its_gold_once_whenever_the_player_moves_on()
    {
        var game = Scene();
        game.Crowd().rewardGolds = 12;
        game.OnGameOver(GameOver.OverStatus.NEXT);
        var over = game.Over();
        // The label offers three times the run's gold: 3 * 12 = 36.
        Assert.Equal("+36", over.tripleGoldTxt!.text);
        Assert.Equal(1, GameUser.Instance.levels);

        // Part of the count-up, then the next-level button adds the rest, once.
        flow.Host.Step(20);
        // A third of a second in, the count-up must have begun but not finished, so that the click
        // below has a remainder to add.
        int counted = GameUser.Instance.gold;
        Assert.InRange(counted, 2, 11);
        Assert.Equal(counted.ToString(), game.goldTxt!.text);
        var oldGame = game;
        flow.Host.Click(over.next_button!);

        Assert.NotSame(oldGame, Game.mainGame);
        // Neither the counted part is added twice nor the remainder lost: the total is the run's
        // 12, in memory and in the store.
        Assert.Equal(12, GameUser.Instance.gold);
        Assert.Equal(12, MainSceneHost.Stored().gold);
        Assert.Equal(1, MainSceneHost.Stored().levels);
        Assert.Contains(TarmelAds.VA_IS_NGS_CACHE, flow.Native.AdsCodes);
    }

    [Fact]
    public void Triple_gold_adds_three_times_the_run_and_the_count_up_carries_it()
    {
        flow.VideoReady = true;
        // Marked as rated so that the rating panel does not come up over the buttons this test
        // clicks.
        var game = Scene(profile: u => u.alreadyRate = true);
        game.Crowd().rewardGolds = 12;
        game.OnGameOver(GameOver.OverStatus.NEXT);
        var over = game.Over();
        Assert.True(flow.Host.StepUntil(() => GameUser.Instance.gold == 12, 90));
        // Ten more frames show that the count-up stops at 12 and does not run past it.
        flow.Host.Step(10);
        Assert.Equal(12, GameUser.Instance.gold);

        flow.Host.Click(over.triple_button!);
        Assert.Contains("av_gold", flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
        flow.VideoResult(completed: true);
        Assert.False(over.triple_button!.activeSelf);
        // The video adds 3 * 12 to the 12 already earned, so the run is worth 48 and not 36.
        Assert.Equal(48, game.Crowd().rewardGolds);
        Assert.Equal(30, Coins(game.Crowd()));

        // The 12 are already in the profile, so the count-up resumes there and adds the other 36.
        // Leaving afterwards must add nothing more.
        Assert.True(flow.Host.StepUntil(() => GameUser.Instance.gold == 48, 200));
        flow.Host.Step(30);
        flow.Host.Click(over.next_button!);
        Assert.Equal(48, MainSceneHost.Stored().gold);
    }

    [Theory]
    // already rated, levels won before in this process -> the rating panel is scheduled
    [InlineData(false, 0, true)]
    [InlineData(false, 3, true)]
    [InlineData(true, 0, false)]
    public void The_rating_prompt_comes_a_second_after_a_win_until_the_player_has_seen_it(bool rated, int wonBefore, bool prompt)
    {
        var game = Scene(profile: u => u.alreadyRate = rated);
        GameOver.countToRate = wonBefore;
        game.OnGameOver(GameOver.OverStatus.NEXT);
        var rate = game.Over().ratePanelGo!;
        // 50 frames are about 0.83 seconds and 70 about 1.17, so the two checks lie on either side
        // of the one-second delay.
        flow.Host.Step(50);
        Assert.False(rate.activeSelf);
        flow.Host.Step(20);
        Assert.Equal(prompt, rate.activeSelf);
        Assert.Equal(wonBefore + 1, GameOver.countToRate);
        // The flag is set once the prompt has been shown, without the player pressing anything in
        // it.
        Assert.True(GameUser.Instance.alreadyRate);
    }

    [Theory]
    // won levels so far (after this one), buttons pressed before -> buttons that may show
    [InlineData(1, new int[0], 0)]
    [InlineData(2, new int[0], 1)]
    [InlineData(5, new[] { 0, 2 }, 1)]
    [InlineData(5, new[] { 0, 1, 2 }, 0)]
    public void Cross_promotion_shows_one_game_not_yet_opened_from_the_second_win(int levelsAfter, int[] clicked, int shown)
    {
        // Already rated: the rating prompt, a second after the win, would lie over the offer once the outcome's moment has passed.
        var game = Scene(levelsAfter - 1, u =>
        {
            // The win raises levels by one, which is why the scene starts at levelsAfter - 1.
            u.alreadyClickAds = [.. clicked];
            u.alreadyRate = true;
        });
        game.OnGameOver(GameOver.OverStatus.NEXT);
        var buttons = game.Over().ads_buttons;
        Assert.Equal(shown, buttons.Count(b => b.activeSelf));
        int open = Array.FindIndex(buttons, b => b.activeSelf);
        // Rows that expect no offer end here; the rest follows the click on the one that shows.
        if (open < 0) return;
        Assert.DoesNotContain(open, clicked);

        // The button is switched on at once, but its screen appears later, so activeSelf alone
        // does not mean it can be clicked.
        Assert.True(flow.Host.StepUntil(() => buttons[open].activeInHierarchy, 120)); // the outcome's moment
        flow.Host.Step(20); // the screen has popped in
        flow.Host.Click(buttons[open]);
        Assert.False(buttons[open].activeSelf);
        // The index is stored in the profile, which keeps this game from being offered again.
        Assert.Contains(open, MainSceneHost.Stored().alreadyClickAds);
        Assert.Contains("otherGame" + open, flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
        Assert.Contains(flow.Native.Calls, c => !c.ads && c.code == TarmelNative.VN_OTHER_GAME && c.text == GameOver.otherGames[open].packageName);
    }

    [Fact]
    public void A_lost_run_grants_half_the_level_gold_and_restarts_the_same_level()
    {
        var game = Scene();
        game.OnGameOver(GameOver.OverStatus.RETRY);
        var over = game.Over();
        // Level 0 has a base gold of 3, and half of it is truncated to 1.
        Assert.Equal(1, game.Crowd().rewardGolds);
        Assert.Equal(1, Enemies.gameFailCount);
        Assert.True(over.restart_button!.activeSelf);
        Assert.False(over.next_button!.activeSelf);
        // One of the three failure clips plays. The sum is read before a frame is stepped, while
        // the sound's time is still 0.
        Assert.Equal(1, Sounds("fail0") + Sounds("fail1") + Sounds("fail2"));
        Assert.Equal(new[] { "level1" }, flow.AdsTexts(TarmelAds.VA_FAIL_UM_LEVEL));

        flow.Host.Click(over.restart_button);
        Assert.Equal(0, GameUser.Instance.levels);
        Assert.Equal(1, MainSceneHost.Stored().gold);
    }

    [Fact]
    public void A_lost_run_offers_the_triple_gold_on_about_every_other_screen_and_a_watched_video_pays_it()
    {
        flow.VideoReady = true;
        var game = Scene(profile: u => u.alreadyRate = true);
        var over = game.Over();
        void Lose()
        {
            // The screen is closed first so that OnGameOver opens it anew and decides about the
            // offer again. No frame passes between these losses, so no gold is counted up.
            over.gameObject.SetActive(false);
            game.OnGameOver(GameOver.OverStatus.RETRY);
            Assert.True(over.restart_button!.activeSelf);
            Assert.False(over.next_button!.activeSelf);
        }

        const int screens = 60;
        int offered = 0;
        for (int i = 0; i < screens; i++)
        {
            Lose();
            if (over.triple_button!.activeSelf) offered++;
        }
        // For 60 screens the accepted range is 18 to 42, wide enough for a random choice near one
        // half.
        Assert.InRange(offered, screens * 3 / 10, screens * 7 / 10);

        while (!over.triple_button!.activeSelf) Lose();
        // Repeated losses leave the run's gold at 1, since the consolation only raises it to that
        // amount; the offer is therefore 3 * 1.
        Assert.Equal("+3", over.tripleGoldTxt!.text);
        Assert.True(flow.Host.StepUntil(() => over.triple_button.activeInHierarchy, 120));
        flow.Host.Step(30);
        flow.Host.Click(over.triple_button);
        flow.VideoResult(completed: true);
        Assert.False(over.triple_button.activeSelf);
        // The 1 of the consolation plus the 3 from the video.
        Assert.Equal(4, game.Crowd().rewardGolds);
        flow.Host.Click(over.restart_button!);
        Assert.Equal(4, MainSceneHost.Stored().gold);
    }

    [Theory]
    // level (its base gold is level + 3), gold collected in the run; the run's gold after the loss
    [InlineData(10, 0, 6)]     // half of 13, truncated
    [InlineData(10, 6, 6)]
    [InlineData(10, 7, 7)]     // more than half: the run keeps what it collected
    [InlineData(10, 40, 40)]
    public void The_consolation_only_ever_raises_the_run_gold_to_half_the_level_gold(int level, int collected, int reward)
    {
        var game = Scene(level);
        game.Crowd().rewardGolds = collected;
        game.OnGameOver(GameOver.OverStatus.RETRY);
        Assert.Equal(reward, game.Crowd().rewardGolds);
        // The offer is worked out from the gold after the consolation: with nothing collected on
        // level 10 it reads +18.
        Assert.Equal("+" + 3 * reward, game.Over().tripleGoldTxt!.text);

        flow.Host.Click(game.Over().restart_button!);
        Assert.Equal(reward, MainSceneHost.Stored().gold);
    }

    [Theory]
    // the button, seconds since the pacing cycle began; an interstitial is shown
    [InlineData("restart", 0, false)]   // unforced: nothing within 30 s of start-up
    [InlineData("restart", 60, true)]
    [InlineData("next", 0, true)]       // forced: only the ad's readiness matters
    public void Leaving_asks_for_an_interstitial_forced_after_a_win_and_paced_after_a_loss(string button, int secondsAgo, bool shown)
    {
        // An ad is ready in all three rows, so readiness never explains a missing one.
        flow.InterstitialReady = true;
        var game = Scene();
        // Opportunities used up, so only the time since the cycle began decides an unforced request.
        TarmelAdsInstance.ngsCount = 0;
        // Written after the scene is up, replacing whatever start-up left in these statics.
        TarmelAdsInstance.ngsTim = utils.CurrentSeconds() - secondsAgo;
        var win = button == "next";
        game.OnGameOver(win ? GameOver.OverStatus.NEXT : GameOver.OverStatus.RETRY);
        flow.Host.Click((win ? game.Over().next_button : game.Over().restart_button)!);

        Assert.NotSame(game, Game.mainGame);
        Assert.Equal(shown ? 1 : 0, flow.Native.AdsCodes.Count(c => c == TarmelAds.VA_SHOW_NGS));
    }

    [Fact]
    public void An_unwatched_revive_video_lets_the_countdown_run_on_and_the_decline_button_still_comes()
    {
        flow.VideoReady = true;
        var game = Scene();
        game.OnStart();
        flow.Host.Step();
        game.OnGameOver(GameOver.OverStatus.REVIVE);
        var over = game.Over();
        flow.Host.Step(60);
        flow.Host.Click(over.revive_button!);
        // The click pauses the countdown until the host reports how the video ended.
        Assert.True(over.pauseRevive);
        float left = over.countToReviveNow;
        Assert.False(over.noThanksGo!.activeSelf);

        flow.Native.Calls.Clear();
        // The host reports a video that was not completed. The pause is lifted and the callback
        // dropped, but the revival is not used up and its button stays.
        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, "1,false");
        flow.Host.Step();
        Assert.False(over.pauseRevive);
        Assert.Null(TarmelAdsInstance.mCallBack);
        Assert.True(game.Crowd().canRevive);
        Assert.True(over.revive_button!.activeSelf);

        flow.Host.Step(60);
        Assert.InRange(left - over.countToReviveNow, 1f, 1.05f);
        // The decline button comes once 3 seconds of countdown have run, the paused time not counted.
        Assert.True(flow.Host.StepUntil(() => over.noThanksGo.activeSelf, 120));
        Assert.InRange(over.countToReviveNow, 6.9f, 7.0f);
        Assert.True(over.gameObject.activeSelf);
    }

    [Theory]
    // status, the profile's days in game; level-end and level-failure events sent
    [InlineData(GameOver.OverStatus.NEXT, 1, "level1", "")]
    [InlineData(GameOver.OverStatus.REVIVE, 1, "", "level1")]
    [InlineData(GameOver.OverStatus.RETRY, 1, "", "level1")]
    [InlineData(GameOver.OverStatus.REVIVE, 2, "", "")]
    [InlineData(GameOver.OverStatus.RETRY, 2, "", "")]
    public void Each_end_of_run_sends_its_level_event_on_the_first_days_only(GameOver.OverStatus status, int inGameTimes, string end, string fail)
    {
        var game = Scene(profile: u => u.inGameTimes = inGameTimes);
        game.OnGameOver(status);
        // The texts are joined so that a repeated event would read "level1 level1" and fail the
        // comparison.
        Assert.Equal(end, string.Join(" ", flow.AdsTexts(TarmelAds.VA_END_UM_LEVEL)));
        Assert.Equal(fail, string.Join(" ", flow.AdsTexts(TarmelAds.VA_FAIL_UM_LEVEL)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_revive_countdown_ticks_every_second_and_ends_in_a_restart_or_the_retry_screen(bool atTheTop)
    {
        var game = Scene();
        var crowd = game.Crowd();
        crowd.isClimbingTowerWin = atTheTop;
        game.OnGameOver(GameOver.OverStatus.REVIVE);
        var over = game.Over();
        Assert.True(over.revive_button!.activeSelf);
        Assert.Equal("10", over.reviveCountTxt!.text);

        int ticks = 0;
        bool declineEarly = false;
        int frame = 0;
        var oldGame = game;
        // The loop ends when the scene is replaced, the screen is gone or the countdown is hidden;
        // 700 frames is the cap if none happens. The screen itself is tested before its fields are
        // read, as a restart can destroy it.
        while (Game.mainGame == oldGame && over && over.reviveCountGo!.activeSelf && frame < 700)
        {
            flow.Host.Step();
            frame++;
            // Read after every single frame, because a tick can only be recognised in the frame it
            // starts.
            ticks += Sounds("countdown");
            // The decline button is due after three seconds, or 180 frames: it must be absent
            // before frame 170 and present at frame 200.
            if (frame < 170 && over.noThanksGo!.activeSelf) declineEarly = true;
            if (frame == 200) Assert.True(over.noThanksGo!.activeSelf);
        }
        Assert.False(declineEarly);
        Assert.Equal(10, ticks);
        // Ten seconds at 60 frames each make 600 frames, with five either way.
        Assert.InRange(frame, 595, 605);
        if (atTheTop)
        {
            // The battle at the top was lost: the screen turns into the retry screen.
            Assert.Same(oldGame, Game.mainGame);
            Assert.True(over.restart_button!.activeSelf);
            Assert.Equal(GameOver.OverStatus.RETRY, game.lastOverStatus);
        }
        else
        {
            // One more frame lets the requested restart finish before the new controller is looked
            // for.
            flow.Host.Step();
            Assert.NotSame(oldGame, Game.mainGame);
        }
    }

    [Fact]
    public void The_countdown_waits_while_the_revive_video_plays_and_a_watched_video_revives()
    {
        flow.VideoReady = true;
        var game = Scene();
        var crowd = game.Crowd();
        game.OnStart();
        flow.Host.Step();
        game.OnGameOver(GameOver.OverStatus.REVIVE);
        var over = game.Over();
        flow.Host.Step(60);
        flow.Host.Click(over.revive_button!);
        Assert.True(over.pauseRevive);
        float left = over.countToReviveNow;
        // Two seconds pass without the countdown moving, so the values are compared exactly.
        flow.Host.Step(120);
        Assert.Equal(left, over.countToReviveNow);
        Assert.Contains("av_revive", flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));

        flow.VideoResult(completed: true);
        Assert.False(over.gameObject.activeSelf);
        // The one revival is spent. The crowd stands frozen until the start button, now back on
        // screen, is pressed.
        Assert.False(crowd.canRevive);
        Assert.Equal(Player.Status.FREEZE, crowd.mStatus);
        Assert.True(game.start_button!.activeSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Level_events_go_out_only_on_the_first_days_of_a_profile(int inGameTimes, bool sent)
    {
        var game = Scene(profile: u => u.inGameTimes = inGameTimes);
        game.OnGameOver(GameOver.OverStatus.NEXT);
        Assert.Equal(sent ? new[] { "level1" } : Array.Empty<string>(), flow.AdsTexts(TarmelAds.VA_END_UM_LEVEL));
        // A win never counts as a failure, whatever the number of days in the game.
        Assert.Empty(flow.AdsTexts(TarmelAds.VA_FAIL_UM_LEVEL));
    }
}
