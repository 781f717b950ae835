using System.Reflection;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

/// <summary>Keys over the real main scene, headless: what the focus finds and what a key's tap presses.</summary>
public sealed class KeyboardControlTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly TempFolder data = new("keys");

    public KeyboardControlTests()
    {
        ResetGame();
        host = new HeadlessHost(new PlatformSettings
        {
            DataFolder = data.Path,
            LogToConsole = false,
            Seed = 7,
        });
        host.Runtime.nativeHost = new DesktopNativeHost("en_US", new EventsLog(null, () => DateTime.UtcNow), new BridgeNames(), Application.PostMessage);
        SpireCrowd.Game.GameScenes.Register(host.Runtime);
        host.LoadScene(0);
        host.Step(5);
    }

    // The game's process-wide state, as its own fixtures reset it.
    private static void ResetGame() =>
        Type.GetType("SpireCrowd.Game.ProcessState, SpireCrowd.Game")!.GetMethod("ResetForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>Plays a key's tap through the host's pointer, as the window does.</summary>
    private void Tap(KeyboardControl keys)
    {
        while (keys.NextTap(out var at, out bool held))
        {
            if (held) host.PointerDown(at);
            else host.PointerUp();
            host.Step();
        }
        host.Step(3);
    }

    private static int Height => Screen.height;

    [Fact]
    public void Enter_on_the_start_screen_presses_play_and_the_run_starts()
    {
        var keys = new KeyboardControl();
        keys.Gather(Height);
        Assert.False(keys.inRun);
        Assert.Single(keys.current, t => t.role == NavRole.Main);

        Assert.True(keys.Act(NavAction.Activate, Height));
        Tap(keys);

        keys.Gather(Height);
        Assert.True(keys.inRun, $"{keys.current.Count} buttons still up after PLAY");
    }

    [Fact]
    public void Offers_the_player_can_pay_for_slide_off_with_the_start_screen_and_leave_the_run_free_to_pause()
    {
        SpireCrowd.Game.GameUser.Instance.gold = 100;
        host.LoadScene(0);
        host.Step(5);
        var game = SpireCrowd.Game.Game.mainGame!;
        game.tipUpgrade!.gameObject.SetActive(false);
        host.Step();
        Assert.True(game.leftBtn!.interactable, "the crowd offer can be paid for");
        var keys = new KeyboardControl();
        keys.Gather(Height);
        int onStart = keys.current.Count;
        Assert.True(onStart >= 2, "PLAY and the offers");

        Assert.True(keys.Act(NavAction.Activate, Height));
        Tap(keys);
        host.Step(40);

        // The offers are still there, interactable, only slid below the window: no finger reaches them.
        Assert.True(game.leftBtn.isActiveAndEnabled && game.leftBtn.interactable);
        keys.Gather(Height);
        Assert.True(keys.inRun, $"{keys.current.Count} buttons still counted in the run, so Escape and P cannot pause it");
    }

    [Fact]
    public void Escape_closes_the_settings_panel_and_tab_reaches_only_buttons_on_top()
    {
        var keys = new KeyboardControl();
        keys.Gather(Height);
        int onStart = keys.current.Count;
        Assert.True(GameCalls.OpenSettings());
        host.Step(3);

        keys.Gather(Height);
        // The panel covers the start screen: PLAY is no longer reachable, the panel's cross is.
        Assert.DoesNotContain(keys.current, t => t.role == NavRole.Main && t.size.X > Screen.width * 0.5f);
        Assert.Contains(keys.current, t => t.role == NavRole.Back);

        Assert.True(keys.Act(NavAction.Back, Height));
        Tap(keys);

        keys.Gather(Height);
        Assert.Equal(onStart, keys.current.Count);
        Assert.DoesNotContain(keys.current, t => t.role == NavRole.Back);
    }

    public void Dispose()
    {
        host.Dispose();
        ResetGame();
        data.Dispose();
    }
}
