namespace SpireCrowd.Desktop;

/// <summary>What a key or gamepad button asks of the interface.</summary>
public enum NavAction
{
    None,
    Activate,
    Next,
    Previous,
    Up,
    Down,
    Left,
    Right,
    Back,
    Pause,
}
