using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>Overrides the language taken from the environment; either form ("de_DE", "de-DE") is accepted.</summary>
    public string? Language { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The command line chose the size; a remembered window size is not used then.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Every frame moves the game on by one frame's length, whatever the clock says, so a run of N frames
    /// ends at the same game time on a busy machine as on an idle one.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Where the last frame is written as PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Runs the render showcase even when the game has a main scene.</summary>
    public bool Showcase { get; init; }

    /// <summary>Runs uncapped and prints the frame time next to an empty window's.</summary>
    public bool Measure { get; init; }

    /// <summary>4x multisampling forced on or off; null turns it on for a GPU and off for a software renderer.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Multisampling forced off.</summary>
    public bool NoMsaa => Msaa == false;

    /// <summary>Opens the tower workshop instead of the game.</summary>
    public bool Editor { get; init; }

    /// <summary>The tower file the workshop opens first; null opens the first of assets/levels.</summary>
    public string? EditorFile { get; init; }

    /// <summary>A tower file played on every level (the workshop's play-test).</summary>
    public string? Tower { get; init; }

    /// <summary>Where the run is recorded for a replay.</summary>
    public string? Record { get; init; }

    /// <summary>A recorded run to play back instead of the player's input.</summary>
    public string? Replay { get; init; }

    /// <summary>The replay runs without a window.</summary>
    public bool Headless { get; init; }

    public bool Help { get; init; }
}
