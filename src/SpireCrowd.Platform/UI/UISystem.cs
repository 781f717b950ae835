using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// The interface's part of the frame, right after input: fits top-level canvases to the screen, lays widgets out, finds
/// what the mouse and each touch are over, and turns one pointer into button presses and clicks.
/// <para>
/// On a desktop the host reports the same pointer both as the mouse and as touch 0, so buttons follow a single
/// pointer: the first touch when there is one, the mouse otherwise. A press is remembered with the finger (or the mouse)
/// that made it, so one press gives at most one click.
/// </para>
/// </summary>
internal sealed class UISystem
{
    private const int MouseId = -1;

    // Every enabled canvas by sorting order, then creation; rebuilt from Runtime.canvases when they change.
    private readonly List<Canvas> sorted = new();
    private readonly List<Canvas> roots = new();
    private bool sortStale = true;

    private Graphic? mouseOver;
    private readonly List<(int fingerId, Graphic? over)> touchOver = new(4);

    private Button? pressed;
    private int pressedBy;

    public Button? PressedButton => pressed is not null && !pressed.isDestroyed ? pressed : null;

    public void CanvasesChanged() => sortStale = true;

    /// <summary>Enabled top-level canvases, back to front.</summary>
    public IReadOnlyList<Canvas> RootCanvases()
    {
        if (sortStale) Resort();
        roots.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            if (!c.isDestroyed && c.isActiveAndEnabled && c.isRootCanvas) roots.Add(c);
        }
        return roots;
    }

    private void Resort()
    {
        sortStale = false;
        sorted.Clear();
        sorted.AddRange(Runtime.Current.canvases);
        // Insertion sort: a handful of canvases, already in creation order, and it keeps ties in that order.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].sortingOrder > c.sortingOrder)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
    }

    public void ProcessPointer()
    {
        var input = Runtime.Current.input.current;
        var canvases = RootCanvases();
        var area = Screen.interfaceArea;
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].FitScreen(area);
            canvases[i].LayoutTree();
        }

        mouseOver = Raycast(input.mousePosition, layOut: false);
        touchOver.Clear();
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var over = t.position == input.mousePosition ? mouseOver : Raycast(t.position, layOut: false);
            touchOver.Add((t.fingerId, over));
        }

        TrackButtons(input);
    }

    private void TrackButtons(InputFrame input)
    {
        if (pressed is not null && (pressed.isDestroyed || !pressed.isActiveAndEnabled || !pressed.interactable)) Release();

        if (pressed is null)
        {
            if (input.touches.Count > 0)
            {
                if (input.touches[0].phase == TouchPhase.Began) Press(input.touches[0].fingerId, touchOver[0].over);
            }
            else if (input.mouseDown)
            {
                Press(MouseId, mouseOver);
            }
            if (pressed is null) return;
        }

        var button = pressed!;
        bool up, cancelled;
        Graphic? at;
        if (pressedBy == MouseId)
        {
            at = mouseOver;
            up = input.mouseUp || !input.mouseHeld;
            cancelled = false;
        }
        else
        {
            int index = FindTouch(input, pressedBy);
            if (index < 0)
            {
                // The finger vanished without an end: no click.
                Release();
                return;
            }
            var phase = input.touches[index].phase;
            at = touchOver[index].over;
            up = phase == TouchPhase.Ended;
            cancelled = phase == TouchPhase.Canceled;
        }

        bool inside = ReferenceEquals(ButtonAt(at), button);
        button.pointerInside = inside;
        if (cancelled)
        {
            Release();
        }
        else if (up)
        {
            Release();
            if (inside) button.onClick.Invoke();
        }
    }

    private void Press(int pointerId, Graphic? over)
    {
        var button = ButtonAt(over);
        // A button that is not interactable still takes the press, so nothing behind it reacts either.
        if (button is null || !button.interactable) return;
        pressed = button;
        pressedBy = pointerId;
        button.pointerDown = true;
        button.pointerInside = true;
    }

    private void Release()
    {
        if (pressed is not null)
        {
            pressed.pointerDown = false;
            pressed.pointerInside = false;
        }
        pressed = null;
    }

    private static int FindTouch(InputFrame input, int fingerId)
    {
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == fingerId) return i;
        return -1;
    }

    /// <summary>The first enabled button on the hit graphic's object or above it: a press on a button's label is a press on the button.</summary>
    private static Button? ButtonAt(Graphic? g)
    {
        if (g is null || g.isDestroyed) return null;
        for (Transform? t = g.transform; t is not null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b is not null && b.isActiveAndEnabled) return b;
        }
        return null;
    }

    public bool IsPointerOver(int pointerId)
    {
        if (pointerId < 0) return Alive(mouseOver);
        for (int i = 0; i < touchOver.Count; i++)
            if (touchOver[i].fingerId == pointerId) return Alive(touchOver[i].over);
        return false;
    }

    private static bool Alive(Graphic? g) => g is not null && !g.isDestroyed;

    /// <summary>The topmost pointer target at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen, bool layOut)
    {
        var canvases = RootCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (layOut) canvases[i].LayoutTree();
            var hit = HitTree(canvases[i].transform, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Walks back to front reversed: later siblings first, children before their parent's own graphics.
    private static Graphic? HitTree(Transform t, Vector2 screen)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return null;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = HitTree(t.GetChild(i), screen);
            if (hit is not null) return hit;
        }
        if (t is not RectTransform rt) return null;
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.raycastTarget && g.enabled && !g.isDestroyed && rt.ContainsLaidOutScreenPoint(screen))
                return g;
        }
        return null;
    }
}
