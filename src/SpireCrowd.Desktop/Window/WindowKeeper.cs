using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// The open window's placement: put back from the last launch, followed while the window is windowed (fullscreen
/// and minimised states do not change the size to come back to), stored on close; and the window's icon.
/// </summary>
public sealed class WindowKeeper(string dataFolder, int width, int height)
{
    private WindowPlacement windowed = new(int.MinValue, int.MinValue, width, height, false);
    private bool fullscreen;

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

    /// <summary>Sets the window's icon from assets/icon.png (made by tools/IconGen).</summary>
    public static void SetIcon(string assetsFolder)
    {
        string path = Path.Combine(assetsFolder, "icon.png");
        if (!File.Exists(path))
        {
            EngineLog.Warn("window: no icon at " + path + " (dotnet run --project tools/IconGen makes it)");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Called once a frame: notes the windowed placement.</summary>
    public void Track()
    {
        fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public void Store() => WindowMemory.Save(dataFolder, windowed with { fullscreen = fullscreen });
}
