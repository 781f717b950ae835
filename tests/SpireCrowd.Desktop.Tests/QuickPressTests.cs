/*
 * Plays the real game in its own process and sends it keys and clicks through xdotool, to check
 * that very short presses count and that held or stray ones do not. Each test creates a Game,
 * which waits for the window and the start screen, then sends input and waits for the level start
 * to appear in the events log. What happened later is read from the game's printed output after
 * Stop, or from its recording after Close. The sleeps between inputs give the game frames in which
 * to react, so their order and length are part of each test.
 */
using System.Diagnostics;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop.Tests;

public sealed class QuickPressTests
{
    /// <summary>
    /// One running game with its window. Creating it blocks until the start screen should be ready,
    /// and disposing it ends the process.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly Process process;
        private readonly Task<string> output;
        public readonly string events;
        public readonly string window;

        public Game(TempFolder folder, params string[] more)
        {
            var data = folder.File("data");
            events = Path.Combine(data, "events.log");
            // DOTNET_HOST_PATH, where set, names the dotnet host to use; otherwise dotnet is
            // looked up on the path. The game is passed to that host as its first argument.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(DesktopProcess.Executable());
            foreach (var a in (string[])["--frames", "3600", "--no-msaa", "--data-dir", data, "--lang", "en_US", .. more]) info.ArgumentList.Add(a);
            process = Process.Start(info)!;
            // Both streams are read from the start, because a full pipe nobody reads would block
            // the game.
            output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            var found = XdoTool.WindowOf(process.Id, 60);
            if (found is null)
            {
                // Stop comes first: the exit code can only be read, and the error text only
                // completes, once the process has ended.
                string said = Stop();
                Assert.Fail($"the game showed no window (exit {process.ExitCode})\n{said}\n{error.Result}");
            }
            window = found!;
            // The start screen needs a few seconds to load on a software renderer.
            Thread.Sleep(5000);
            Assert.False(Started(events), "the run started before any input");
        }

        /// <summary>What the game printed so far is only known at its end.</summary>
        public string Stop()
        {
            // A second call, as when Dispose follows a test's own Stop, finds the process ended
            // and returns the same text.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return output.Result;
        }

        /// <summary>Closes the window as its close button does and waits for the game to end its files.</summary>
        public int Close()
        {
            XdoTool.Run(["windowclose", window]);
            // After 30 seconds without an end the process is killed, so a hanging game cannot hang
            // the test.
            if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose() => Stop();
    }

    [DisplayFact]
    public void A_zero_length_click_on_play_starts_the_run()
    {
        // Without xdotool no input can be sent, so the test returns here and counts as passed.
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        using var game = new Game(folder);

        ClickPlay(game);

        Assert.True(WaitFor(() => Started(game.events), 20), "the run did not start after a zero-length click on PLAY");
    }

    [DisplayFact]
    public void Quick_taps_of_enter_and_escape_start_pause_and_resume_a_run()
    {
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        using var game = new Game(folder);

        XdoTool.Run(["key", "--window", game.window, "Return"]);
        Assert.True(WaitFor(() => Started(game.events), 20), "Enter did not press PLAY");
        Thread.Sleep(1000);
        XdoTool.Run(["key", "--window", game.window, "Escape"]);
        Thread.Sleep(1000);
        XdoTool.Run(["key", "--window", game.window, "Escape"]);
        Thread.Sleep(1000);
        var output = game.Stop();

        int paused = output.IndexOf("desktop: paused", StringComparison.Ordinal);
        Assert.True(paused >= 0, "Escape in a run did not pause it\n" + output);
        // The search starts at the pause message, so only a resume printed after it counts.
        Assert.True(output.IndexOf("desktop: resumed", paused, StringComparison.Ordinal) > paused, "Escape in the pause menu did not resume\n" + output);
    }

    [DisplayFact]
    public void Another_window_taking_the_focus_pauses_a_run_until_the_player_resumes()
    {
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        using var game = new Game(folder);
        XdoTool.Run(["key", "--window", game.window, "Return"]);
        Assert.True(WaitFor(() => Started(game.events), 20), "Enter did not press PLAY");

        // A second window opens and takes the focus, as switching to another program does.
        using var other = new TempFolder();
        var run = DesktopProcess.Run(["--frames", "30", "--no-msaa", "--data-dir", other.File("data")]);
        // The second game has run its 30 frames and exited by now, so the focus can be handed back
        // to the first.
        Assert.Equal(0, run.exitCode);
        XdoTool.Run(["windowfocus", game.window]);
        Thread.Sleep(1000);
        var output = game.Stop();

        Assert.Contains("desktop: paused", output);
        // Coming back shows the pause menu; the run goes on only when the player resumes it.
        Assert.DoesNotContain("desktop: resumed", output);
    }

