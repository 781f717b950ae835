using System.Diagnostics;

namespace SpireCrowd.Desktop.Tests;

/// <summary>Real window-system input through xdotool on the test's display.</summary>
public static class XdoTool
{
    public static bool Available => OperatingSystem.IsLinux() && Run(["version"], 10) is not null;

    /// <summary>xdotool's output, or null when it failed or is missing.</summary>
    public static string? Run(IReadOnlyList<string> args, int timeoutSeconds = 20)
    {
        try
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The first window the process or one of its children shows (the launcher runs the game in a child of its own),
    /// waiting for it up to the timeout.
    /// </summary>
    public static string? WindowOf(int pid, int timeoutSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            foreach (int p in ProcessTree(pid))
            {
                var found = Run(["search", "--onlyvisible", "--pid", p.ToString(System.Globalization.CultureInfo.InvariantCulture)], 5);
                var first = found?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (first is not null) return first.Trim();
            }
            Thread.Sleep(200);
        }
        return null;
    }

    private static List<int> ProcessTree(int root)
    {
        var all = new List<int> { root };
        for (int i = 0; i < all.Count; i++)
        {
            string tasks = $"/proc/{all[i]}/task";
            if (!Directory.Exists(tasks)) continue;
            try
            {
                foreach (var task in Directory.GetDirectories(tasks))
                    foreach (var child in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                        if (int.TryParse(child, out int c) && !all.Contains(c)) all.Add(c);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return all;
    }
}
