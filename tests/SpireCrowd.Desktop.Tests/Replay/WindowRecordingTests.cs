/*
 * Carries recordings across the two ways of playing: one made in the real window is replayed
 * headless, and one made headless is replayed in the window. Both must end with the same outcome,
 * frame count and digest. The first test drives the game from outside with xdotool, on fixed
 * pauses, so its steps depend on their order and timing.
 */
using System.Diagnostics;
using SpireCrowd.Desktop;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests.Replay;

/// <summary>A run recorded in the real window, with real keys and mouse, replays headless to the same end.</summary>
public sealed class WindowRecordingTests
{
    [DisplayFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_digest()
    {
        // Without xdotool there is no way to press keys, so the test returns early and counts as
        // passed.
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        string file = folder.File("window.jsonl");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DesktopProcess.Executable());
        // The frame limit is what ends the run, since the script never closes the window. The
        // waits below have to fit within those 1500 frames.
        foreach (var a in (string[])["--record", file, "--frames", "1500", "--no-msaa", "--data-dir", folder.File("data"), "--lang", "en_US"]) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Both streams are read from the start. If they were left until after the exit, a full
        // pipe could block the game and it would never end.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            var window = XdoTool.WindowOf(game.Id, 60);
            Assert.True(window is not null, "the game showed no window");
            Thread.Sleep(5000);
            // Enter presses PLAY through the keyboard's own path; then the mouse holds, the pause menu opens and closes.
            XdoTool.Run(["key", "--window", window!, "Return"]);
            Thread.Sleep(500);
            var size = XdoTool.Run(["getwindowgeometry", "--shell", window!])!;
            // Aims at the middle of the window from its actual size; a width of 540 gives 270.
            XdoTool.Run(["mousemove", "--window", window!, (Value(size, "WIDTH") / 2).ToString(), (Value(size, "HEIGHT") / 2).ToString()]);
            XdoTool.Run(["mousedown", "1"]);
            Thread.Sleep(1200);
            XdoTool.Run(["mouseup", "1"]);
            XdoTool.Run(["key", "--window", window!, "Escape"]);
            Thread.Sleep(700);
            XdoTool.Run(["key", "--window", window!, "Escape"]);
            Thread.Sleep(300);
            XdoTool.Run(["mousedown", "1"]);
            Thread.Sleep(1000);
            XdoTool.Run(["mouseup", "1"]);
            Assert.True(game.WaitForExit(120_000), "the recorded run did not end");
        }
        finally
        {
            // A failed assertion above leaves the game running, so it is killed with its children
            // before the test ends.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error.Result}");
        string recorded = output.Result.Split('\n').Single(l => l.StartsWith("record ", StringComparison.Ordinal));
        string text = File.ReadAllText(file);
        // Proves that the Escape key and the mouse reached the game. A recording without input
        // could replay equally well and show nothing.
        Assert.Contains("[\"pause\",true]", text);
        Assert.Contains("\"held\":true", text);

        var replayed = DesktopProcess.Run(["--replay", file, "--headless"]);

        Assert.True(replayed.exitCode == 0, $"exit {replayed.exitCode}: {replayed.error}");
        string last = replayed.output.TrimEnd().Split('\n')[^1];
        // The recorder's line starts with "record " and ends with the file name, while the
        // replay's starts with "replay ". Cutting at " file=" and swapping the first word leaves
        // the same text to compare, such as "record outcome=NEXT frames=1500 digest=" and the
        // digits.
        Assert.Equal(recorded[..recorded.IndexOf(" file=", StringComparison.Ordinal)], "record " + last["replay ".Length..]);
    }

    [DisplayFact]
    public void A_run_recorded_headless_replays_in_the_window_to_the_same_end()
    {
        using var run = new ScriptedRun();
        var recorded = run.Record(5, null);

        var replayed = DesktopProcess.Run(["--replay", run.file, "--no-msaa"], timeoutSeconds: 240);

        Assert.True(replayed.exitCode == 0, $"exit {replayed.exitCode}: {replayed.error}");
        Assert.Equal(recorded.Line, replayed.output.TrimEnd().Split('\n')[^1]);
    }

    /// <summary>
    /// Finds the line NAME=number in the tool's shell output, so WIDTH=540 gives 540. A missing
    /// name throws with the full output, which is easier to trace than a pointer sent to a wrong
    /// place.
    /// </summary>
    private static int Value(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=", StringComparison.Ordinal)) return int.Parse(line[(name.Length + 1)..]);
        throw new InvalidOperationException($"{name} missing in '{shell}'");
    }
}
