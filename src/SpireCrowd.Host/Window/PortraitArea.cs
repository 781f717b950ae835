using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// How a portrait phone game fills any window: the world is drawn over the whole window, while the interface keeps the
/// largest phone-shaped area, centred: the full height of a wider window, the full width of a narrower one. The camera
/// keeps portrait's horizontal view on narrower windows, so that area shows just what the phone shows.
/// </summary>
public static class PortraitArea
{
    /// <summary>The phone shape the interface is laid out for, width over height.</summary>
    public const float Aspect = 1080f / 1920f;

    /// <summary>The interface area in window pixels (origin at the bottom left), whole pixels.</summary>
    public static Rect For(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        int w = (int)MathF.Round(height * Aspect);
        if (w < width) return new Rect((width - w) / 2, 0f, w, height);
        int h = (int)MathF.Round(width / Aspect);
        if (h >= height) return new Rect(0f, 0f, width, height);
        return new Rect(0f, (height - h) / 2, width, h);
    }
}
