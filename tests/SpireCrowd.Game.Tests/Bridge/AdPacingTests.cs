/*
 * Tests when the ad bridge may show an interstitial, and which native calls it makes for ads and
 * banners. The static clock reads the now field and the fake native side answers from ready and
 * videoReady, so a test sets these fields and then calls TarmelAdsInstance. The results are read
 * from the return value, the recorded native calls, and the static time stamp and counter that
 * pace the interstitials.
 */
using System.Globalization;
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Bridge;

public sealed class AdPacingTests : IDisposable
{
    private const long Start = 1_700_000_000;

    private readonly ServicesHost services = new();
    private long now = Start;
    private bool ready = true;
    private bool videoReady = true;

    public AdPacingTests()
    {
        // The lambda reads the field on each call, so assigning now is enough to move the time.
        utils.clock = () => now;
        services.Native.Ads = (code, _) => code switch
        {
            TarmelAds.VA_IS_NGS_CACHE => ready ? "true" : "false",
            TarmelAds.VA_IS_AV_CACHE => videoReady ? "true" : "",
            _ => "",
        };
    }

    public void Dispose() => services.Dispose();

    private void CreateBridge(int levels)
    {
        // Set before the component is added, so the level count is in place when the bridge is
        // created.
        GameUser.Instance.levels = levels;
        services.Host.Build(() => new GameObject(TarmelAds.OBJECT_NAME).AddComponent<TarmelAdsInstance>());
    }

    /// <summary>
    /// Steps "seconds:request=shown" since the bridge's creation: u an unforced request (restart), f a forced one
    /// (next level), ? after the letter when no interstitial is ready, v a rewarded video.
    /// </summary>
    [Theory]
    [InlineData(0, "35:u=0")]
    [InlineData(0, "45:u=1")]
    [InlineData(1, "10:u=0 20:u=0 31:u=1")]
    [InlineData(2, "45:u=0 50:u=1")]
    [InlineData(0, "45:u=1 95:u=0 105:u=1")]
    [InlineData(0, "45:u=1 50:u=0 60:u=0 74:u=0 76:u=1")]
    [InlineData(0, "45:u=1 46:f=1 47:u=0 100:u=1")]
    [InlineData(0, "1:f=1 2:f=1")]
    [InlineData(0, "100:v 101:u=0 129:u=0 131:u=1")]
    [InlineData(0, "45:u?=0 50:u?=0 60:f?=0 70:u?=0 71:u=1")]
    [InlineData(0, "10:u=0 11:u=0 12:u=0 13:u=0 29:u=0 30:u=1")]
    public void Interstitials_follow_the_pacing_rule(int levels, string timeline)
    {
        // Both time and earlier refusals count. After a show at 45, a first request 50 seconds
        // later is refused, while one 31 seconds later passes after three refusals. Refusals alone
        // do not suffice: in the last row four of them still leave 29 too early, and 30 passes.
        CreateBridge(levels);

        foreach (var step in timeline.Split(' '))
        {
            var (at, what) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
            now = Start + long.Parse(at, CultureInfo.InvariantCulture);
            if (what == "v")
            {
                TarmelAdsInstance.ShowAV();
                continue;
            }
            // Set anew for each step, so a question mark affects only its own request.
            ready = !what.Contains('?');
            bool shown = TarmelAdsInstance.ShowNGS(what[0] == 'f');
            Assert.True(shown == what.EndsWith("=1"), step);
        }
    }

    [Fact]
    public void A_shown_interstitial_asks_shows_reports_and_restarts_the_cycle()
    {
        CreateBridge(0);
        now += 45;

        Assert.True(TarmelAdsInstance.ShowNGS(false));

        // The order matters: ask whether an ad is ready, show it, then report it.
        Assert.Equal([(true, 104, ""), (true, 105, ""), (true, 109, "ngs")], services.Native.Calls);
        Assert.Equal((now, 2), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));
    }

    [Fact]
    public void A_refused_request_counts_down_without_asking_and_an_unready_ad_changes_nothing_else()
    {
        CreateBridge(0);
        now += 5;
        Assert.False(TarmelAdsInstance.ShowNGS(false));
        // The pacing is checked before the native side is asked, so a request made too early
        // causes no call.
        Assert.Empty(services.Native.Calls);

        ready = false;
        Assert.False(TarmelAdsInstance.ShowNGS(true));
        Assert.Equal([104], services.Native.AdsCodes);
        // The forced request got as far as asking, but with no ad shown the stamp stays at the
        // creation time.
        Assert.Equal((Start, 1), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));
    }

    [Fact]
    public void A_rewarded_video_restarts_the_cycle_then_shows_and_reports()
    {
        CreateBridge(0);
        now += 7;

        TarmelAdsInstance.ShowAV();

        Assert.Equal([(true, 107, ""), (true, 109, "av")], services.Native.Calls);
        // The same state as after a shown interstitial, so a video also delays the next one.
        Assert.Equal((now, 2), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("true ", false)]
    [InlineData("", false)]
    public void Only_the_exact_answer_true_means_a_video_is_ready(string answer, bool isReady)
    {
        services.Native.Ads = (code, _) => code == TarmelAds.VA_IS_AV_CACHE ? answer : "";
        // The comparison is case-sensitive and does not trim.
        Assert.Equal(isReady, TarmelAdsInstance.IsCacheAV());
    }

    [Theory]
    [InlineData(true, true, TarmelAds.VA_SHOW_BANNER)]
    [InlineData(true, false, TarmelAds.VA_HIDE_BANNER)]
    [InlineData(false, true, TarmelAds.VA_HIDE_BANNER)]
    public void The_banner_shows_when_allowed_and_wanted(bool allowed, bool wanted, int command)
    {
        TarmelAdsInstance.adData.banner = allowed;

        TarmelAdsInstance.SwitchBanner(wanted);

        // The wish is remembered even when banners are not allowed and the hide command is sent.
        Assert.Equal(wanted, TarmelAdsInstance.needBanner);
        Assert.Equal([command], services.Native.AdsCodes);
    }
}
