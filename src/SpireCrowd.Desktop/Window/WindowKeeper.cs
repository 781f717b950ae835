using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The open window's placement: put back from the last launch, followed while the window is windowed (fullscreen
/// and minimised states do not change the size to come back to), stored on close; and the window's icon.
/// </summary>
public sealed class WindowKeeper(string dataFolder, int width, int height)
{
    /// <summary>Frames a changed placement must hold before it is stored (a drag or a resize settles first).</summary>
    private const int SettleFrames = 45;

    private WindowPlacement windowed = new(int.MinValue, int.MinValue, width, height, false);
    private WindowPlacement stored = new(int.MinValue, int.MinValue, width, height, false);
    private bool fullscreen;
    private int steadyFrames;

    /// <summary>The remembered placement to open with, unless the command line gave a size.</summary>
    public static WindowPlacement? Remembered(string dataFolder, bool sizeGiven) => sizeGiven ? null : WindowMemory.Load(dataFolder);

    /// <summary>Moves the just opened window where it was, when that is still on a monitor, and makes it fullscreen again.</summary>
    public static void Restore(WindowPlacement p)
    {
        int count = Raylib.GetMonitorCount();
        Span<(int, int, int, int)> monitors = stackalloc (int, int, int, int)[Math.Clamp(count, 0, 16)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        if (WindowMemory.OnAMonitor(p.x, p.y, monitors)) Raylib.SetWindowPosition(p.x, p.y);
        if (p.fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The shipped icon is a few kilobytes; a 1024-pixel square of raw pixels is 4 MiB.</summary>
    private const long MaxIconBytes = 8 * BoundedFile.MiB;

    /// <summary>Sets the window's icon from assets/icon.png (made by tools/IconGen).</summary>
    public static void SetIcon(string assetsFolder)
    {
        string path = Path.Combine(assetsFolder, "icon.png");
        if (!File.Exists(path))
        {
            EngineLog.Warn("window: no icon at " + path + " (dotnet run --project tools/IconGen makes it)");
            return;
        }
        byte[] png;
        try
        {
            png = BoundedFile.ReadBytes(path, MaxIconBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"window: the icon {path} cannot be read ({e.Message}); the window keeps the default icon");
            return;
        }
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        else EngineLog.Warn($"window: the icon {path} is not a PNG image; the window keeps the default icon");
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Called once a frame: notes the windowed placement, and stores a change once it has settled, so a game that is
    /// ended without closing its window still comes back where it was.
    /// </summary>
    public void Track()
    {
        fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            var now = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            if (now != windowed) steadyFrames = 0;
            windowed = now;
        }
        if (Current == stored) return;
        if (++steadyFrames >= SettleFrames) Store();
    }

    private WindowPlacement Current => windowed with { fullscreen = fullscreen };

    public void Store()
    {
        stored = Current;
        steadyFrames = 0;
        WindowMemory.Save(dataFolder, stored);
    }
}
