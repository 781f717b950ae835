using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SpireCrowd.Desktop;

/// <summary>
/// Keeps ALSA's own error lines off the console. Without a sound card the audio backend's probe of each device name
/// prints about 35 lines to stderr; the one line that matters (no sound, the game runs silently) is ours.
/// ALSA is loaded here first so the backend's later load shares the handler.
/// </summary>
public static unsafe class AlsaErrors
{
    private static nint library;

    /// <summary>Installs a handler that drops ALSA's messages; false where there is no ALSA (other systems, no libasound).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (library == 0 && !NativeLibrary.TryLoad("libasound.so.2", out library)) return false;
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set)) return false;
            var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)set;
            return setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop) == 0;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or DllNotFoundException)
        {
            return false;
        }
    }

    // ALSA calls this with printf-style arguments after the format; they are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
