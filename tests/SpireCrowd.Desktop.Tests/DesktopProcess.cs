using System.Diagnostics;
using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests;

/// <summary>Runs the built desktop executable as its own process, as a player would start it.</summary>
public static class DesktopProcess
{
    public sealed record Outcome(int exitCode, string output, string error);

    /// <summary>Whether a window can be opened here: the same check the executable makes before it tries.</summary>
    public static bool HasDisplay => DisplayProbe.Available(out _);

    /// <summary>The executable's own build, next to its project (or the copy beside the tests).</summary>
    public static string Executable()
    {
        var here = AppContext.BaseDirectory;
        // .../tests/SpireCrowd.Desktop.Tests/bin/<Configuration>/<framework>/
        var framework = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = framework.Parent?.Name ?? "Debug";
        for (var dir = framework; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "SpireCrowd.sln"))) continue;
            var own = Path.Combine(dir.FullName, "src", "SpireCrowd.Desktop", "bin", configuration, framework.Name, "SpireCrowd.dll");
            if (File.Exists(own)) return own;
            break;
        }
        return Path.Combine(here, "SpireCrowd.dll");
    }

    public static Outcome Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 180)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Executable());
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop executable did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, output.Result, error.Result);
    }
}
