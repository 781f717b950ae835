using SpireCrowd.Desktop;

namespace SpireCrowd.Desktop.Tests;

/// <summary>How the launcher gets a window: each try is a game process of its own, never a second window call in one.</summary>
public sealed class WindowStartTests
{
    private const int Segfault = 139;
    private const int Opened = 1000;

    /// <summary>
    /// Plays the launcher against scripted outcomes: "p" the display probe fails, "P" it fails for good, a number is a
    /// game process that exited with that code before its window opened, and a number over 1000 one that had its window.
    /// </summary>
    private static (int code, string error, List<(int attempt, bool msaa)> games, List<TimeSpan> waits) Launch(string script, bool wantMsaa = true)
    {
        var steps = new Queue<string>(script.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var games = new List<(int, bool)>();
        var waits = new List<TimeSpan>();
        var error = new StringWriter();
        var launcher = new WindowLauncher(
            (out string reason, out bool hopeless) =>
            {
                string next = steps.Peek();
                hopeless = next == "P";
                reason = hopeless ? "no display (DISPLAY is not set)" : "the X display ':9' does not answer";
                if (next is "p" or "P") { steps.Dequeue(); return null; }
                return new MemoryStream();
            },
            (attempt, msaa, _) =>
            {
                games.Add((attempt, msaa));
                int code = int.Parse(steps.Dequeue());
                return code >= Opened ? new WindowLauncher.GameRun(code - Opened, true) : new WindowLauncher.GameRun(code, false);
            },
            waits.Add, error);
        int result = launcher.Run(wantMsaa);
        Assert.Empty(steps);
        return (result, error.ToString(), games, waits);
    }

    [Theory]
    [InlineData("1000", ExitCodes.Ok, 1)]
    [InlineData("139 1000", ExitCodes.Ok, 2)]
    [InlineData("139 134 1000", ExitCodes.Ok, 3)]
    [InlineData("p 1000", ExitCodes.Ok, 1)]
    [InlineData("3 1000", ExitCodes.Ok, 2)]
    [InlineData("139 139 139", ExitCodes.NoWindow, 3)]
    [InlineData("p p p", ExitCodes.NoWindow, 0)]
    [InlineData("P", ExitCodes.NoWindow, 0)]
    // Verdicts of the game itself pass through untouched, whether or not the window had opened.
    [InlineData("2", ExitCodes.AlreadyRunning, 1)]
    [InlineData("1004", ExitCodes.BadData, 1)]
    [InlineData("1005", ExitCodes.Crashed, 1)]
    // A game that dies after its window opened is not started again behind the player's back.
    [InlineData("1139", Segfault, 1)]
    public void A_game_process_that_dies_opening_its_window_is_replaced_by_a_fresh_one_at_most_twice(string script, int expected, int processes)
    {
        var (code, error, games, waits) = Launch(script);

        Assert.Equal(expected, code);
        Assert.Equal(processes, games.Count);
        Assert.Equal(games.Select(g => g.attempt).Order().Distinct(), games.Select(g => g.attempt));
        Assert.True(waits.All(w => w > TimeSpan.Zero && w <= TimeSpan.FromSeconds(1)), "the waits between tries are short");
        if (expected == ExitCodes.NoWindow)
        {
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("SpireCrowd: ", error);
        }
    }

    [Fact]
    public void Only_the_first_try_asks_for_multisampling()
    {
        var (_, _, games, _) = Launch("139 139 1000");
        Assert.Equal([true, false, false], games.Select(g => g.msaa));

        var (_, _, plain, _) = Launch("1000", wantMsaa: false);
        Assert.False(plain[0].msaa);
    }

    [Fact]
    public void Giving_up_says_how_the_last_try_ended()
    {
        var (_, died, _, _) = Launch("139 139 139");
        Assert.Contains("died on signal 11", died);
        Assert.Contains("3 tries", died);

        var (_, silent, _, _) = Launch("p p p");
        Assert.Contains("':9' does not answer", silent);

        var (_, unset, _, _) = Launch("P");
        Assert.Contains("DISPLAY is not set", unset);
        Assert.DoesNotContain("tries", unset);
    }
}
