using System.Numerics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// One frame the game ran: its real length, the input frame the host filled, and what changed outside the game
/// before it (screen, wall clock, time scale, host events); then the native host's answers given up to its end.
/// </summary>
public sealed class ReplayFrame
{
    public float dt;
    public Vector2 mousePosition;
    public bool mouseHeld, mouseDown, mouseUp;
    public readonly List<Touch> touches = new(2);
    public ScreenShape? screen;
    public long? clock;
    public float? timeScale;
    public readonly List<ReplayEvent> events = new();
    public readonly List<NativeAnswer> answers = new();

    public void CopyInput(InputFrame from)
    {
        mousePosition = from.mousePosition;
        mouseHeld = from.mouseHeld;
        mouseDown = from.mouseDown;
        mouseUp = from.mouseUp;
        touches.Clear();
        touches.AddRange(from.touches);
    }

    public void FillInput(InputFrame into)
    {
        into.mousePosition = mousePosition;
        into.mouseHeld = mouseHeld;
        into.mouseDown = mouseDown;
        into.mouseUp = mouseUp;
        into.touches.Clear();
        into.touches.AddRange(touches);
    }

    public void Clear()
    {
        touches.Clear();
        events.Clear();
        answers.Clear();
        screen = null;
        clock = null;
        timeScale = null;
    }
}
