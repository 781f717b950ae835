/*
 * Checks the two upgrade offers of the start screen, crowd on the left and weapon on the right,
 * and the tip panel that repeats them. A test sets up the profile from StartUp and the video state
 * before Load, because loading the scene computes which offers are open and whether the tip shows.
 * Tests that change the profile afterwards call UpdateUpgradeButton to have the offers computed
 * again. Purchases go through clicks and, for videos, through a posted result, and are then read
 * from the live profile, the labels and the stored copy.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

/// <summary>
/// Both offers start at price 2 and a new profile has three roles, which is where the literal
/// expectations in these tests come from.
/// </summary>
public sealed class OfferTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Reduces an offer's button and its two price icons to one word. A closed offer must still
    /// show its gold price, and an open one must show exactly one icon; both or neither gives
    /// "broken", which matches no expected value.
    /// </summary>
    private static string State(Button btn, GameObject cost, GameObject av)
    {
        if (!btn.interactable) return cost.activeSelf && !av.activeSelf ? "closed" : "broken";
        if (cost.activeSelf && !av.activeSelf) return "gold";
        return !cost.activeSelf && av.activeSelf ? "video" : "broken";
    }

    /// <summary>
    /// Gold is considered before video: 9 gold with a video ready gives "gold" and "+1". With no
    /// gold, level 1 falls back to the video and "+3", while level 0 stays closed even though a
    /// video is ready.
    /// </summary>
    [Theory]
    // level, gold, video ready -> state of both offers, the crowd offer's "+n"
    [InlineData(0, 0, true, "closed", "+1")]
    [InlineData(0, 2, false, "gold", "+1")]
    [InlineData(1, 0, true, "video", "+3")]
    [InlineData(1, 0, false, "closed", "+1")]
    [InlineData(5, 9, true, "gold", "+1")]
    public void Offers_open_with_gold_or_else_with_a_video_from_the_second_level_on(int level, int gold, bool video, string state, string add)
    {
        var user = flow.StartUp();
        user.levels = level;
        user.gold = gold;
        flow.VideoReady = video;
        var game = flow.Load();

        Assert.Equal(state, State(game.leftBtn!, game.leftCostGo!, game.leftAvGo!));
        Assert.Equal(state, State(game.rightBtn!, game.rightCostGo!, game.rightAvGo!));
        Assert.Equal(add, game.countAddTxt!.text);
        // The button's animation follows the same state: 0 while closed, 1 when either payment is
        // possible.
        Assert.Equal(state == "closed" ? 0 : 1, game.leftBtn!.GetComponent<Animator>()!.GetInteger("AnimState"));
        Assert.Equal("LV 0", game.leftLv!.text);
        Assert.Equal("LV 0", game.rightLv!.text);
        Assert.Equal("2", game.leftCostTxt!.text);
        Assert.Equal("2", game.rightCostTxt!.text);
    }

    public enum Payment { Gold, Video, TipWithGold }

    /// <summary>
    /// Gold buys one role and a video three, so 116 becomes 117 or 119. The stored count may exceed
    /// the crowd limit; only the number of members built is capped.
    /// </summary>
    [Theory]
    // roles stored, how the crowd upgrade is paid → roles stored after it
    [InlineData(116, Payment.Gold, 117)]
    [InlineData(116, Payment.Video, 119)]
    [InlineData(116, Payment.TipWithGold, 117)]
    [InlineData(140, Payment.Gold, 141)]
    [InlineData(115, Payment.Video, 118)]
    public void A_crowd_upgrade_at_or_past_the_crowd_limit_stores_the_roles_it_bought(int roleCount, Payment payment, int after)
    {
        var user = flow.StartUp();
        user.roleCount = roleCount;
        // Level 0 opens the tip on the crowd offer; later levels allow the video.
        user.levels = payment == Payment.TipWithGold ? 0 : 1;
        // A video is offered only when gold cannot pay, so the video case has to start with none.
        user.gold = payment == Payment.Video ? 0 : 50;
        flow.VideoReady = payment == Payment.Video;
        var game = flow.Load();
        var tip = game.tipUpgrade!;
        tip.OnClose();
        // At the last role kind the crowd upgrade adds roles.
        int kinds = game.Crowd().playerRoles[0].rolesPrefabs.Count;
        // Role levels count from 0, so kinds - 1 is the last one. It is set after loading, and the
        // offers have to be refreshed before they sell roles instead of a stronger kind.
        user.roleLevel = kinds - 1;
        game.UpdateUpgradeButton();
        // The price has to be read before the purchase, since buying raises it.
        int goldAfter = payment == Payment.Video ? 0 : 50 - GameUser.GetUpgradeRoleLevelRequest();

        if (payment == Payment.TipWithGold)
        {
            tip.gameObject.SetActive(true);
            Assert.True(tip.leftBtn!.gameObject.activeSelf);
            flow.Host.Click(tip.leftBtn.gameObject);
        }
        else
        {
            flow.Host.Click(game.leftBtn!.gameObject);
            if (payment == Payment.Video) flow.VideoResult(completed: true);
        }

        // The middle value counts purchases, not roles: a video that adds three roles still raises
        // roleCountLevel by 1.
        Assert.Equal((after, 1, goldAfter), (user.roleCount, user.roleCountLevel, user.gold));
        var stored = MainSceneHost.Stored();
        Assert.Equal((after, 1, goldAfter), (stored.roleCount, stored.roleCountLevel, stored.gold));
        // The run still builds no more members than the crowd's limit.
        Assert.Equal(Math.Min(after, GameUser.roleMaxNumLimited), game.Crowd().activeRoles.Count);
        // The label shows the sum of both levels: (kinds - 1) + 1 = kinds.
        Assert.Equal($"LV {kinds}", game.leftLv!.text);
    }

    [Fact]
    public void Without_enough_gold_pressing_an_offer_buys_nothing()
    {
        var user = flow.StartUp();
        var game = flow.Load();
        game.tipUpgrade!.OnClose();

        // One gold short: the price still shows (the button is closed), and pressing it anyway buys nothing.
        user.gold = GameUser.GetUpgradeWeaponRequest() - 1;
        game.UpdateUpgradeButton();
        Assert.True(game.rightCostGo!.activeSelf);
        // Calls the handler itself, since the closed button would not pass a click on; the handler
        // has to check the gold on its own.
        game.OnUpgradeRight();
        Assert.Equal((GameUser.GetUpgradeWeaponRequest() - 1, 0), (user.gold, user.weaponLevel));
        Assert.True(game.leftCostGo!.activeSelf);
        game.OnUpgradeLeft();
        // The balance set from the weapon price also fits here because both offers cost 2 at this
        // point, leaving 1 gold and the initial three roles.
        Assert.Equal((GameUser.GetUpgradeRoleLevelRequest() - 1, 0, 3), (user.gold, user.roleLevel, user.roleCount));
    }

    [Fact]
    public void Gold_buys_stronger_roles_until_the_last_kind_then_more_roles()
    {
        var user = flow.StartUp();
        user.gold = 1000;
        var game = flow.Load();
        game.tipUpgrade!.OnClose();
        int kinds = game.Crowd().playerRoles[0].rolesPrefabs.Count;
        Assert.True(kinds >= 4);

        int spent = 0;
        // Runs kinds - 1 purchases of a stronger kind and then two of extra roles. With 4 kinds
        // the prices are 2, 4, 6 and then 8, 10, so 30 gold is spent and one role is added at each
        // of the last two.
        for (int i = 0; i < kinds + 1; i++)
        {
            bool stronger = i < kinds - 1;
            Assert.Equal(stronger, game.strongIcon!.gameObject.activeSelf);
            Assert.Equal(!stronger, game.countIcon!.gameObject.activeSelf);
            int price = GameUser.GetUpgradeRoleLevelRequest();
            Assert.Equal(2 + 2 * i, price);
            int crowdBefore = user.roleCount;
            flow.Host.Click(game.leftBtn!.gameObject);
            spent += price;
            Assert.Equal((1000 - spent).ToString(), game.goldTxt!.text);
            Assert.Equal(Math.Min(i + 1, kinds - 1), user.roleLevel);
            Assert.Equal(crowdBefore + (stronger ? 0 : 1), user.roleCount);
            Assert.Equal(user.roleCount, game.Crowd().activeRoles.Count);
        }
        // Skips the three characters of "LV " to compare the number alone.
        Assert.Equal(user.roleLevel + user.roleCountLevel, int.Parse(game.leftLv!.text[3..]));

        flow.Host.Click(game.rightBtn!.gameObject);
        Assert.Equal(1, user.weaponLevel);
        Assert.Equal("LV 1", game.rightLv!.text);
        // Both offers cost the same, and every upgrade raises the price by 2.
        Assert.Equal(game.leftCostTxt!.text, game.rightCostTxt!.text);
        Assert.Equal(1, MainSceneHost.Stored().weaponLevel);
    }

    /// <summary>
    /// The profile starts with three roles, so a completed video gives 6 and an aborted one leaves
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 3)]
    public void A_video_pays_for_one_upgrade_of_three_roles_and_closes_the_video_offers(bool completed, int roles)
    {
        var user = flow.StartUp();
        // Level 1 is the first on which the start screen accepts a video.
        user.levels = 1;
        flow.VideoReady = true;
        var game = flow.Load();
        // At the last role kind the crowd upgrade adds roles.
        user.roleLevel = game.Crowd().playerRoles[0].rolesPrefabs.Count - 1;
        game.UpdateUpgradeButton();

        flow.Host.Click(game.leftBtn!.gameObject);
        Assert.Contains("av_left", flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
        Assert.Single(flow.AdsTexts(TarmelAds.VA_SHOW_AV));
        // The pending callback marks an offer waiting for its result; it must survive unrelated
        // messages and be cleared by the video's own result, completed or not.
        Assert.NotNull(TarmelAdsInstance.mCallBack);

        // A result of another kind leaves the offer waiting.
        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, "0,true");
        flow.Host.Step();
        Assert.NotNull(TarmelAdsInstance.mCallBack);
        Assert.Equal(3, user.roleCount);

        flow.VideoResult(completed);
        Assert.Null(TarmelAdsInstance.mCallBack);
        Assert.Equal(roles, user.roleCount);
        Assert.Equal(roles, game.Crowd().activeRoles.Count);
        // A completed video uses up the video payment for both offers, and without gold they
        // close. An aborted one leaves both open to another attempt.
        Assert.Equal(completed ? "closed" : "video", State(game.leftBtn!, game.leftCostGo!, game.leftAvGo!));
        Assert.Equal(completed ? "closed" : "video", State(game.rightBtn!, game.rightCostGo!, game.rightAvGo!));
    }

    /// <summary>
    /// Up to level 5 the tip needs no failure; at level 6 it needs one. In either case gold has to
    /// pay: level 6 with a failure and only a video ready keeps it shut.
    /// </summary>
    [Theory]
    // level, failed runs before, gold, video ready -> the tip opens
    [InlineData(0, 0, 0, true, false)]
    [InlineData(0, 0, 2, false, true)]
    [InlineData(5, 0, 2, false, true)]
    [InlineData(6, 0, 50, false, false)]
    [InlineData(6, 1, 50, false, true)]
    [InlineData(6, 1, 0, true, false)]
    public void The_tip_opens_after_a_failure_or_early_and_only_when_gold_pays_every_open_offer(int level, int fails, int gold, bool video, bool tip)
    {
        var user = flow.StartUp();
        user.levels = level;
        user.gold = gold;
        // A static counter, so it outlives a scene. Loading reads it and sets it back to 0 even
        // when the tip stays closed.
        Game.countToUpgrade = fails;
        flow.VideoReady = video;
        var game = flow.Load();
        Assert.Equal(tip, game.tipUpgrade!.gameObject.activeSelf);
        Assert.Equal(0, Game.countToUpgrade);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_tip_offers_one_upgrade_and_lets_the_player_decline_after_two_seconds(int level, bool crowd)
    {
        var user = flow.StartUp();
        user.levels = level;
        user.gold = 10;
        var game = flow.Load();
        var tip = game.tipUpgrade!;
        Assert.True(tip.gameObject.activeSelf);
        Assert.Equal(crowd, tip.leftBtn!.gameObject.activeSelf);
        Assert.Equal(!crowd, tip.rightBtn!.gameObject.activeSelf);
        Assert.False(tip.noThanksGo!.activeSelf);
        // At 60 frames a second this is about 1.8 s, just short of the limit; the 15 frames that
        // follow take it to about 2.1 s.
        flow.Host.Step(110);
        Assert.False(tip.noThanksGo.activeSelf);
        flow.Host.Step(15);
        Assert.True(tip.noThanksGo.activeSelf);

        flow.Host.Click((crowd ? tip.leftBtn : tip.rightBtn)!.gameObject);
        Assert.False(tip.gameObject.activeSelf);
        Assert.Equal(crowd ? 1 : 0, user.roleLevel);
        Assert.Equal(crowd ? 0 : 1, user.weaponLevel);
        // One upgrade at the initial price: 10 - 2 = 8.
        Assert.Equal(8, user.gold);
    }

    [Theory]
    // level: which offer the tip keeps when both are open (a draw of 1 from the seeded generator keeps the crowd's)
    [InlineData(3, "crowd")]
    [InlineData(4, "weapon")]
    [InlineData(5, "draw")]
    [InlineData(12, "draw")]
    public void With_both_offers_open_the_tip_keeps_one_by_level_then_by_the_seeded_draw(int level, string kept)
    {
        var user = flow.StartUp();
        user.levels = level;
        user.gold = 10;
        var game = flow.Load();
        var tip = game.tipUpgrade!;
        var seen = new HashSet<bool>();
        for (int seed = 1; seed <= 16; seed++)
        {
            // The generator is seeded twice with the same value: once to predict the draw here,
            // once so that the tip makes the same draw. The prediction must use the same range,
            // and nothing may draw between the second seeding and the tip's activation.
            Rand.InitState(seed);
            bool crowd = kept == "crowd" || (kept == "draw" && Rand.Range(0, 2) == 1);
            Rand.InitState(seed);
            // The choice is made when the tip becomes active, so it is switched off and on for
            // every seed.
            tip.gameObject.SetActive(false);
            tip.gameObject.SetActive(true);
            Assert.Equal(crowd, tip.leftBtn!.gameObject.activeSelf);
            Assert.Equal(!crowd, tip.rightBtn!.gameObject.activeSelf);
            seen.Add(crowd);
        }
        // Sixteen seeds must produce both outcomes where the draw decides, and a single one where
        // the level does.
        Assert.Equal(kept == "draw" ? 2 : 1, seen.Count);
    }

    /// <summary>
    /// The tip ignores both the level 0 rule and an earlier video: in the first two rows the start
    /// screen is closed while the tip offers the video. Gold still comes first, as the last row
    /// shows.
    /// </summary>
    [Theory]
    // level, gold, a video already paid, video ready -> the start screen's crowd offer, the tip's, the tip's "+n"
    // (the tip's text was "+3" before: a closed tip offer leaves it)
    [InlineData(0, 0, false, true, "closed", "video", "+3")]
    [InlineData(3, 0, true, true, "closed", "video", "+3")]
    [InlineData(3, 0, false, true, "video", "video", "+3")]
    [InlineData(3, 0, false, false, "closed", "closed", "+3")]
    [InlineData(3, 2, true, true, "gold", "gold", "+1")]
    public void The_tip_offers_a_ready_video_whatever_was_watched_and_a_closed_tip_offer_keeps_its_count(
        int level, int gold, bool watched, bool video, string screen, string tipState, string tipAdd)
    {
        var user = flow.StartUp();
        user.levels = level;
        user.gold = gold;
        flow.VideoReady = video;
        var game = flow.Load();
        var tip = game.tipUpgrade!;
        tip.gameObject.SetActive(false);
        game.alreadyWatchAv = watched;
        game.UpdateUpgradeButton();
        // Planted so that the row with gold proves the text is rewritten to "+1", and the closed
        // row proves it is left alone.
        tip.countAddTxt!.text = "+3";
        tip.UpdateUpgradeButton();

        Assert.Equal(screen, State(game.leftBtn!, game.leftCostGo!, game.leftAvGo!));
        Assert.Equal(screen == "video" ? "+3" : "+1", game.countAddTxt!.text);
        // Both tip offers are set before it keeps one; level 3 keeps the crowd's.
        Assert.Equal(tipState, State(tip.leftBtn!, tip.leftCostGo!, tip.leftAvGo!));
        Assert.Equal(tipAdd, tip.countAddTxt.text);
        Assert.Equal("LV 0", tip.leftLv!.text);
        Assert.Equal("2", tip.rightCostTxt!.text);
    }
}
