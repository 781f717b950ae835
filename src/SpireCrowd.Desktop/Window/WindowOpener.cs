using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// Opens the game window, with 4x MSAA when asked. One process makes one window call: after a failed one raylib is
/// not called again (neither a second open nor a close), and the launcher tries again in a fresh process, without
/// MSAA (some software setups refuse multisampled windows). It keeps running while minimised, so the loop can pause
/// the game instead of blocking in raylib's event wait.
/// </summary>
public static class WindowOpener
{
    public static bool Open(int width, int height, bool msaa, out string error)
    {
        (width, height) = WindowLimits.Clamp(width, height);
        using (var display = DisplayProbe.Hold(out error, out _))
        {
            if (display is null) return false;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
            Raylib.InitWindow(width, height, "Spire Crowd");
        }
        if (Raylib.IsWindowReady()) return Ready(width, height);
        error = "the window could not be opened (is there an OpenGL 3.3 driver?)";
        return false;
    }

    /// <summary>Shrinks an open window that does not fit the screen's free area, keeping its shape; the size it has now.</summary>
    public static (int width, int height) FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int areaWidth = Raylib.GetMonitorWidth(monitor), areaHeight = Raylib.GetMonitorHeight(monitor);
        if (DisplayProbe.WorkArea() is var (w, h) && w > 0 && h > 0)
        {
            // The announced area spans every monitor; this one's share is at most its own size.
            areaWidth = areaWidth > 0 ? Math.Min(areaWidth, w) : w;
            areaHeight = areaHeight > 0 ? Math.Min(areaHeight, h) : h;
        }
        var fit = WindowFit.Fit(width, height, areaWidth, areaHeight);
        if (fit == (width, height)) return fit;
        Raylib.SetWindowSize(fit.width, fit.height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (areaWidth - fit.width) / 2, (int)origin.Y + WindowFit.TitleBar);
        Console.Error.WriteLine($"SpireCrowd: the window {width}x{height} is larger than the screen's free area {areaWidth}x{areaHeight}; it opens at {fit.width}x{fit.height}");
        return fit;
    }

    private static bool Ready(int width, int height)
    {
        Raylib.SetWindowMinSize(WindowLimits.MinWidth, WindowLimits.MinHeight);
        // Escape must not close the game as a phone's back gesture would not; the window's close button does.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }
}
