namespace SpireCrowd.Desktop.Tests;

public sealed class PauseStateTests
{
    // Steps: 'F' focused, 'U' unfocused, 'M' minimised (each in a run 'r' or on a screen 's'), 'o' open the menu,
    // 'c' close it. Expected per step: the engine pause sent ('+' pause, '-' resume, '.' none), then whether the game
    // stands still ('S') or runs ('R') and whether the menu is open ('m') or not ('_').
    [Theory]
    [InlineData("Fr Fr", ".R_ .R_")]
    // Leaving the window in a run stops it and opens the menu; coming back leaves it paused until resumed.
    [InlineData("Fr Ur Fr c", ".R_ +Sm .Sm -R_")]
    // Leaving from a screen (no run) stops the game but opens no menu; coming back resumes it.
    [InlineData("Fs Us Fs", ".R_ +S_ -R_")]
    [InlineData("Fr Mr Mr Fr", ".R_ +Sm .Sm .Sm")]
    // The menu only opens in a run; opening it twice sends one pause.
    [InlineData("Fr o o c c", ".R_ +Sm .Sm -R_ .R_")]
    [InlineData("Fs o", ".R_ .R_")]
    // Closing the menu while away keeps the game stopped until the window is back.
    [InlineData("Fr o Ur c Fr", ".R_ +Sm .Sm .S_ -R_")]
    public void The_game_stands_still_while_the_menu_is_open_or_the_window_is_away(string steps, string expected)
    {
        var pause = new PauseState();
        var seen = new List<string>();
        bool inRun = false;
        foreach (var step in steps.Split(' '))
        {
            if (step.Length == 2) inRun = step[1] == 'r';
            bool? sent = step switch
            {
                "o" => pause.Open(inRun),
                "c" => pause.Close(),
                _ => pause.Update(focused: step[0] != 'U', minimised: step[0] == 'M', inRun),
            };
            seen.Add((sent is null ? "." : sent.Value ? "+" : "-") + (pause.stopped ? "S" : "R") + (pause.menuOpen ? "m" : "_"));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
