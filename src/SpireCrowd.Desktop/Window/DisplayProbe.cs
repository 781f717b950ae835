using System.Runtime.InteropServices;

namespace SpireCrowd.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes inside its window call when the windowing system cannot
/// even start, so on Linux the X display is tried first, the way GLFW will try it. The probe's connection is held
/// until the window call is over: an X server whose last client leaves resets itself and refuses new clients for a
/// moment, and a probe that had just closed would leave GLFW exactly that moment.
/// </summary>
public static unsafe class DisplayProbe
{
    private const int ResetRetries = 4;

    public static bool Available(out string reason) => Available(out reason, out _);

    public static bool Available(out string reason, out bool hopeless)
    {
        using var held = Hold(out reason, out hopeless);
        return held is not null;
    }

    /// <summary>A connection to the display, to dispose once the window is open; null when there is none.</summary>
    /// <param name="hopeless">Set when trying again cannot help: no display named, or no X library.</param>
    public static IDisposable? Hold(out string reason, out bool hopeless)
    {
        reason = "";
        hopeless = false;
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero, IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            hopeless = true;
            reason = "no display to open a window on (DISPLAY is not set); run it on a desktop, or under a virtual display: xvfb-run -a dotnet run --project src/SpireCrowd.Desktop";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            hopeless = true;
            reason = "no display to open a window on: libX11 is not installed";
            return null;
        }
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var connection = open(IntPtr.Zero);
        // A server in the middle of its reset refuses for a moment only.
        for (int i = 0; i < ResetRetries && connection == IntPtr.Zero; i++)
        {
            Thread.Sleep(100);
            connection = open(IntPtr.Zero);
        }
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            reason = $"no display to open a window on: the X display '{display}' does not answer";
            return null;
        }
        return new Connection(x11, connection);
    }

    private sealed class Connection(IntPtr x11, IntPtr display) : IDisposable
    {
        private IntPtr x11 = x11, display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
                ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
            display = x11 = IntPtr.Zero;
        }
    }

    /// <summary>The desktop's free area (without panels) as the window manager announces it; null where none does.</summary>
    public static (int width, int height)? WorkArea()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var atom = (delegate* unmanaged<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var property = (delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero) return null;
            try
            {
                byte* name = stackalloc byte[] { (byte)'_', (byte)'N', (byte)'E', (byte)'T', (byte)'_', (byte)'W', (byte)'O', (byte)'R', (byte)'K', (byte)'A', (byte)'R', (byte)'E', (byte)'A', 0 };
                nuint workArea = atom(connection, name, 1);
                if (workArea == 0) return null;
                nuint type;
                int format;
                nuint count, after;
                byte* data = null;
                const nuint Cardinal = 6;
                if (property(connection, root(connection), workArea, 0, 4, 0, Cardinal, &type, &format, &count, &after, &data) != 0 || data == null) return null;
                try
                {
                    // Format 32 comes as C longs: x, y, width, height of the first desktop.
                    if (format != 32 || count < 4) return null;
                    var values = (nint*)data;
                    return ((int)values[2], (int)values[3]);
                }
                finally
                {
                    free(data);
                }
            }
            finally
            {
                close(connection);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
