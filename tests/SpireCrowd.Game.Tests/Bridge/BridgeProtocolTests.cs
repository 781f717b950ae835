/*
 * Pins down the message protocol between the game and its native host, for the ads bridge and the
 * native bridge side by side. Commands go out through invokeAds and invokeNative as a number and a
 * text and bring back a text; the tests run them on editors, on phones, without a host and with a
 * failing one. Callbacks come in as "code,message" texts posted to a named object and reach the
 * static mCallBack slot once the host has stepped. The last test reloads the scene and checks that
 * the first pair of bridges stays in charge.
 */
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Bridge;

public sealed class BridgeProtocolTests
{
    /// <summary>
    /// Adds both receivers inside Host.Build and hands them out through captured locals. The object
    /// names matter, because PostMessage addresses a receiver by name.
    /// </summary>
    private static (TarmelAdsInstance ads, TarmelNativeInstance native) BuildBridges(ServicesHost services)
    {
        TarmelAdsInstance? ads = null;
        TarmelNativeInstance? native = null;
        services.Host.Build(() =>
        {
            ads = new GameObject(TarmelAds.OBJECT_NAME).AddComponent<TarmelAdsInstance>();
            native = new GameObject(TarmelNative.OBJECT_NAME).AddComponent<TarmelNativeInstance>();
        });
        return (ads!, native!);
    }

    // The protocol's numbers, typed out: the native host was built against these, so a constant may never drift.
    private static readonly Dictionary<string, int> AdsCodes = new()
    {
        ["VA_INIT"] = 100, ["VA_SHOW_BANNER"] = 101, ["VA_HIDE_BANNER"] = 102, ["VA_SET_BANNER_PEC"] = 103,
        ["VA_IS_NGS_CACHE"] = 104, ["VA_SHOW_NGS"] = 105, ["VA_IS_AV_CACHE"] = 106, ["VA_SHOW_AV"] = 107,
        ["VA_ADD_UM_EVENT"] = 109, ["VA_START_UM_LEVEL"] = 110, ["VA_FAIL_UM_LEVEL"] = 111, ["VA_END_UM_LEVEL"] = 112,
        ["VA_GET_UM_OLPARAMS"] = 113, ["VA_ADD_UM_CALEVENT"] = 114, ["VA_LEAVE_GAME"] = 115, ["VA_SHOW_NATIVE"] = 116,
        ["VA_HIDE_NATIVE"] = 117, ["VA_GET_FIREBASE_OLPARAMS"] = 200,
        ["VA_IG_NGS"] = 0, ["VA_IG_RV"] = 1,
    };

    /// <summary>
    /// Keyed by name because numbers repeat: 125 is both VN_REGISTER_PHONECALL and IG_PHONECALL.
    /// </summary>
    private static readonly Dictionary<string, int> NativeCodes = new()
    {
        ["VN_INIT"] = 100, ["VN_GETITEMKEY"] = 101, ["VN_UPLOADSCORE"] = 102, ["VN_UPLOADARCHIVE"] = 103,
        ["VN_MOREGAME"] = 104, ["VN_SHOWRANK"] = 105, ["VN_SHOWRATE"] = 106, ["VN_SHOWSHARE"] = 107,
        ["VN_TWITTERSHARE"] = 108, ["VN_FBLIKE"] = 109, ["VN_TWITTERFOLLOW"] = 110, ["VN_GETIEMIKEY"] = 111,
        ["VN_VIBRATE"] = 116, ["VN_CLIPBOARD"] = 117, ["VN_GETSHARELINK"] = 118, ["VN_GETLANGUAGE"] = 119,
        ["VN_GETLEADERSCORE"] = 120, ["VN_SHOWACHIEVEMENT"] = 121, ["VN_MAILUS"] = 122, ["VN_ADD_LOCALNOTICE"] = 123,
        ["VN_REMOVE_LOCALNOTICE"] = 124, ["VN_REGISTER_PHONECALL"] = 125, ["VN_UNREGISTER_PHONECALL"] = 126,
        ["VN_ISOTHERAUDIO"] = 127, ["VN_LOGIN_GAMECENTER"] = 128, ["VN_OTHER_GAME"] = 129, ["VN_REQUEST_LOCALNOTICE"] = 130,
        ["IG_GAMECENTER"] = 3, ["IG_GRANTEDNOTIFICATION"] = 4, ["IG_PHONECALL"] = 125,
    };

