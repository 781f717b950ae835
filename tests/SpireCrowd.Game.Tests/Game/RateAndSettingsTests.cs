/*
 * Presses the rating panel and the settings switches with the pointer in a scene from
 * UiScene.Build, then reads the outcome from the widgets, the profile in GameUser.Instance and
 * what the host recorded of ad events and native calls. The rating tests go through OpenRatePanel,
 * which swaps the host for one on the wanted platform. The settings tests build on the host the
 * field starts with. Time moves only as the host steps, so whatever closes by itself is waited for
 * with a frame limit.
 */
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.GameFlow;

public sealed class RateAndSettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly: OpenRatePanel puts another host here, and Dispose then ends that one.
    /// </summary>
    private FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private RatePanel OpenRatePanel(RuntimePlatform platform)
    {
        // The old host ends before the new one starts, so the two never run side by side over the
        // static profile.
        flow.Dispose();
        flow = new FlowHost(platform);
        var game = UiScene.Build(flow);
        var panel = game.gameOverGo!.ratePanelGo!;
        panel.SetActive(true);
        flow.Host.Step(30);
        return panel.GetComponent<RatePanel>()!;
    }

    [Theory]
    // platform, star pressed (0-based), closes at once with the rating dialog
    [InlineData(RuntimePlatform.Android, 0, false)]
    [InlineData(RuntimePlatform.Android, 2, false)]
    [InlineData(RuntimePlatform.Android, 3, false)]
    [InlineData(RuntimePlatform.Android, 4, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, 3, true)]
    public void A_star_lights_the_stars_up_to_it_and_reports_the_rating(RuntimePlatform platform, int star, bool dialog)
    {
        var rate = OpenRatePanel(platform);
        // Set by showing the panel alone, as no star has been pressed yet.
        Assert.True(GameUser.Instance.alreadyRate);

        flow.Host.Click(rate.starList[star].gameObject);

        // Star 2 must leave sprites 0, 1 and 2 yellow and 3 and 4 not, so both too few and too
        // many lit stars fail.
        for (int i = 0; i < 5; i++)
            Assert.Equal(i <= star, ReferenceEquals(rate.starList[i].sprite, rate.yellowStar));
        // The event counts from one: index 3 reports star4.
        Assert.Contains("star" + (star + 1), flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
        if (!dialog)
        {
            // One to four stars on Android: the thank-you state, no dialog, the panel deaf to more stars.
            Assert.Equal(RatePanel.PANEL_THANKS, rate.switchAnim!.GetInteger(BasePanel.ANIM_STATE));
            flow.Host.Click(rate.starList[4].gameObject);
            Assert.DoesNotContain("star5", flow.AdsTexts(TarmelAds.VA_ADD_UM_EVENT));
            Assert.True(rate.gameObject.activeSelf);
        }
        // Either way the panel closes by itself: after its out-transition, or once the thank-you state has played.
        Assert.True(flow.Host.StepUntil(() => !rate.gameObject.activeSelf, 200));
        // Counted after the panel has closed, so a dialog asked for late, on the way out, is
        // caught too.
        Assert.Equal(dialog ? 1 : 0, flow.NativeCount(TarmelNative.VN_SHOWRATE));
    }

    [Fact]
    public void While_closing_the_panel_ignores_further_requests()
    {
        var rate = OpenRatePanel(RuntimePlatform.Android);
        int closes = 0;
        // No frame passes between these three calls, so the last two reach a panel that has only
        // begun to close. The count staying at 0 shows that the callback is dropped, not kept for
        // when the panel has gone.
        rate.OnClose();
        rate.NextFunction(() => closes++);
        rate.OnClose();
        Assert.True(flow.Host.StepUntil(() => !rate.gameObject.activeSelf, 60));
        Assert.Equal(0, closes);
        Assert.False(rate.isEnd);
    }

    [Fact]
    public void The_settings_switches_show_and_flip_the_profile_flags()
    {
        var game = UiScene.Build(flow);
        // Set before the panel opens, so the marks below must come from the profile. Sound is left
        // as the profile has it, which the test expects to be on.
        GameUser.Instance.vibration = false;
        flow.Host.Click(game.settingsBtn!);
        var settings = game.settingsGo!;
        Assert.True(settings.gameObject.activeSelf);
        Assert.True(settings.soundOnGo!.activeSelf);
        Assert.False(settings.soundOffGo!.activeSelf);
        Assert.False(settings.vibrationOnGo!.activeSelf);
        Assert.True(settings.vibrationOffGo!.activeSelf);

        // The press goes to the parent of the mark, because a flip hides the mark itself.
        flow.Host.Click(settings.soundOnGo.transform.parent!.gameObject);
        Assert.False(GameUser.Instance.music);
        Assert.True(settings.soundOffGo.activeSelf);
        flow.Host.Click(settings.soundOffGo.transform.parent!.gameObject);
        Assert.True(GameUser.Instance.music);
        Assert.True(settings.soundOnGo.activeSelf);

        settings.OnClose();
        Assert.False(settings.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_switch_flips_its_own_flag_and_leaves_the_other_alone(bool sound)
    {
        var game = UiScene.Build(flow);
        var user = GameUser.Instance;
        // The two flags start apart, so a switch that copies or flips the wrong one shows.
        user.music = true;
        user.vibration = false;
        flow.Host.Click(game.settingsBtn!);
        var settings = game.settingsGo!;
        var button = (sound ? settings.soundOnGo : settings.vibrationOnGo)!.transform.parent!.gameObject;
        (bool music, bool vibration) Flags() => (user.music, user.vibration);
        (bool, bool, bool, bool) Shown() => (settings.soundOnGo!.activeSelf, settings.soundOffGo!.activeSelf,
            settings.vibrationOnGo!.activeSelf, settings.vibrationOffGo!.activeSelf);

        flow.Host.Click(button);
        // From music on and vibration off, the sound switch gives (false, false) and the vibration
        // switch (true, true).
        Assert.Equal(sound ? (false, false) : (true, true), Flags());
        Assert.Equal(sound ? (false, true, false, true) : (true, false, true, false), Shown());

        // A second press on the same button must restore the start, which a switch that only sets
        // one value would fail.
        flow.Host.Click(button);
        Assert.Equal((true, false), Flags());
        Assert.Equal((true, false, false, true), Shown());
    }
}
