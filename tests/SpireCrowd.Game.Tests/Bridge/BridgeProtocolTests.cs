/*
 * Exercises the two bridges between the game and its native host in both directions. Incoming text
 * is posted to the bridge objects by name and reaches the static mCallBack slots as a code and a
 * message. Outgoing commands go through invokeAds and invokeNative to the scripted host, whose
 * Calls list shows what got through. Each test opens a ServicesHost before it touches the static
 * bridge members and disposes it on exit.
 */
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Bridge;

public sealed class BridgeProtocolTests
{
    /// <summary>
    /// The objects must carry the OBJECT_NAME constants, because posted messages are addressed by
    /// object name. The null-forgiving return relies on Build having run its callback before it
    /// returns.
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

    /// <summary>
    /// A null code marks a text that must be dropped. Only the first comma separates, so "0,a,b"
    /// gives code 0 and message "a,b". An empty message is still delivered, while a missing comma
    /// or a code that is not a whole number delivers nothing.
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
        // The step comes before the checks so that the posted messages have been handed to the
        // bridges.
        services.Host.Step();

        (int, string)[] expected = code is int c ? [(c, msg!)] : [];
        // Comparing whole lists also catches a message that is delivered twice.
        Assert.Equal(expected, ads);
        Assert.Equal(expected, native);
        // The receivers clear the slot themselves.
        Assert.NotNull(TarmelAdsInstance.mCallBack);
    }

    [Fact]
    public void A_callback_without_a_receiver_is_ignored()
    {
        using var services = new ServicesHost();
        var (ads, native) = BuildBridges(services);

        // No mCallBack is assigned here, and the test passes when neither direct call throws.
        ads.invokeAdsCallback("1,true");
        native.invokeNativeCallback("3,x");
    }

    [Theory]
    [InlineData(RuntimePlatform.OSXEditor)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    public void On_the_editor_every_command_answers_the_empty_text_without_a_call(RuntimePlatform editor)
    {
        using var services = new ServicesHost(editor);
        // Both scripts would answer with text, so an empty or false result shows that the command
        // stopped before the host.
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
        // The scripts echo what they get, so the expected strings also pin the command numbers 109
        // and 129.
        services.Native.Ads = (code, text) => $"ads {code} {text}";
        services.Native.Native = (code, text) => $"native {code} {text}";

        Assert.Equal("ads 109 ngs", TarmelAds.invokeAds(TarmelAds.VA_ADD_UM_EVENT, "ngs"));
        Assert.Equal("native 129 com.example", TarmelNative.invokeNative(TarmelNative.VN_OTHER_GAME, "com.example"));

        Assert.Equal([(true, 109, "ngs"), (false, 129, "com.example")], services.Native.Calls);
        Assert.Equal("invokeNative done! ret : native 129 com.example", EngineLog.Recent[^1]);
    }

    [Fact]
    public void Without_a_host_commands_answer_the_empty_text_and_say_so_once()
    {
        using var services = new ServicesHost(withNativeHost: false);

        Assert.Equal("", TarmelAds.invokeAds(TarmelAds.VA_SHOW_BANNER, ""));
        Assert.Equal("", TarmelNative.invokeNative(TarmelNative.VN_GETLANGUAGE, ""));

        // Two commands on two different bridges leave one line, so the notice is shared between
        // them.
        Assert.Single(EngineLog.Recent, line => line.Contains("no native host"));
    }

    [Fact]
    public void A_host_that_fails_answers_the_empty_text()
    {
        using var services = new ServicesHost();
        // One script throws and the other returns null; the caller gets the empty text either way,
        // and the exception's message must show up in the log.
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
        // The lambda captures the variable, so raising now later moves the game's clock without
        // assigning it again.
        utils.clock = () => now;
        GameUser.Instance.levels = 3;
        services.Host.RegisterScene(0, "main", () =>
        {
            new GameObject(TarmelAds.OBJECT_NAME).AddComponent<TarmelAdsInstance>();
            new GameObject(TarmelNative.OBJECT_NAME).AddComponent<TarmelNativeInstance>();
        });
        services.Host.LoadScene(0);
        var ads = TarmelAdsInstance.instance!;
        var native = TarmelNativeInstance.instance!;
        Assert.Equal((1_000L, 2), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));

        // -4 serves as a marker: a later copy that initialised the statics again would overwrite
        // it and move ngsTim from 1000 to 1100, 1200 or 1300.
        TarmelAdsInstance.ngsCount = -4;
        for (int i = 0; i < 3; i++)
        {
            now += 100;
            SceneManager.LoadScene(0);
            services.Host.Step();
        }

        // An engine object converts to false once destroyed, so this asks for live bridges and not
        // just for references.
        Assert.True(ads && native);
        Assert.Same(ads, TarmelAdsInstance.instance);
        Assert.Same(native, TarmelNativeInstance.instance);
        Assert.Equal((1_000L, -4), (TarmelAdsInstance.ngsTim, TarmelAdsInstance.ngsCount));
        // The two live roots are the surviving first bridge and the copy from the latest load; the
        // copies of earlier reloads are gone.
        Assert.Equal(2, services.Host.Runtime.Roots.Count(r => r && r.GetComponent<TarmelAdsInstance>() != null));

        int received = 0;
        TarmelNativeInstance.mCallBack = (_, _) => received++;
        Application.PostMessage(TarmelNative.OBJECT_NAME, TarmelNative.CALLBACK_METHOD, "125,ring");
        services.Host.Step();
        // The later native copy has the same object name, so a count of 2 would mean that it
        // forwards messages too.
        Assert.Equal(1, received);
    }
}
