using System.Diagnostics;

namespace SpireCrowd.Desktop.Tests;

/// <summary>
/// A screenshot's size read against the window the manager granted: a border or a tiling manager may give another
/// size than the one asked for, and the picture must fill what was given. With no manager running, nothing stands
/// between the request and the window, so there the grant must be the request.
/// </summary>
public static class GrantedWindow
{
    /// <summary>Checks the picture against the grant and answers the grant.</summary>
    public static (int width, int height) Holds(string png, DesktopProcess.Outcome run, (int width, int height) asked)
    {
        var granted = WindowGrant.Read(run.output + run.error);
        Assert.True(granted is not null, "the game did not say which size its window was granted\n" + run.output + run.error);
        var (w, h, _) = PngPixels.Read(png);
        Assert.Equal(granted!.Value, (w, h));
        if (ManagerRuns() == false) Assert.Equal(asked, granted.Value);
        return granted.Value;
    }

    /// <summary>Whether a window manager runs on the display (its supporting-check window on the root), or null when unknown.</summary>
    public static bool? ManagerRuns()
    {
        try
        {
            var info = new ProcessStartInfo("xprop", ["-root", "_NET_SUPPORTING_WM_CHECK"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p is null) return null;
            string said = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000) || p.ExitCode != 0) return null;
            return said.Contains("window id", StringComparison.Ordinal);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
