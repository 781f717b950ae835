using System.Numerics;
using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The window's keys, gamepad and pausing, beside the pointer: key taps, the focus over the game's buttons, the pause
/// menu and when the game stands still. The desktop host asks it each frame whether to run the game's frame, where a
/// key's tap goes and whether the space bar (or A) may hold like a finger.
/// </summary>
public sealed class PlayerControls(Runtime runtime, DesktopNativeHost host, FontLibrary fonts)
{
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
    ];

    private readonly KeyboardControl keys = new();
    private readonly PauseState pause = new();
    private readonly PauseMenu menu = new(fonts);
    // The settings panel opened from the pause menu: the game runs its interface with its time stopped.
    private bool menuSettings;
    private float timeScaleBeforeSettings = 1f;
    // A climb key must go down in the run to hold: one that pressed a button, or was held over a screen, a pause or a
    // scene reload, is let go first.
    private bool holdBlocked;
    // Frames left in which keys went down before the pause menu showed: the rest of the frame that opened it and the next.
    private int menuFreshFrames;

    public KeyTaps taps { get; } = new();

    /// <summary>Told of each engine pause and resume and of the settings panel opened from the menu (a recording notes them).</summary>
    public Action<bool>? paused;
    public Action? settingsOpened;

    /// <summary>The player chose Quit.</summary>
    public bool quit { get; private set; }

    /// <summary>The game's frame does not run (pause menu open, window away).</summary>
    public bool stopsGame => pause.stopped && !menuSettings;

    private bool menuShown => pause.menuOpen && !menuSettings;

    /// <summary>Reads the keys pressed since the last frame and the window's focus; leaving or coming back may pause.</summary>
    public void BeginFrame(int height)
    {
        taps.Collect();
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
        // Every frame, so a key read later in the frame can tell a button already shown from one that just appeared.
        keys.Gather(height);
        if (menuFreshFrames > 0) menuFreshFrames--;
        SendPause(pause.Update(focused, minimised, keys.inRun && !host.coversGame));
    }

    /// <summary>Keys and the gamepad for this frame; then the pointer: true when the pause menu has it, so the game must not see it.</summary>
    public bool TakePointer(Vector2 window, bool pressed, int w, int h)
    {
        if (pressed) keys.showFocus = false;
        ReadKeys(w, h);
        if (!menuShown) return false;
        if (pressed && menu.Hit(window, w, h) is { } item) Choose(item);
        return true;
    }

    /// <summary>The pointer for this frame while a key's tap is under way (screen pixels, origin bottom left).</summary>
    public bool NextTap(out Vector2 position, out bool held) => keys.NextTap(out position, out held);

    /// <summary>Whether the space bar or the gamepad's A, held now, holds like a finger: only in a running run.</summary>
    public bool HoldAllowed => !holdBlocked && keys.inRun && !pause.stopped && !host.coversGame;

    public static bool PadHolds => Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);

    /// <summary>The focus ring, under the host's overlays.</summary>
    public void DrawFocus(int w, int h)
    {
        if (!host.coversGame && !menuShown) keys.Draw(MathF.Min(w, h * 0.5625f) / 540f);
    }

    /// <summary>The pause menu, over everything.</summary>
    public void DrawMenu(int w, int h)
    {
        if (menuShown) menu.Draw(w, h);
    }

    /// <summary>The engine's pause (which stores the profile) on each change of the game standing still.</summary>
    private void SendPause(bool? change)
    {
        if (change is not bool now) return;
        EngineLog.Info(now ? "desktop: paused" : "desktop: resumed");
        paused?.Invoke(now);
        runtime.SendApplicationPause(now);
    }

    private void ReadKeys(int w, int h)
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool spaceDown = Raylib.IsKeyDown(KeyboardKey.Space);
        bool padA = PadHolds;
        if (holdBlocked && !spaceDown && !padA) holdBlocked = false;
        if ((spaceDown || padA) && !(keys.inRun && !pause.stopped && !host.coversGame)) holdBlocked = true;
        bool any = spaceDown || padA || keys.showFocus || menuSettings;
        for (int i = 0; i < taps.Count && !any; i++) any = NavKeys.ForKey(taps[i], shift) != NavAction.None;
        bool pad = Raylib.IsGamepadAvailable(0);
        if (pad)
            foreach (var b in PadButtons) any |= Raylib.IsGamepadButtonPressed(0, b);
        if (!any) return;
        if (host.coversGame)
        {
            // The stand-in ad closes with Escape or B, as a phone's back button closes one.
            for (int i = 0; i < taps.Count; i++)
                if (NavKeys.ForKey(taps[i], shift) == NavAction.Back) CloseStandIn();
            if (pad && Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)) CloseStandIn();
            return;
        }
        if (menuSettings && keys.inRun)
        {
            // The settings panel closed: back to the menu, with the game's time as it was.
            menuSettings = false;
            Time.timeScale = timeScaleBeforeSettings;
        }
        for (int i = 0; i < taps.Count; i++) Act(NavKeys.ForKey(taps[i], shift), taps[i] == KeyboardKey.Space, w, h);
        if (pad)
            foreach (var b in PadButtons)
                if (Raylib.IsGamepadButtonPressed(0, b)) Act(NavKeys.ForGamepad(b), b == GamepadButton.RightFaceDown, w, h);
    }

    private void CloseStandIn()
    {
        if (host.video is not null) host.CloseVideo();
        else if (host.interstitialShown) host.CloseInterstitial();
    }

    private void Act(NavAction action, bool alsoHolds, int w, int h)
    {
        if (action == NavAction.None || menuFreshFrames > 0) return;
        if (menuShown)
        {
            if (action is NavAction.Back or NavAction.Pause) Choose(PauseMenu.Item.Resume);
            else if (action == NavAction.Activate) Choose((PauseMenu.Item)menu.focus);
            else menu.focus = Math.Max(0, ButtonNavigator.Apply(menu.Targets(w, h), menu.focus, action).focus);
            return;
        }
        bool inRun = keys.inRun;
        if (menuSettings && action == NavAction.Pause) return;
        if (action == NavAction.Pause || action == NavAction.Back && inRun)
        {
            if (inRun)
            {
                SendPause(pause.Open(inRun: true));
                menuFreshFrames = 2;
            }
            menu.focus = 0;
            return;
        }
        // In a run the space bar and the gamepad's A hold like a finger instead.
        if (alsoHolds && inRun) return;
        if (keys.Act(action, h) && action == NavAction.Activate) holdBlocked = true;
    }

    private void Choose(PauseMenu.Item item)
    {
        switch (item)
        {
            case PauseMenu.Item.Resume:
                SendPause(pause.Close());
                break;
            case PauseMenu.Item.Settings:
                if (!GameCalls.OpenSettings()) break;
                settingsOpened?.Invoke();
                menuSettings = true;
                timeScaleBeforeSettings = Time.timeScale;
                Time.timeScale = 0f;
                break;
            case PauseMenu.Item.Quit:
                quit = true;
                break;
        }
    }
}
