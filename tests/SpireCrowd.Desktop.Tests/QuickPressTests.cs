using System.Diagnostics;

namespace SpireCrowd.Desktop.Tests;

public sealed class QuickPressTests
{
    [DisplayFact]
    public void A_zero_length_click_on_play_starts_the_run()
    {
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        var data = folder.File("data");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DesktopProcess.Executable());
        foreach (var a in (string[])["--frames", "3600", "--no-msaa", "--data-dir", data, "--lang", "en_US"]) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            var window = XdoTool.WindowOf(game.Id, 60);
            Assert.True(window is not null, "the game showed no window");
            var events = Path.Combine(data, "events.log");
            // The start screen needs a few seconds to load on a software renderer.
            Thread.Sleep(5000);
            Assert.False(Started(events), "the run started before the click");

            // PLAY sits across the middle of the window, a third of the way up from the bottom.
            var size = XdoTool.Run(["getwindowgeometry", "--shell", window!])!;
            int w = Value(size, "WIDTH"), h = Value(size, "HEIGHT");
            XdoTool.Run(["mousemove", "--window", window!, (w / 2).ToString(), ((int)(h * 0.677f)).ToString()]);
            Thread.Sleep(300);
            XdoTool.Run(["mousedown", "1", "mouseup", "1"]);

            Assert.True(WaitFor(() => Started(events), 20), "the run did not start after a zero-length click on PLAY");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static bool Started(string events) => File.Exists(events) && File.ReadAllText(events).Contains("VA_START_UM_LEVEL", StringComparison.Ordinal);

    private static int Value(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal)) return int.Parse(line[(name.Length + 1)..]);
        throw new InvalidOperationException($"{name} missing in '{shell}'");
    }

    private static bool WaitFor(Func<bool> condition, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }
}
