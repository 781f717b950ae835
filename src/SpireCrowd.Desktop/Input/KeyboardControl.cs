using System.Numerics;
using SpireCrowd.Platform;
using Transform = SpireCrowd.Platform.Transform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Keyboard and gamepad over the game's own buttons: finds the buttons a finger could press now (active, on the window,
/// interactable, on top at their centre), keeps a visible focus on one, and presses a button by tapping its centre
/// through the ordinary pointer path (one frame down, one frame up), so the game sees exactly what a finger does.
/// </summary>
public sealed class KeyboardControl
{
    // The game's buttons by object name: what Enter presses on each screen, and what Escape presses to close a panel.
    private static readonly string[] MainNames = ["start_button", "next_button", "restart_button", "okBtn"];
    private static readonly string[] BackNames = ["closeBtn", "noThanksGo"];
    // What starts a rewarded video or spends gold: the second chance, triple gold, the upgrade offers.
    private static readonly string[] CostlyNames = ["revive_button", "triple_button", "leftBtn", "rightBtn"];

    private readonly List<Graphic> graphics = new(256);
    private readonly List<Button> buttons = new(16);
    private readonly List<NavTarget> targets = new(16);
    // The buttons of the gather before this one: only those had been on screen when this frame's keys went down.
    private readonly List<Button> before = new(16);
    private Button? focused;
    private int tapFrames;
    private Vector2 tapAt;

    /// <summary>The focus ring shows once a key or the gamepad moved it, until the mouse is used.</summary>
    public bool showFocus { get; set; }

    /// <summary>Buttons found by the last <see cref="Gather"/>.</summary>
    public IReadOnlyList<NavTarget> current => targets;

    /// <summary>No button can be pressed: the crowd is running (or nothing is up yet).</summary>
    public bool inRun => targets.Count == 0;

    public bool tapping => tapFrames > 0;

    /// <summary>
    /// Finds the pressable buttons of the top-level canvases (window pixels, y down). Called once at the start of
    /// every frame, so a button first found now was not yet on screen when the keys read in this frame went down.
    /// </summary>
    public void Gather(int screenHeight)
    {
        before.Clear();
        before.AddRange(buttons);
        buttons.Clear();
        targets.Clear();
        var canvases = RenderScene.canvases;
        Span<Vector3> c = stackalloc Vector3[4];
        for (int k = 0; k < canvases.Count; k++)
        {
            canvases[k].CollectGraphics(graphics);
            foreach (var g in graphics)
            {
                // A button's looks are its children's graphics.
                var b = ButtonOver(g.transform);
                if (b is null || !b.isActiveAndEnabled || !b.interactable || buttons.Contains(b)) continue;
                if (b.transform is not RectTransform rt) continue;
                rt.GetWorldCorners(c);
                var centre = new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
                var size = new Vector2(MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
                // Off the window (the start screen's offers slid away with it) no finger reaches it.
                if (size.X < 4f || size.Y < 4f || !OnScreen(centre, screenHeight) || ButtonAt(centre) != b) continue;
                buttons.Add(b);
                targets.Add(new NavTarget(new Vector2(centre.X, screenHeight - centre.Y), size, Role(b.gameObject.name)));
            }
        }
        graphics.Clear();
    }

    /// <summary>The focused button's index in <see cref="current"/>, or -1.</summary>
    public int focusIndex => focused is null ? -1 : buttons.IndexOf(focused);

    /// <summary>Applies a key's action to the gathered buttons; true when it did something.</summary>
    public bool Act(NavAction action, int screenHeight)
    {
        int focus = focusIndex;
        var outcome = ButtonNavigator.Apply(targets, focus, action);
        if (outcome.focus != focus && outcome.focus >= 0)
        {
            focused = buttons[outcome.focus];
            showFocus = true;
        }
        if (outcome.press < 0) return outcome.focus != focus;
        // A key that went down before its button showed meant something else (the climb, the screen before).
        if (!before.Contains(buttons[outcome.press])) return outcome.focus != focus;
        var t = targets[outcome.press];
        tapAt = new Vector2(t.centre.X, screenHeight - t.centre.Y);
        tapFrames = 2;
        return true;
    }

    /// <summary>The pointer for this frame while a key's tap is under way: down on the first frame, up on the second.</summary>
    public bool NextTap(out Vector2 position, out bool held)
    {
        position = tapAt;
        held = tapFrames == 2;
        if (tapFrames == 0) return false;
        tapFrames--;
        return true;
    }

    public void Draw(float unit)
    {
        if (!showFocus) return;
        int i = focusIndex;
        if (i < 0) return;
        FocusRing.Draw(targets[i].centre, targets[i].size, unit);
    }

    private static bool OnScreen(Vector2 p, int screenHeight) => p.X >= 0f && p.X <= Screen.width && p.Y >= 0f && p.Y <= screenHeight;

    private static Button? ButtonAt(Vector2 screen) => ButtonOver(EventSystem.RaycastTopmost(screen)?.transform);

    private static Button? ButtonOver(Transform? from)
    {
        for (Transform? t = from; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            var b = go.GetComponent<Button>();
            if (b is not null) return b;
            if (go.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private static NavRole Role(string name)
    {
        foreach (var n in MainNames)
            if (n == name) return NavRole.Main;
        foreach (var n in BackNames)
            if (n == name) return NavRole.Back;
        foreach (var n in CostlyNames)
            if (n == name) return NavRole.Costly;
        return NavRole.Other;
    }
}
