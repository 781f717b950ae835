using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// Opens the game window: with 4x MSAA when the GL setup grants it, without it when not (some software setups refuse
/// multisampled windows). It keeps running while minimised, so the loop can pause the game instead of blocking in
/// raylib's event wait. After a failed open raylib's close must not be called, so the caller only closes what opened.
/// </summary>
public static class WindowOpener
{
    public static bool Open(int width, int height, bool wantMsaa, out bool msaa, out string error)
    {
        msaa = false;
        (width, height) = WindowLimits.Clamp(width, height);
        if (!DisplayProbe.Available(out error)) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (wantMsaa)
        {
            msaa = true;
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "Spire Crowd");
            if (Raylib.IsWindowReady()) return Ready(width, height);
        }

        msaa = false;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "Spire Crowd");
        if (Raylib.IsWindowReady()) return Ready(width, height);

        error = "the window could not be opened (is there an OpenGL 3.3 driver?)";
        return false;
    }

    private static bool Ready(int width, int height)
    {
        Raylib.SetWindowMinSize(WindowLimits.MinWidth, WindowLimits.MinHeight);
        // Escape must not close the game as a phone's back gesture would not; the window's close button does.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }
}
