namespace SpireCrowd.Desktop;

/// <summary>
/// The smallest window the interface still reads in: a portrait phone of 180 x 320 inside it. Every way of sizing
/// keeps to it: the window manager (raylib's minimum size), the command line and a remembered size.
/// </summary>
public static class WindowLimits
{
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    public static (int width, int height) Clamp(int width, int height) => (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
}
