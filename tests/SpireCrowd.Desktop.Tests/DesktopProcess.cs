using System.Diagnostics;
using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests;

/// <summary>Runs the built desktop executable as its own process, as a player would start it.</summary>
public static class DesktopProcess
{
    public sealed record Outcome(int exitCode, string output, string error);

    /// <summary>Whether a window can be opened here: the same check the executable makes before it tries.</summary>
    public static bool HasDisplay => hasDisplay.Value;

    // Asked once per run: each window test's attribute asking again could meet the X server resetting after the
    // previous test's game left, and skip a test that should run.
    private static readonly Lazy<bool> hasDisplay = new(() => DisplayProbe.Available(out _));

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

    public static Outcome Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 180,
        string? executable = null)
    {
        using var p = Process.Start(StartInfo(args, environment, executable, redirect: true))!;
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

    /// <summary>Starts the executable and leaves it running (a game that runs until stopped); its output is read and dropped.</summary>
    public static Process Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var p = Process.Start(StartInfo(args, environment, null, redirect: true))!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until the engine log in <paramref name="dataFolder"/> has a line containing <paramref name="text"/>.</summary>
    public static bool WaitForLog(string dataFolder, string text, TimeSpan timeout)
    {
        var log = Path.Combine(dataFolder, "engine.log");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            try
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(s).ReadToEnd().Contains(text)) return true;
            }
            catch (IOException) { }
            Thread.Sleep(100);
        }
        return false;
    }

    private static ProcessStartInfo StartInfo(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment, string? executable, bool redirect)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = redirect,
            RedirectStandardError = redirect,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(executable ?? Executable());
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        }
        return info;
    }
}
