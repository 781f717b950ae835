/*
 * Checks the two upgrade offers on the start screen, the crowd's on the left and the weapon's on
 * the right, and the tip that puts one of them forward. A test takes the profile from StartUp,
 * sets level, gold and video readiness, and only then calls Load, so the scene opens on those
 * values. Where a test changes the profile after Load it calls UpdateUpgradeButton before reading
 * the buttons. State turns a button and its two price marks into one word that the tests compare.
 * Results are read from the live profile, the widgets and, for some, the stored profile.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class OfferTests : IDisposable
{
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Both marks shown or both hidden gives "broken", which no test expects, so a contradictory
    /// offer fails. A closed offer must still show its gold price: button off, cost shown and video
    /// mark hidden gives "closed".
    /// </summary>
    private static string State(Button btn, GameObject cost, GameObject av)
    {
        if (!btn.interactable) return cost.activeSelf && !av.activeSelf ? "closed" : "broken";
        if (cost.activeSelf && !av.activeSelf) return "gold";
        return !cost.activeSelf && av.activeSelf ? "video" : "broken";
    }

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
        // The animator follows the same state: 0 for a closed offer, 1 whether gold or a video
        // opens it.
        Assert.Equal(state == "closed" ? 0 : 1, game.leftBtn!.GetComponent<Animator>()!.GetInteger("AnimState"));
        Assert.Equal("LV 0", game.leftLv!.text);
        Assert.Equal("LV 0", game.rightLv!.text);
        Assert.Equal("2", game.leftCostTxt!.text);
        Assert.Equal("2", game.rightCostTxt!.text);
    }

    [Fact]
    public void Upgrades_never_take_the_crowd_past_its_limit_nor_the_gold_below_zero()
    {
        var user = flow.StartUp();
        // One place is left, while a video upgrade brings three roles, so the result has to be cut
        // at the limit instead of ending two above it.
        user.roleCount = GameUser.roleMaxNumLimited - 1;
        var game = flow.Load();
        game.tipUpgrade!.OnClose();
        // At the last role kind the crowd upgrade can only add roles, which is the branch that
        // meets the limit.
        user.roleLevel = game.Crowd().playerRoles[0].rolesPrefabs.Count - 1;

        game.UpgradeRoleLevel(isAv: true);
        Assert.Equal(GameUser.roleMaxNumLimited, user.roleCount);
        Assert.Equal(GameUser.roleMaxNumLimited, MainSceneHost.Stored().roleCount);

        // One gold short: the price still shows (the button is closed), and pressing it anyway buys nothing.
        user.gold = GameUser.GetUpgradeWeaponRequest() - 1;
        // The gold was changed directly on the profile, so the buttons have to be refreshed before
        // they are read.
        game.UpdateUpgradeButton();
        Assert.True(game.rightCostGo!.activeSelf);
        game.OnUpgradeRight();
        Assert.Equal((GameUser.GetUpgradeWeaponRequest() - 1, 0), (user.gold, user.weaponLevel));
    }

    [Fact]
    public void Gold_buys_stronger_roles_until_the_last_kind_then_more_roles()
    {
        var user = flow.StartUp();
        user.gold = 1000;
        var game = flow.Load();
        // The tip can be open with this much gold. It is closed first so that the clicks below
        // reach the offers behind it.
        game.tipUpgrade!.OnClose();
        int kinds = game.Crowd().playerRoles[0].rolesPrefabs.Count;
        Assert.True(kinds >= 4);

        int spent = 0;
        // With 4 kinds, rounds 0 to 2 raise the role level and rounds 3 and 4 add a role each. The
        // prices are 2, 4, 6, 8 and 10, so 30 gold is spent and the label ends at 970.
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
            // The level is an index into the kinds, so it stops at kinds - 1 while the purchases
            // go on.
            Assert.Equal(Math.Min(i + 1, kinds - 1), user.roleLevel);
            Assert.Equal(crowdBefore + (stronger ? 0 : 1), user.roleCount);
            Assert.Equal(user.roleCount, game.Crowd().activeRoles.Count);
        }
        // The label counts both sorts of crowd upgrade together. The slice skips the three
        // characters of "LV " to leave the number.
        Assert.Equal(user.roleLevel + user.roleCountLevel, int.Parse(game.leftLv!.text[3..]));

        flow.Host.Click(game.rightBtn!.gameObject);
        Assert.Equal(1, user.weaponLevel);
        Assert.Equal("LV 1", game.rightLv!.text);
        // Both offers cost the same, and every upgrade raises the price by 2.
        Assert.Equal(game.leftCostTxt!.text, game.rightCostTxt!.text);
        Assert.Equal(1, MainSceneHost.Stored().weaponLevel);
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 3)]
    public void A_video_pays_for_one_upgrade_of_three_roles_and_closes_the_video_offers(bool completed, int roles)
    {
        var user = flow.StartUp();
        user.levels = 1;
        flow.VideoReady = true;
        var game = flow.Load();
        // At the last role kind the crowd upgrade adds roles.
        user.roleLevel = game.Crowd().playerRoles[0].rolesPrefabs.Count - 1;
        // The role level was raised after Load, so the offer has to be worked out again before the
        // click.
        game.UpdateUpgradeButton();

        flow.Host.Click(game.leftBtn!.gameObject);
        Assert.Contains("av_left", flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
        Assert.Single(flow.AdsTexts(TarmelAds.VA_SHOW_AV));
        Assert.NotNull(TarmelAdsInstance.mCallBack);

        // A result of another kind leaves the offer waiting.
        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, "0,true");
        // The posted message gets a frame to arrive. The callback must outlive it and the crowd
        // must still be the starting 3.
        flow.Host.Step();
        Assert.NotNull(TarmelAdsInstance.mCallBack);
        Assert.Equal(3, user.roleCount);

        flow.VideoResult(completed);
        Assert.Null(TarmelAdsInstance.mCallBack);
        // A completed video turns 3 roles into 6. One broken off leaves 3 and keeps both video
        // offers open.
        Assert.Equal(roles, user.roleCount);
        Assert.Equal(roles, game.Crowd().activeRoles.Count);
        Assert.Equal(completed ? "closed" : "video", State(game.leftBtn!, game.leftCostGo!, game.leftAvGo!));
        Assert.Equal(completed ? "closed" : "video", State(game.rightBtn!, game.rightCostGo!, game.rightAvGo!));
    }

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
        // The counter is static and not part of the profile, so each case sets it instead of
        // relying on its earlier value.
        Game.countToUpgrade = fails;
        flow.VideoReady = video;
        var game = flow.Load();
        Assert.Equal(tip, game.tipUpgrade!.gameObject.activeSelf);
        // Loading uses the count up even when the tip stays shut, as in the last row with one
        // failure and no gold.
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
        // At 60 frames a second, 110 frames are about 1.8 s and the next 15 bring it to about 2.1
        // s, so the two checks stand on either side of the two seconds.
        flow.Host.Step(110);
        Assert.False(tip.noThanksGo.activeSelf);
        flow.Host.Step(15);
        Assert.True(tip.noThanksGo.activeSelf);

        flow.Host.Click((crowd ? tip.leftBtn : tip.rightBtn)!.gameObject);
        Assert.False(tip.gameObject.activeSelf);
        Assert.Equal(crowd ? 1 : 0, user.roleLevel);
        Assert.Equal(crowd ? 0 : 1, user.weaponLevel);
        // The first upgrade costs 2 on either side, so 10 gold becomes 8.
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
            Rand.InitState(seed);
            bool crowd = kept == "crowd" || (kept == "draw" && Rand.Range(0, 2) == 1);
            // The generator is seeded again after the prediction, so the tip's own draw starts
            // from the same state and gives the same number.
            Rand.InitState(seed);
            tip.gameObject.SetActive(false);
            // Hiding and showing the tip makes it choose again without loading another scene.
            tip.gameObject.SetActive(true);
            Assert.Equal(crowd, tip.leftBtn!.gameObject.activeSelf);
            Assert.Equal(!crowd, tip.rightBtn!.gameObject.activeSelf);
            seen.Add(crowd);
        }
        // The 16 seeds must produce both outcomes for a drawn level. Otherwise a tip that kept the
        // same offer each time could pass.
        Assert.Equal(kept == "draw" ? 2 : 1, seen.Count);
    }
}
