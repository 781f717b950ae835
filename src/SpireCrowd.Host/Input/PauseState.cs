namespace SpireCrowd.Desktop;

/// <summary>
/// When the game stands still: while the pause menu is open, and while the window is away (unfocused or minimised).
/// Leaving the window in a run opens the menu, so the player comes back to a paused game and resumes on purpose.
/// The engine's pause message goes out on each change of "stopped".
/// </summary>
public sealed class PauseState
{
    public bool menuOpen { get; private set; }

    public bool away { get; private set; }

    /// <summary>The game's frames do not run.</summary>
    public bool stopped => menuOpen || away;

    /// <summary>Feeds the window's state; answers the engine pause to send (true, false) or null for no change.</summary>
    public bool? Update(bool focused, bool minimised, bool inRun)
    {
        bool was = stopped;
        bool nowAway = !focused || minimised;
        if (nowAway && !away && inRun) menuOpen = true;
        away = nowAway;
        return stopped == was ? null : stopped;
    }

    /// <summary>Opens the menu (in a run only); answers as <see cref="Update"/>.</summary>
    public bool? Open(bool inRun)
    {
        if (!inRun || menuOpen) return null;
        bool was = stopped;
        menuOpen = true;
        return stopped == was ? null : true;
    }

    public bool? Close()
    {
        if (!menuOpen) return null;
        menuOpen = false;
        return stopped ? null : false;
    }
}
