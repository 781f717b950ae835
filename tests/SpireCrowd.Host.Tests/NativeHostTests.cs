/*
 * Drives `DesktopNativeHost` by its command codes, without a game or a window. Time passes only
 * through `host.Update` and the `now` field, so videos, notes and log times are exact. The host's
 * callbacks land in `posted` instead of a runtime, and its analytics go to events.log in a
 * temporary folder. Each test gets its own instance of the class, hence a fresh host, list and
 * folder.
 */
using System.Text.Json;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class NativeHostTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<(string obj, string method, string text)> posted = new();
    private readonly DesktopNativeHost host;
    /// <summary>
    /// The log reads this field through a lambda on each event, so a test can move the clock after
    /// the host is built. The milliseconds are there to be found again in the log.
    /// </summary>
    private DateTime now = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);

    public NativeHostTests()
    {
        var events = new EventsLog(folder.File("events.log"), () => now);
        host = new DesktopNativeHost("de_DE", events, new BridgeNames(), (o, m, t) => posted.Add((o, m, t)));
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(BridgeCodes.VA_IS_AV_CACHE)]
    [InlineData(BridgeCodes.VA_IS_NGS_CACHE)]
    public void Ads_are_always_ready(int question) => Assert.Equal("true", host.InvokeAds(question, ""));

    [Fact]
    public void A_video_watched_to_the_end_rewards_once()
    {
        Assert.Equal("", host.InvokeAds(BridgeCodes.VA_SHOW_AV, ""));
        Assert.True(host.coversGame);

        // The video ends between the two updates: 4.9 seconds is too short, and 0.2 more makes
        // 5.1.
        host.Update(4.9f);
        Assert.Empty(posted);
        Assert.NotNull(host.video);

        host.Update(0.2f);
        // The text is the ad type, a comma and the message: type 1 with "true" for a reward.
        Assert.Equal([("TarmelAds", "invokeAdsCallback", "1,true")], posted);
        Assert.Null(host.video);
        Assert.False(host.coversGame);

        // More time after the end must not post a second reward.
        host.Update(10f);
        Assert.Single(posted);
    }

    [Fact]
    public void A_video_closed_early_gives_no_reward()
    {
        host.InvokeAds(BridgeCodes.VA_SHOW_AV, "");
        host.Update(2f);
        host.CloseVideo();
        // Long enough to have finished the video, had closing not ended it.
        host.Update(10f);

        Assert.Equal([("TarmelAds", "invokeAdsCallback", "1,false")], posted);
    }

    [Fact]
    public void Asking_for_a_second_video_while_one_plays_does_not_restart_it()
    {
        host.InvokeAds(BridgeCodes.VA_SHOW_AV, "");
        host.Update(3f);
        host.InvokeAds(BridgeCodes.VA_SHOW_AV, "");
        // 3 + 2.1 = 5.1 seconds finishes the first video. A restart would have left it at 2.1 with
        // nothing posted.
        host.Update(2.1f);

        Assert.Equal([("TarmelAds", "invokeAdsCallback", "1,true")], posted);
    }

    [Fact]
    public void The_interstitial_covers_the_game_until_closed()
    {
        host.InvokeAds(BridgeCodes.VA_SHOW_NGS, "");
        // Unlike the video, the interstitial has no running time: a minute changes nothing.
        host.Update(60f);
        Assert.True(host.coversGame);

        host.CloseInterstitial();
        Assert.False(host.coversGame);
        Assert.Equal([("TarmelAds", "invokeAdsCallback", "0,closed")], posted);
    }

    [Fact]
    public void The_banner_follows_the_last_banner_command()
    {
        host.InvokeAds(BridgeCodes.VA_SHOW_BANNER, "");
        Assert.True(host.bannerShown);
        host.InvokeAds(BridgeCodes.VA_HIDE_BANNER, "");
        Assert.False(host.bannerShown);
        Assert.False(host.coversGame);
    }

    [Fact]
    public void Callbacks_go_to_the_bridge_objects_the_host_was_given()
    {
        // Names unlike the defaults, so a name fixed inside the host would show. The null path
        // leaves this log without a file.
        var named = new DesktopNativeHost("en_US", new EventsLog(null, () => now), new BridgeNames("AdsBridge", "onAds", "NativeBridge", "onNative"),
            (o, m, t) => posted.Add((o, m, t)));
        named.InvokeAds(BridgeCodes.VA_SHOW_AV, "");
        named.CloseVideo();
        Assert.Equal([("AdsBridge", "onAds", "1,false")], posted);
    }

    [Fact]
    public void The_language_question_answers_the_configured_language()
        => Assert.Equal("de_DE", host.InvokeNative(BridgeCodes.VN_GETLANGUAGE, ""));

    [Fact]
    public void Rating_and_store_requests_only_show_a_note_for_a_while()
    {
        Assert.Equal("", host.InvokeNative(BridgeCodes.VN_SHOWRATE, ""));
        Assert.Equal("", host.InvokeNative(BridgeCodes.VN_OTHER_GAME, "com.example.other"));

        Assert.Equal(2, host.activeNotes.Count);
        Assert.Contains("com.example.other", host.activeNotes[1].text);
        Assert.False(host.coversGame);
        // Both notes were shown at the same moment, so one update just past their time removes
        // both.
        host.Update(DesktopNativeHost.NoteSeconds + 0.1f);
        Assert.Empty(host.activeNotes);
        Assert.Empty(posted);
    }

    [Theory]
    [InlineData(BridgeCodes.VA_ADD_UM_EVENT, "VA_ADD_UM_EVENT", "av_gold")]
    [InlineData(BridgeCodes.VA_START_UM_LEVEL, "VA_START_UM_LEVEL", "level3")]
    [InlineData(BridgeCodes.VA_FAIL_UM_LEVEL, "VA_FAIL_UM_LEVEL", "level3")]
    [InlineData(BridgeCodes.VA_END_UM_LEVEL, "VA_END_UM_LEVEL", "level12")]
    public void Analytics_become_one_json_line_each_in_events_log(int code, string command, string text)
    {
        Assert.Equal("", host.InvokeAds(code, text));
        now = now.AddSeconds(1);
        // Quotes would break a line put together without escaping; parsing it back below proves
        // they survive.
        host.InvokeAds(code, "second \"quoted\" event");

        var lines = File.ReadAllLines(folder.File("events.log"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        // UTC with three digits of milliseconds. The clock moved on before the second event, so
        // this is the time of the first.
        Assert.Equal("2026-03-04T05:06:07.890Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal(command, first.RootElement.GetProperty("command").GetString());
        Assert.Equal(code, first.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(text, first.RootElement.GetProperty("text").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("second \"quoted\" event", second.RootElement.GetProperty("text").GetString());
        Assert.Equal(2, host.events.recentLines.Count);
    }

    [Fact]
    public void Commands_that_are_not_analytics_write_no_event()
    {
        host.InvokeAds(BridgeCodes.VA_SHOW_BANNER, "");
        host.InvokeAds(BridgeCodes.VA_IS_AV_CACHE, "");
        host.InvokeNative(BridgeCodes.VN_INIT, "{}");

        // The file is created by the first event, not by building the log or the host.
        Assert.False(File.Exists(folder.File("events.log")));
    }

    [Fact]
    public void An_unwritable_events_log_does_not_stop_the_game()
    {
        // A file where the folder should be makes every append fail.
        File.WriteAllText(folder.File("blocked"), "");
        var blocked = new DesktopNativeHost("en_US", new EventsLog(Path.Combine(folder.File("blocked"), "events.log"), () => now), new BridgeNames(), (_, _, _) => { });

        Assert.Equal("", blocked.InvokeAds(BridgeCodes.VA_ADD_UM_EVENT, "av"));
        // The line is kept in memory even though the append failed.
        Assert.Single(blocked.events.recentLines);
    }
}
