using System.Numerics;

namespace SpireCrowd.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen. Positions are screen pixels with the origin at the bottom left.</summary>
public record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// What the host saw this frame. The host writes <see cref="Input.Next"/> any time before a frame;
/// the runtime copies it at the input phase, so game code reads one consistent picture per frame.
/// </summary>
public sealed class InputFrame
{
    public readonly List<Touch> touches = new(4);
    public Vector2 mousePosition;
    public bool mouseHeld;
    public bool mouseDown;
    public bool mouseUp;

    internal void CopyFrom(InputFrame other)
    {
        touches.Clear();
        touches.AddRange(other.touches);
        mousePosition = other.mousePosition;
        mouseHeld = other.mouseHeld;
        mouseDown = other.mouseDown;
        mouseUp = other.mouseUp;
    }

    public void Clear()
    {
        touches.Clear();
        mouseDown = false;
        mouseUp = false;
    }
}

internal sealed class InputState
{
    public readonly InputFrame next = new();
    public readonly InputFrame current = new();
    public bool multiTouchEnabled = true;

    public void BeginFrame() => current.CopyFrom(next);
}

/// <summary>Touch and mouse input of the current frame.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.input;

    /// <summary>The frame the host fills in for the next tick.</summary>
    public static InputFrame Next => S.next;

    public static int touchCount => S.multiTouchEnabled ? S.current.touches.Count : Math.Min(1, S.current.touches.Count);

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {touchCount}");
        return S.current.touches[index];
    }

    /// <summary>Mouse position in screen pixels (origin bottom left); z is always 0.</summary>
    public static Vector3 mousePosition => new(S.current.mousePosition, 0f);

    /// <summary>Only the left button (0) exists.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.current.mouseHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.current.mouseDown;

    public static bool GetMouseButtonUp(int button) => button == 0 && S.current.mouseUp;

    public static bool multiTouchEnabled
    {
        get => S.multiTouchEnabled;
        set => S.multiTouchEnabled = value;
    }
}
