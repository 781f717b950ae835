using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SpireCrowd.Desktop;

/// <summary>
/// The game's own process, started by the launcher with the same command line. The environment tells it which try it
/// is and where to leave the mark that its window opened.
/// </summary>
public static unsafe class GameProcess
{
    public const string TryVariable = "SPIRECROWD_WINDOW_TRY";
    public const string MarkVariable = "SPIRECROWD_WINDOW_MARK";

    /// <summary>When the launcher's process started (Unix milliseconds), so the game can say how long a player waited.</summary>
    public const string LauncherStartVariable = "SPIRECROWD_LAUNCHER_START";

    /// <summary>When the launcher started this game process, or null when it was started directly.</summary>
    public static DateTimeOffset? LauncherStart =>
        long.TryParse(Environment.GetEnvironmentVariable(LauncherStartVariable), out long ms) ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : null;

    /// <summary>Whether this process is a game started by the launcher.</summary>
    public static bool IsGame => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(MarkVariable));

    /// <summary>The try this game process is (1 when started directly).</summary>
    public static int Try => int.TryParse(Environment.GetEnvironmentVariable(TryVariable), out int n) && n >= 1 ? n : 1;

    /// <summary>Tells the launcher the window is open: from here on a death is the game's, not the window's.</summary>
    public static void MarkWindowOpen()
    {
        var mark = Environment.GetEnvironmentVariable(MarkVariable);
        if (string.IsNullOrEmpty(mark)) return;
        try { File.WriteAllText(mark, Environment.ProcessId.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"SpireCrowd: could not tell the launcher the window opened ({e.Message})");
        }
    }

    /// <summary>Runs one game process with the given arguments and waits for it; stop signals sent here reach it.</summary>
    public static WindowLauncher.GameRun Run(IReadOnlyList<string> args, int attempt, bool msaa, Action windowOpened)
    {
        string mark = Path.Combine(Path.GetTempPath(), $"spirecrowd-window-{Environment.ProcessId}-{attempt}.mark");
        File.Delete(mark);
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        // Started as "dotnet SpireCrowd.dll" the host needs the assembly again; the native launcher does not.
        if (Path.GetFileNameWithoutExtension(info.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(GameProcess).Assembly.GetName().Name + ".dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!msaa && !args.Contains("--no-msaa")) info.ArgumentList.Add("--no-msaa");
        info.Environment[TryVariable] = attempt.ToString();
        info.Environment[MarkVariable] = mark;
        using (var self = Process.GetCurrentProcess())
            info.Environment[LauncherStartVariable] = new DateTimeOffset(self.StartTime).ToUnixTimeMilliseconds().ToString();

        using var game = Process.Start(info) ?? throw new InvalidOperationException("the game process did not start");
        using var forward = StopSignals.Forward(game.Id);
        bool told = false;
        while (!game.WaitForExit(50))
        {
            if (told || !File.Exists(mark)) continue;
            told = true;
            windowOpened();
        }
        game.WaitForExit();
        bool opened = File.Exists(mark);
        try { File.Delete(mark); } catch (IOException) { }
        return new WindowLauncher.GameRun(game.ExitCode, opened);
    }

    /// <summary>Sends a signal to a process (Unix only; elsewhere nothing).</summary>
    internal static void Signal(int pid, int signal)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!NativeLibrary.TryLoad("libc", typeof(GameProcess).Assembly, null, out var libc)
            && !NativeLibrary.TryLoad("libc.so.6", out libc)) return;
        if (NativeLibrary.TryGetExport(libc, "kill", out var kill))
            ((delegate* unmanaged<int, int, int>)kill)(pid, signal);
    }
}