    [Theory]
    [InlineData(typeof(TarmelAds))]
    [InlineData(typeof(TarmelNative))]
    public void Every_code_of_a_bridge_is_the_protocols_number(Type bridge)
    {
        var expected = bridge == typeof(TarmelAds) ? AdsCodes : NativeCodes;
        // Every int constant of the class, so a code added, dropped or renumbered all show.
        var actual = bridge.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int))
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        // Both sides are sorted by name, so the order of declaration does not matter.
        Assert.Equal(expected.OrderBy(p => p.Key), actual.OrderBy(p => p.Key));
    }

    /// <summary>
    /// A null code means that no callback may come. The text needs a whole number before its first
    /// comma; an empty message is kept, and later commas belong to the message, so "0,a,b" gives 0
    /// and "a,b".
    /// </summary>
    [Theory]
    [InlineData("1,true", 1, "true")]
    [InlineData("1,", 1, "")]
    [InlineData("0,a,b", 0, "a,b")]
    [InlineData("-2,x", -2, "x")]
    [InlineData("true", null, null)]
    [InlineData("", null, null)]
    [InlineData(",true", null, null)]
    [InlineData("x1,true", null, null)]
    [InlineData("1.5,true", null, null)]
    public void Host_callbacks_split_at_the_first_comma_or_are_dropped(string text, int? code, string? msg)
    {
        using var services = new ServicesHost();
        BuildBridges(services);
        var ads = new List<(int, string)>();
        var native = new List<(int, string)>();
        TarmelAdsInstance.mCallBack = (t, m) => ads.Add((t, m));
        TarmelNativeInstance.mCallBack = (t, m) => native.Add((t, m));

        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, text);
        Application.PostMessage(TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD, text);
        // The callbacks are checked only after a step, which gives the host its turn to deliver
        // the posted texts.
        services.Host.Step();

        (int, string)[] expected = code is int c ? [(c, msg!)] : [];
        Assert.Equal(expected, ads);
        Assert.Equal(expected, native);
        // The receivers clear the slot themselves.
        Assert.NotNull(TarmelAdsInstance.mCallBack);
    }

    [Fact]
    public void A_callback_without_a_receiver_is_dropped_not_kept_for_a_later_one()
    {
        using var services = new ServicesHost();
        BuildBridges(services);
        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, "1,true");
        Application.PostMessage(TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD, "3,x");
        // This step has to come before a receiver is set. Without it the messages could still be
        // waiting when the receivers register, and nothing would be shown about dropping them.
        services.Host.Step();

        // A receiver registered afterwards gets only what arrives from then on.
        var received = new List<(int, string)>();
        TarmelAdsInstance.mCallBack = (t, m) => received.Add((t, m));
        TarmelNativeInstance.mCallBack = (t, m) => received.Add((t, m));
        services.Host.Step();
        Assert.Empty(received);
        Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, "1,false");
        Application.PostMessage(TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD, "4,y");
        services.Host.Step();
        // Both bridges write to one list, so this also checks that messages arrive in the order
        // they were posted.
        Assert.Equal([(1, "false"), (4, "y")], received);
    }

    [Theory]
    [InlineData(RuntimePlatform.OSXEditor)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    public void On_the_editor_every_command_answers_the_empty_text_without_a_call(RuntimePlatform editor)
    {
        using var services = new ServicesHost(editor);
        // The fake host gives telling answers on purpose: if a command got through, "true" or
        // "en_US" would come back instead of the empty text.
        services.Native.Ads = (_, _) => "true";
        services.Native.Native = (_, _) => "en_US";

        Assert.Equal("", TarmelAds.invokeAds(TarmelAds.VA_IS_AV_CACHE, ""));
        Assert.Equal("", TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, ""));
        Assert.False(TarmelAdsInstance.IsCacheAV());
        Assert.False(TarmelAdsInstance.ShowNGS(true));

        Assert.Empty(services.Native.Calls);
        Assert.DoesNotContain(EngineLog.Recent, line => line.StartsWith("invokeNative done!"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void On_a_phone_commands_reach_the_host_and_native_answers_are_logged(RuntimePlatform phone)
    {
        using var services = new ServicesHost(phone);
        // The fakes echo code and text, so each answer proves that both arrived unchanged.
        services.Native.Ads = (code, text) => $"ads {code} {text}";
        services.Native.Native = (code, text) => $"native {code} {text}";

        Assert.Equal("ads 109 ngs", TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "ngs"));
        Assert.Equal("native 129 com.example", TarmelNative.invokeNative(TarmelNative.VN_OTHER_GAME, "com.example"));

        // The leading flag tells the bridges apart: true for an ads call, false for a native one.
        Assert.Equal([(true, 109, "ngs"), (false, 129, "com.example")], services.Native.Calls);
        Assert.Equal("invokeNative done! ret : native 129 com.example", EngineLog.Recent[^1]);
    }

    [Fact]
    public void Without_a_host_commands_answer_the_empty_text_and_say_so_once()
    {
        using var services = new ServicesHost(withNativeHost: false);

        Assert.Equal("", TarmelAds.invokeAds(TarmelAds.VA_SHOW_BANNER, ""));
        Assert.Equal("", TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, ""));

        // Two commands on two different bridges leave one line between them, so the notice is
        // shared and not given per bridge.
        Assert.Single(EngineLog.Recent, line => line.Contains("no native host"));
    }

    [Fact]
    public void A_host_that_fails_answers_the_empty_text()
    {
        using var services = new ServicesHost();
        // Two ways to fail, one for each bridge: a throw, whose message must reach the log, and a
        // null answer. The caller gets the empty text for both.
        services.Native.Ads = (_, _) => throw new InvalidOperationException("activity gone");
        services.Native.Native = (_, _) => null!;

        Assert.Equal("", TarmelAds.invokeAds(TarmelAds.VA_IS_NGS_CACHE, ""));
        Assert.Equal("", TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, ""));
        Assert.Contains(EngineLog.Recent, line => line.Contains("activity gone"));
    }

    [Fact]
    public void The_first_bridges_outlive_scene_reloads_and_later_copies_stay_idle()
    {
        using var services = new ServicesHost();
        long now = 1_000;
        // Clock and level are set before the scene loads because the bridge's start-up values are
        // checked right after it: time 1,000 and count 2.
        utils.clock = () => now;
        GameUser.Instance.levels = 3;
        // The builder runs at every load, so each reload adds another pair under the same names.
        services.Host.RegisterScene(0, "main", () =>
        {
            new GameObject(TarmelAds.OBJECT_NAME).AddComponent<TarmelAdsInstance>();
            new GameObject(TarmelNative.OBJECT_NAME).AddComponent<TarmelNativeInstance>();
        });
        services.Host.LoadScene(0);
        var ads = TarmelAdsInstance.instance!;
        var native = TarmelNativeInstance.instance!;
        Assert.Equal((1_000L, 2), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));

        // A count that start-up did not give. If a later copy set the statics again, the count
        // would leave -4 and the time would move on to 1,100 or beyond.
        TarmelAdsInstance.ngsCount = -4;
        for (int i = 0; i < 3; i++)
        {
            now += 100;
            SceneManager.LoadScene(0);
            services.Host.Step();
        }

        // As in Unity, a destroyed object tests as false, so this shows that the first pair is
        // still alive and not merely referenced.
        Assert.True(ads && native);
        Assert.Same(ads, TarmelAdsInstance.instance);
        Assert.Same(native, TarmelNativeInstance.instance);
        Assert.Equal((1_000L, -4), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));
        // Four loads made four ads bridges. Two remain: the first, which outlives the reloads, and
        // the copy from the latest load.
        Assert.Equal(2, services.Host.Runtime.Roots.Count(r => r && r.GetComponent<TarmelAdsInstance>() != null));

        int received = 0;
        TarmelNativeInstance.mCallBack = (_, _) => received++;
        Application.PostMessage(TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD, "125,ring");
        services.Host.Step();
        // Two objects answer to this name by now, yet the message is counted once, so the idle
        // copy does not pass it on.
        Assert.Equal(1, received);
    }
}
