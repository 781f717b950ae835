using System.Runtime.InteropServices;
using Raylib_cs;

namespace SpireCrowd.Desktop;

/// <summary>
/// The GL driver behind the window, from its renderer string: software rasterisers (Mesa's llvmpipe, softpipe and
/// swrast, Windows' and Apple's fallbacks) pay for every multisampled pixel on the CPU, real GPUs hardly notice it.
/// </summary>
public static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>Whether a renderer string names a software rasteriser; an unknown renderer counts as a GPU.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software rasterizer")
            || r.Contains("gdi generic") || r.Contains("basic render") || r.Contains("apple software");
    }

    /// <summary>Multisampling as asked for, or by default on a GPU and off on a software renderer.</summary>
    public static bool WantsMsaa(bool? asked, string? renderer) => asked ?? !IsSoftware(renderer);

    /// <summary>The current context's renderer string; null when it cannot be read.</summary>
    public static string? Query()
    {
        try
        {
            var getString = Find();
            if (getString == null) return null;
            var text = getString(GlRendererName);
            return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static delegate* unmanaged<void> flush;
    private static bool flushLooked;

    /// <summary>
    /// Hands the commands given so far to the driver (glFlush). A software renderer starts rasterising them on its own
    /// threads while the frame's next draws are set up, instead of doing it all after the last one.
    /// </summary>
    public static void Flush()
    {
        if (!flushLooked)
        {
            flushLooked = true;
            try { flush = (delegate* unmanaged<void>)Find("glFlush"); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        }
        if (flush != null) flush();
    }

    private static delegate* unmanaged<uint, byte*> Find() => (delegate* unmanaged<uint, byte*>)Find("glGetString");

    private static nint Find(string name)
    {
        // raylib keeps the GL entry points it loaded in glad's pointers; where it does not export them, the system GL has it.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
        {
            var loaded = *(nint*)slot;
            if (loaded != 0) return loaded;
        }
        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, name, out var direct)) return direct;
        return 0;
    }
}
