/*
 * Builds the Linux release with the repository's own script and plays the result as a player
 * would. The build goes to a temporary folder, where the native library and the assets must lie
 * beside the executable. The game then runs 60 frames from another working directory with a
 * reduced environment, and its screenshot is checked. Both steps go through Run, which collects
 * exit code and output and enforces a time limit.
 */
using System.Diagnostics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class ReleaseBuildTests
{
    /// <summary>The README's release command, for this machine's platform, and the build it makes played for a second.</summary>
    [DisplayFact]
    public void The_linux_release_starts_and_draws_frames_on_its_own()
    {
        // The script is asked for linux-x64, which can only be started on such a machine;
        // elsewhere the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        using var folder = new TempFolder();
        string root = RepositoryRoot();

        var build = Run("bash", [Path.Combine(root, "tools", "release.sh"), "--out", folder.Path, "linux-x64"], root, 900);
        Assert.True(build.exitCode == 0, $"release build failed ({build.exitCode})\n{build.output}\n{build.error}");

        string release = Path.Combine(folder.Path, "linux-x64");
        Assert.True(File.Exists(Path.Combine(release, "libraylib.so")), "the native raylib is not beside the executable");
        Assert.True(File.Exists(Path.Combine(release, "assets", "enemies.json")), "the assets are not beside the executable");

        // Started from another folder, with no SDK on the path: a player's machine.
        var shot = folder.File("release.png");
        // A null value removes the variable, so the game cannot find a runtime through
        // DOTNET_ROOT.
        var run = Run(Path.Combine(release, "SpireCrowd"), ["--frames", "60", "--screenshot", shot, "--data-dir", folder.File("data")],
            Path.GetTempPath(), 180, new() { ["PATH"] = "/usr/bin:/bin", ["DOTNET_ROOT"] = null });
        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}\n{run.error}\n{run.output}");
        GrantedWindow.Holds(shot, run, (540, 960));
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder to the first parent that holds the solution file;
        // above the root Parent is null and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SpireCrowd.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests run outside the repository");
    }

    static DesktopProcess.Outcome Run(string file, IReadOnlyList<string> args, string workingDirectory, int timeoutSeconds,
        Dictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // Variables not named here are inherited from the test process.
        foreach (var (k, v) in environment ?? [])
        {
            if (v is null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs; a long build log could otherwise fill one
        // and stall it until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the children too, since the build script starts other programs that would
            // outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(file)} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new DesktopProcess.Outcome(p.ExitCode, output.Result, error.Result);
    }
}
