namespace SpireCrowd.Desktop;

/// <summary>
/// A window asked for larger than the screen's free area is shrunk into it, keeping its shape, so nothing of the
/// portrait interface ends up off screen.
/// </summary>
public static class WindowFit
{
    /// <summary>Height kept free for a window manager's title bar.</summary>
    public const int TitleBar = 32;

    /// <summary>The window size for a requested size and the free area (0 when unknown: nothing to fit).</summary>
    public static (int width, int height) Fit(int width, int height, int areaWidth, int areaHeight)
    {
        int freeHeight = areaHeight - TitleBar;
        if (areaWidth <= 0 || freeHeight <= 0) return (width, height);
        if (width <= areaWidth && height <= freeHeight) return (width, height);
        double scale = Math.Min((double)areaWidth / width, (double)freeHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
