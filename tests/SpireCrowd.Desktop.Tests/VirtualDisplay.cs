using System.Diagnostics;

namespace SpireCrowd.Desktop.Tests;

/// <summary>An X server of the test's own (Xvfb), for displays that behave badly on purpose; null where Xvfb is missing.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    public string name { get; }

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        this.name = name;
    }

    public static bool Installed => File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb");

    /// <summary>Starts Xvfb with extra arguments on a free number from 150 up; it has answered when this returns.</summary>
    public static VirtualDisplay? Start(params string[] extra)
    {
        if (!OperatingSystem.IsLinux() || !Installed) return null;
        for (int number = 150; number < 160; number++)
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + number, "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            foreach (var a in extra) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            // Xvfb writes the number once it accepts clients; a taken number ends it at once.
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && line.Result is { Length: > 0 } n && !p.HasExited) return new VirtualDisplay(p, ":" + n.Trim());
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        return null;
    }

    /// <summary>Ends the server at once, as a crash or a lost session would (SIGKILL).</summary>
    public void Kill()
    {
        try { server.Kill(); server.WaitForExit(); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        try
        {
            // SIGTERM, so the server removes its socket and lock file; SIGKILL only if it does not go.
            using (var term = Process.Start("kill", ["-TERM", server.Id.ToString()])) term.WaitForExit();
            if (!server.WaitForExit(5000)) server.Kill();
            server.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        server.Dispose();
    }
}
