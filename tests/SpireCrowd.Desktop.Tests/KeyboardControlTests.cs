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
        // Each press or release gets a frame of its own, so that the game sees both; the three
        // frames at the end let the click take effect.
        while (keys.NextTap(out var at, out bool held))
        {
            if (held) host.PointerDown(at);
            else host.PointerUp();
            host.Step();
        }
        host.Step(3);
    }

    private static int Height => Screen.height;

    /// <summary>The window gathers at the start of every frame: the buttons stay up one frame, then a key reaches them.</summary>
    private void Shown(KeyboardControl keys)
    {
        keys.Gather(Height);
        host.Step();
        keys.Gather(Height);
    }

    [Fact]
    public void Enter_on_the_start_screen_presses_play_and_the_run_starts()
    {
        var keys = new KeyboardControl();
        Shown(keys);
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
        Shown(keys);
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

        Shown(keys);
        // The panel covers the start screen: PLAY is no longer reachable, the panel's cross is.
        Assert.DoesNotContain(keys.current, t => t.role == NavRole.Main && t.size.X > Screen.width * 0.5f);
        Assert.Contains(keys.current, t => t.role == NavRole.Back);

        Assert.True(keys.Act(NavAction.Back, Height));
        Tap(keys);

        keys.Gather(Height);
        Assert.Equal(onStart, keys.current.Count);
        Assert.DoesNotContain(keys.current, t => t.role == NavRole.Back);
    }

    [Fact]
    public void A_key_read_in_the_frame_a_panel_appears_does_not_press_it()
    {
        var keys = new KeyboardControl();
        Shown(keys);
        Assert.True(GameCalls.OpenSettings());
        host.Step(3);

        // The first gather that finds the panel: the key went down while the start screen was all there was.
        keys.Gather(Height);
        Assert.Contains(keys.current, t => t.role == NavRole.Back);
        keys.Act(NavAction.Back, Height);
        Assert.False(keys.tapping, "a key that went down before the panel showed closed it");

        // A frame later the panel has been seen: the same key closes it.
        host.Step();
        keys.Gather(Height);
        Assert.True(keys.Act(NavAction.Back, Height));
        Assert.True(keys.tapping);
    }

    [Fact]
    public void Enter_on_the_second_chance_declines_and_never_starts_the_video()
    {
        var game = SpireCrowd.Game.Game.mainGame!;
        game.tipUpgrade!.gameObject.SetActive(false);
        game.player!.isClimbingTowerWin = true;
        game.OnGameOver(SpireCrowd.Game.GameOver.OverStatus.REVIVE);
        var over = game.gameOverGo!;
        var keys = new KeyboardControl();

        // Before "No, thanks" shows, the video is all there is: Enter presses nothing.
        Assert.True(StepUntil(keys, NavRole.Costly, 60 * 3), "the video button never showed");
        NextFrame(keys);
        Assert.False(keys.Act(NavAction.Activate, Height));
        Assert.False(keys.tapping);

        Assert.True(StepUntil(keys, NavRole.Back, 60 * 8), "\"No, thanks\" never showed");
        NextFrame(keys);
        Assert.True(keys.Act(NavAction.Activate, Height));
        Tap(keys);
        Assert.False(over.pauseRevive, "Enter started the video");
        Assert.Equal(SpireCrowd.Game.GameOver.OverStatus.RETRY, game.lastOverStatus);
    }

    [Fact]
    public void The_video_of_the_second_chance_starts_once_the_focus_is_moved_onto_it()
    {
        var game = SpireCrowd.Game.Game.mainGame!;
        game.tipUpgrade!.gameObject.SetActive(false);
        game.OnGameOver(SpireCrowd.Game.GameOver.OverStatus.REVIVE);
        var over = game.gameOverGo!;
        var keys = new KeyboardControl();
        Assert.True(StepUntil(keys, NavRole.Back, 60 * 10), "\"No, thanks\" never showed");
        NextFrame(keys);

        // The first arrow lands on the way out; the next one up is the video.
        keys.Act(NavAction.Down, Height);
        Assert.Equal(NavRole.Back, keys.current[keys.focusIndex].role);
        keys.Act(NavAction.Up, Height);
        Assert.Equal(NavRole.Costly, keys.current[keys.focusIndex].role);
        Assert.True(keys.Act(NavAction.Activate, Height));
        Tap(keys);
        Assert.True(over.pauseRevive, "the focused video did not start");
    }

    /// <summary>Steps frame by frame, gathering as the window does, until a button of that role can be pressed.</summary>
    private bool StepUntil(KeyboardControl keys, NavRole role, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            keys.Gather(Height);
            if (keys.current.Any(t => t.role == role)) return true;
            host.Step();
        }
        return false;
    }

    private void NextFrame(KeyboardControl keys)
    {
        host.Step();
        keys.Gather(Height);
    }

    public void Dispose()
    {
        host.Dispose();
        ResetGame();
        data.Dispose();
    }
}
