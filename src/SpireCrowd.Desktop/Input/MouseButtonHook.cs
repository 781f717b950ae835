using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Counts left-button presses as the window system delivers them. raylib only keeps the button's state at each
/// poll, so a click whose press and release arrive together is invisible to it. The window's mouse-button callback
/// (GLFW, inside raylib's library, not exported) is found in the window's callback table by its shape and wrapped:
/// ours counts the press, then calls raylib's. Where the table cannot be recognised nothing is changed, and only the
/// polled state is used.
/// </summary>
public static unsafe class MouseButtonHook
{
    // The window's callback table, in GLFW 3.4 order: pos, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor position, cursor enter, scroll, key, char, char mods, drop.
    private const int TableLength = 17;
    private const int MouseButtonSlot = 9;
    private static readonly int[] SetByRaylib = [1, 4, 5, 9, 10, 11, 12, 13, 14, 16];
    private static readonly int[] LeftEmpty = [2, 3, 15];
    // The table sits about 90 words in (GLFW 3.4 on X11); the scan stays close to the window's own memory.
    private const int ScanSlots = 192;
    private const long NearLibrary = 16L << 20;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> original;
    private static nint* slot;

    public static readonly PressLatch left = new();

    public static bool installed => slot != null;

    /// <summary>Wraps the callback of the open window; false (and a note) when its table is not recognised.</summary>
    public static bool Install()
    {
        if (installed) return true;
        // Only on Linux is raylib's window handle GLFW's own window; elsewhere it is the system's (an HWND, an
        // NSWindow), which must never be read as memory.
        if (!OperatingSystem.IsLinux())
        {
            EngineLog.Info("input: quick clicks are read at each frame only (no GLFW window handle on this system)");
            return false;
        }
        var window = (nint*)Raylib.GetWindowHandle();
        nint anchor = LibraryAnchor();
        if (window == null || anchor == 0)
        {
            EngineLog.Info("input: quick clicks are read at each frame only (no window handle)");
            return false;
        }
        int found = Find(window, ScanSlots, anchor);
        if (found < 0)
        {
            EngineLog.Info("input: quick clicks are read at each frame only (the window's callbacks were not recognised)");
            return false;
        }
        slot = window + found + MouseButtonSlot;
        original = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)*slot;
        *slot = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        return true;
    }

    /// <summary>Puts raylib's callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (slot == null) return;
        *slot = (nint)original;
        slot = null;
        left.Clear();
    }

    /// <summary>The first slot of the only run of pointers shaped like the callback table, or -1.</summary>
    public static int Find(nint* words, int count, nint anchor)
    {
        int match = -1;
        for (int i = 0; i + TableLength <= count; i++)
        {
            if (!Matches(words + i, anchor)) continue;
            if (match >= 0) return -1;
            match = i;
        }
        return match;
    }

    private static bool Matches(nint* table, nint anchor)
    {
        foreach (int k in LeftEmpty)
            if (table[k] != 0) return false;
        foreach (int k in SetByRaylib)
            if (table[k] == 0 || Math.Abs((long)table[k] - anchor) > NearLibrary) return false;
        return true;
    }

    private static nint LibraryAnchor()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return 0;
            return NativeLibrary.TryGetExport(lib, "InitWindow", out var f) ? f : 0;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or DllNotFoundException)
        {
            return 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) left.Press();
        original(window, button, action, mods);
    }
}
