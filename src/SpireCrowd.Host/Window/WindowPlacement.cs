namespace SpireCrowd.Desktop;

/// <summary>Where the window was and how large, in its windowed state, and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullscreen);
