namespace SpireCrowd.Platform;

/// <summary>The size of the window the game draws into, in pixels. The host sets it; a headless runtime starts at 1080x1920.</summary>
public static class Screen
{
    private static RenderRegistry S => Runtime.Current.rendering;

    public static int width => S.screenWidth;

    public static int height => S.screenHeight;

    /// <summary>The part of the screen not covered by notches or bars; the whole screen unless the host says otherwise.</summary>
    public static Rect safeArea => S.safeArea ?? new Rect(0f, 0f, S.screenWidth, S.screenHeight);

    /// <summary>
    /// The part of the screen top-level canvases lay out in: the whole screen unless the host keeps the interface to a
    /// narrower area (a portrait layout centred in a landscape window). The world is drawn over the whole screen.
    /// </summary>
    public static Rect interfaceArea => S.interfaceArea ?? new Rect(0f, 0f, S.screenWidth, S.screenHeight);

    /// <summary>Called by the host when the window is created or resized; sizes below one pixel count as one.</summary>
    public static void SetResolution(int width, int height)
    {
        S.screenWidth = Math.Max(1, width);
        S.screenHeight = Math.Max(1, height);
    }

    /// <summary>Called by the host on devices with cut-outs; null means the whole screen.</summary>
    public static void SetSafeArea(Rect? area) => S.safeArea = area;

    /// <summary>Called by the host to keep the interface inside part of the screen; null means the whole screen.</summary>
    public static void SetInterfaceArea(Rect? area) => S.interfaceArea = area;
}
