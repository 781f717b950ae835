/*
 * Checks that the desktop host and the game's bridge agree, first on object names, callback
 * methods and command codes, then by playing one video end to end. In the last test a call on
 * TarmelAdsInstance goes through runtime.nativeHost to the DesktopNativeHost, which answers
 * through Application.PostMessage; the message waits for the next frame, then reaches mCallBack.
 * The runtime must exist before the host is attached to it, and the callback is a static that
 * would outlive the test if it were not cleared.
 */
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
        // Built without arguments, the names are the host's defaults, compared as a whole with the
        // game's constants.
        var names = new BridgeNames();

        Assert.Equal(new BridgeNames(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD), names);
    }

    [Fact]
    public void The_host_answers_the_codes_the_game_sends()
    {
        (string name, int host, int game)[] codes =
        [
            ("VA_SHOW_BANNER", BridgeCodes.VA_SHOW_BANNER, TarmelAds.VA_SHOW_BANNER),
            ("VA_HIDE_BANNER", BridgeCodes.VA_HIDE_BANNER, TarmelAds.VA_HIDE_BANNER),
            ("VA_IS_NGS_CACHE", BridgeCodes.VA_IS_NGS_CACHE, TarmelAds.VA_IS_NGS_CACHE),
            ("VA_SHOW_NGS", BridgeCodes.VA_SHOW_NGS, TarmelAds.VA_SHOW_NGS),
            ("VA_IS_AV_CACHE", BridgeCodes.VA_IS_AV_CACHE, TarmelAds.VA_IS_AV_CACHE),
            ("VA_SHOW_AV", BridgeCodes.VA_SHOW_AV, TarmelAds.VA_SHOW_AV),
            ("VA_ADD_UM_EVENT", BridgeCodes.VA_ADD_UM_EVENT, TarmelAds.VA_ADD_UM_EVENT),
            ("VA_START_UM_LEVEL", BridgeCodes.VA_START_UM_LEVEL, TarmelAds.VA_START_UM_LEVEL),
            ("VA_FAIL_UM_LEVEL", BridgeCodes.VA_FAIL_UM_LEVEL, TarmelAds.VA_FAIL_UM_LEVEL),
            ("VA_END_UM_LEVEL", BridgeCodes.VA_END_UM_LEVEL, TarmelAds.VA_END_UM_LEVEL),
            ("VA_IG_NGS", BridgeCodes.VA_IG_NGS, TarmelAds.VA_IG_NGS),
            ("VA_IG_RV", BridgeCodes.VA_IG_RV, TarmelAds.VA_IG_RV),
            ("VN_SHOWRATE", BridgeCodes.VN_SHOWRATE, TarmelNative.VN_SHOWRATE),
            ("VN_GETLANGUAGE", BridgeCodes.VN_GETLANGUAGE, TarmelNative.VN_GETLANGUAGE),
            ("VN_OTHER_GAME", BridgeCodes.VN_OTHER_GAME, TarmelNative.VN_OTHER_GAME),
        ];
        // Assert.Equal would show the two numbers but not which code they belong to.
        foreach (var (name, host, game) in codes) Assert.True(host == game, $"{name}: host {host}, game {game}");
    }

    [Fact]
    public void A_watched_video_reaches_the_games_receiver_in_the_next_frame()
    {
        using var headless = new HeadlessHost();
        var names = new BridgeNames();
        // Messages are addressed by object name, so the receiver's object has to carry the name
        // the host was given.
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

            // One update of 0.1 s past the video's length ends it; the callback is only queued
            // here, hence the empty list until headless.Step runs a frame.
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