    [DisplayFact]
    public void A_space_bar_held_since_before_the_run_does_not_climb_until_pressed_again()
    {
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        string record = folder.File("run.jsonl");
        using var game = new Game(folder, "--record", record);

        // Held on the start screen, as one held through the end screen and the reload that follows would be; PLAY
        // clicked with the mouse.
        XdoTool.Run(["keydown", "--window", game.window, "space"]);
        Thread.Sleep(500);
        ClickPlay(game);
        Assert.True(WaitFor(() => Started(game.events), 20), "the click did not press PLAY");
        Thread.Sleep(1500);
        XdoTool.Run(["keyup", "--window", game.window, "space"]);
        Thread.Sleep(700);
        XdoTool.Run(["keydown", "--window", game.window, "space"]);
        Thread.Sleep(800);
        XdoTool.Run(["keyup", "--window", game.window, "space"]);
        Thread.Sleep(300);
        // The recording is read next, so the game is closed through its window and left to finish
        // the file rather than killed.
        Assert.Equal(0, game.Close());

        // Runs of frames the game saw held: the click's, then only the fresh press may be a long one.
        var runs = new List<int>();
        int length = 0;
        // Lines that start with another key are not frames and would otherwise break up a run.
        foreach (var line in File.ReadLines(record).Where(l => l.StartsWith("{\"dt\"", StringComparison.Ordinal)))
        {
            // Counts consecutive held frames: held, held, free, then 40 held gives runs of 2 and
            // 40.
            if (line.Contains("\"held\":true", StringComparison.Ordinal)) length++;
            else if (length > 0)
            {
                runs.Add(length);
                length = 0;
            }
        }
        // A hold that lasts to the final frame has no free frame after it to close its run.
        if (length > 0) runs.Add(length);
        // Up to 3 frames is allowed for the click. Had the early space bar counted, its 1.5
        // seconds into the run would show as another long run.
        var longRuns = runs.Where(r => r > 3).ToList();
        Assert.True(longRuns.Count == 1 && runs[^1] > 3, "held runs " + string.Join(", ", runs) + ": the space bar held from before the run climbed");
    }

    [DisplayFact]
    public void A_key_typed_with_the_one_that_opens_the_pause_menu_does_not_choose_in_it()
    {
        if (!XdoTool.Available) return;
        using var folder = new TempFolder();
        using var game = new Game(folder);
        XdoTool.Run(["key", "--window", game.window, "Return"]);
        Assert.True(WaitFor(() => Started(game.events), 20), "Enter did not press PLAY");
        Thread.Sleep(1000);

        // Enter, meant for the run, lands with P: the menu shows, but its first choice (Resume) is not pressed.
        XdoTool.Run(["key", "--window", game.window, "--delay", "0", "p", "Return"]);
        Thread.Sleep(1000);
        var output = game.Stop();

        Assert.Contains("desktop: paused", output);
        Assert.DoesNotContain("desktop: resumed", output);
    }

    /// <summary>A zero-length click on PLAY, which sits across the middle of the window, a third of the way up.</summary>
    private static void ClickPlay(Game game)
    {
        var size = XdoTool.Run(["getwindowgeometry", "--shell", game.window])!;
        int w = Value(size, "WIDTH"), h = Value(size, "HEIGHT");
        // Window coordinates grow downwards, so 0.677 of the height is about a third up from the
        // bottom: in a 540 x 960 window the point is 270, 649.
        XdoTool.Run(["mousemove", "--window", game.window, (w / 2).ToString(), ((int)(h * 0.677f)).ToString()]);
        // Gives the game time to see the pointer at its new place before the press arrives.
        Thread.Sleep(300);
        // Press and release go in one xdotool call, with no pause between them.
        XdoTool.Run(["mousedown", "1", "mouseup", "1"]);
    }

    /// <summary>
    /// The log may not exist yet while the game is loading; that counts as not started.
    /// </summary>
    private static bool Started(string events) => File.Exists(events) && File.ReadAllText(events).Contains("VA_START_UM_LEVEL", StringComparison.Ordinal);

    private static int Value(string shell, string name)
    {
        // Finds a line such as WIDTH=540 and returns 540. The equals sign is part of the match, so
        // a longer name with the same beginning is not taken.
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
        // One last check catches a condition that came true during the final sleep.
        return condition();
    }
}
