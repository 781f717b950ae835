using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Xlib's own handlers end the process on the spot, before the frame loop can store the profile: a refused request
/// (another program destroyed our window) and a lost connection (the X server went away) both exit with 1. Ours note a
/// refused request, so the frame loop ends the game as if the window had been closed; a lost connection leaves no way
/// back to the loop (Xlib ends the process when the handler returns), so the profile is stored from the handler.
/// GLFW puts its own handler in place around the calls it expects to fail and then puts ours back.
/// </summary>
public static unsafe class DisplayErrors
{
    // X protocol error codes that mean the window (or its drawable) is gone.
    private const byte BadWindow = 3, BadDrawable = 9;

    private static nint lastDisplay, getErrorText;
    private static byte firstCode, firstRequest;
    private static int count;
    private static bool lost, installed;

    /// <summary>The display refused a request on our window: it is gone, and the game should end.</summary>
    public static bool windowLost => lost;

    /// <summary>Runs when the X server goes away, just before the process ends.</summary>
    public static Action? onConnectionLost { get; set; }

    /// <summary>Installs both handlers (X11 only), once the window is open.</summary>
    public static bool Install()
    {
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIOError)) return false;
        NativeLibrary.TryGetExport(x11, "XGetErrorText", out getErrorText);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIOError)(&OnConnectionLost);
        installed = true;
        return true;
    }

    /// <summary>What the display refused first, for the log ("BadWindow … on request 40, 12 errors in all").</summary>
    public static string Describe()
    {
        if (count == 0) return "no error";
        string text = ErrorText(firstCode);
        return $"X error {firstCode} ({text}) on request {firstRequest}{(count > 1 ? $", {count} errors in all" : "")}";
    }

    // Xlib's XErrorEvent on LP64: int type; Display* display; XID resourceid; unsigned long serial; then the codes.
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* e)
    {
        // Xlib calls this inside whatever call got the reply; nothing here may call back into Xlib for the same
        // display but XGetErrorText, which only reads tables.
        lastDisplay = display;
        if (count++ == 0)
        {
            firstCode = e->error_code;
            firstRequest = e->request_code;
            EngineLog.Warn("display: " + Describe());
        }
        if (e->error_code is BadWindow or BadDrawable) lost = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        lost = true;
        try
        {
            onConnectionLost?.Invoke();
        }
        catch (Exception e)
        {
            // Nothing may unwind into Xlib; what failed is logged and the process ends all the same.
            EngineLog.Error("display: storing the profile after the display went away failed: " + e.Message);
        }
        Console.Error.WriteLine("SpireCrowd: the connection to the display was lost; the game ended");
        Console.Error.Flush();
        Environment.Exit(ExitCodes.DisplayLost);
        return 0;
    }

    private static string ErrorText(byte code)
    {
        if (getErrorText == 0 || lastDisplay == 0) return "unknown";
        byte* buffer = stackalloc byte[128];
        ((delegate* unmanaged[Cdecl]<nint, int, byte*, int, int>)getErrorText)(lastDisplay, code, buffer, 128);
        buffer[127] = 0;
        return Marshal.PtrToStringUTF8((nint)buffer) ?? "unknown";
    }
}
