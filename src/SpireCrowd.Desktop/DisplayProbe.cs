using System.Runtime.InteropServices;

namespace SpireCrowd.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes inside its window call when the windowing system cannot
/// even start, so on Linux the X display is tried first, the way GLFW will try it. The probe's connection stays open:
/// an X server with no client left resets, and a window opened during that reset fails (Xvfb does this).
/// </summary>
public static unsafe class DisplayProbe
{
    private static IntPtr held;

    public static bool Available(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || held != IntPtr.Zero) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display to open a window on (DISPLAY is not set); run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/SpireCrowd.Desktop";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "no display to open a window on: libX11 is not installed";
            return false;
        }
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            reason = $"no display to open a window on: the X display '{display}' does not answer";
            return false;
        }
        held = connection;
        return true;
    }
}
