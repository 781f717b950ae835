/*
 * Runs the desktop host and the game's own bridge classes in one headless runtime, so a mismatch
 * between the two sides shows up as a failed call. Commands go straight through: the game's static
 * methods reach the host set as `Runtime.nativeHost` and return its answer. Callbacks take the
 * other way, posted through `Application.PostMessage` to a named object, and are seen after the
 * next `Step`. Both delivery tests therefore build the receiver under the ads name, install the
 * host, then set the static `mCallBack`, which they clear at the end.
 */
using System.Text.Json;
using SpireCrowd.Desktop;
using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>The desktop host against the game's own bridge: names, commands and callbacks meet in one runtime.</summary>
public sealed class BridgeDeliveryTests
{
    [Fact]
    public void The_host_addresses_the_bridge_objects_by_the_games_own_names()
    {
        var names = new BridgeNames();

        // Compares the defaults as one value with the game's constants, so a change to any of the
        // four names on one side fails here.
        Assert.Equal(new BridgeNames(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD), names);
    }

    [Fact]
    public void The_host_answers_every_command_the_game_sends()
    {
        using var headless = new HeadlessHost();
        var names = new BridgeNames();
        // Callbacks are addressed by object name, so the receiving component must sit on an object
        // called exactly `names.AdsObject`.
        headless.Build(() => new GameObject(names.AdsObject).AddComponent<TarmelAdsInstance>());
        var host = new DesktopNativeHost("ja_JP", new EventsLog(null, () => DateTime.UtcNow), names, Application.PostMessage);
        headless.Runtime.nativeHost = host;
        var received = new List<(int, string)>();
        TarmelAdsInstance.mCallBack = (type, msg) => received.Add((type, msg));
        try
        {
            // Through the game's own calls, so a command the host answers under another code shows.
            TarmelAdsInstance.SwitchBanner(true);
            Assert.True(host.bannerShown);
            TarmelAdsInstance.SwitchBanner(false);
            Assert.False(host.bannerShown);

            Assert.True(TarmelAdsInstance.ShowNGS(true));
            Assert.True(host.interstitialShown);
            host.CloseInterstitial();
            // Closing only posts the message; this frame delivers it to `mCallBack`.
            headless.Step();
            Assert.Equal([(TarmelAds.VA_IG_NGS, "closed")], received);

            Assert.True(TarmelAdsInstance.IsCacheAV());
            TarmelAdsInstance.ShowAV();
            Assert.NotNull(host.video);

            TarmelAds.invokeAds(TarmelAds.VA_START_UM_LEVEL, "level1");
            TarmelAds.invokeAds(TarmelAds.VA_FAIL_UM_LEVEL, "level1");
            TarmelAds.invokeAds(TarmelAds.VA_END_UM_LEVEL, "level1");
            var events = host.events.recentLines.Select(l =>
            {
                using var json = JsonDocument.Parse(l);
                return json.RootElement.GetProperty("command").GetString() + " " + json.RootElement.GetProperty("text").GetString();
            });
            // The first two lines come from `ShowNGS` and `ShowAV` above, which report an event
            // besides showing the ad. The banner switches and the cache question leave no line.
            Assert.Equal(["VA_ADD_UM_EVENT ngs", "VA_ADD_UM_EVENT av", "VA_START_UM_LEVEL level1", "VA_FAIL_UM_LEVEL level1", "VA_END_UM_LEVEL level1"], events);

            Assert.Equal("ja_JP", TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, ""));
            TarmelNative.invokeNative(TarmelNative.VN_SHOWRATE, "");
            TarmelNative.invokeNative(TarmelNative.VN_OTHER_GAME, "com.example.other");
            Assert.Equal(2, host.activeNotes.Count);
            Assert.Contains("com.example.other", host.activeNotes[1].text);
        }
        finally
        {
            // Both fields are static and outlive the headless host, so the next test would inherit
            // them.
            TarmelAdsInstance.mCallBack = null;
            TarmelAdsInstance.needBanner = true;
        }
    }

    [Fact]
    public void A_watched_video_reaches_the_games_receiver_in_the_next_frame()
    {
        using var headless = new HeadlessHost();
        var names = new BridgeNames();
        headless.Build(() => new GameObject(names.AdsObject).AddComponent<TarmelAdsInstance>());
        var host = new DesktopNativeHost("ko_KR", new EventsLog(null, () => DateTime.UtcNow), names, Application.PostMessage);
        headless.Runtime.nativeHost = host;
        var received = new List<(int, string)>();
        TarmelAdsInstance.mCallBack = (type, msg) => received.Add((type, msg));
        try
        {
            Assert.True(TarmelAdsInstance.IsCacheAV());
            TarmelAdsInstance.ShowAV();
            Assert.NotNull(host.video);
            Assert.Contains(host.events.recentLines, l => l.Contains("\"text\":\"av\"", StringComparison.Ordinal));

            // A tenth of a second past the end finishes the video, yet nothing has arrived: the
            // reward is queued until the `Step` below.
            host.Update(DesktopNativeHost.VideoSeconds + 0.1f);
            Assert.Empty(received);
            headless.Step();

            Assert.Equal([(TarmelAds.VA_IG_RV, "true")], received);
            Assert.Equal("ko_KR", TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, ""));
        }
        finally
        {
            TarmelAdsInstance.mCallBack = null;
        }
    }
}
