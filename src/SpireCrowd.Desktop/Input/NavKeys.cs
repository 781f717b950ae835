using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>Which keys and gamepad buttons move and press the interface.</summary>
public static class NavKeys
{
    public static NavAction ForKey(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => NavAction.Activate,
        KeyboardKey.Tab => shift ? NavAction.Previous : NavAction.Next,
        KeyboardKey.Up => NavAction.Up,
        KeyboardKey.Down => NavAction.Down,
        KeyboardKey.Left => NavAction.Left,
        KeyboardKey.Right => NavAction.Right,
        KeyboardKey.Escape or KeyboardKey.Backspace => NavAction.Back,
        KeyboardKey.P or KeyboardKey.Pause => NavAction.Pause,
        _ => NavAction.None,
    };

    /// <summary>A is the finger (it holds in a run and presses on a screen), B backs out, Start pauses, the pad moves.</summary>
    public static NavAction ForGamepad(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => NavAction.Activate,
        GamepadButton.RightFaceRight => NavAction.Back,
        GamepadButton.MiddleRight => NavAction.Pause,
        GamepadButton.LeftFaceUp => NavAction.Up,
        GamepadButton.LeftFaceDown => NavAction.Down,
        GamepadButton.LeftFaceLeft => NavAction.Left,
        GamepadButton.LeftFaceRight => NavAction.Right,
        _ => NavAction.None,
    };
}
