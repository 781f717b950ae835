namespace SpireCrowd.Desktop;

public static class ExitCodes
{
    public const int Ok = 0;
    public const int BadArguments = 2;

    /// <summary>Another game runs on the same data folder.</summary>
    public const int AlreadyRunning = 2;

    public const int NoWindow = 3;

    /// <summary>A shipped data file is broken; the message names it.</summary>
    public const int BadData = 4;

    /// <summary>An error escaped a frame; the crash log in the data folder holds it.</summary>
    public const int Crashed = 5;

    /// <summary>The last frame could not be written where --screenshot asked.</summary>
    public const int NoScreenshot = 6;

    /// <summary>A replay ended with another outcome or digest than its recording.</summary>
    public const int ReplayDiffers = 7;

    /// <summary>The connection to the display was lost while the game ran; the profile was stored first.</summary>
    public const int DisplayLost = 8;

    /// <summary>A replay was recorded by another simulation version than this build's, so it is not played at all.</summary>
    public const int ReplayOtherSimulation = 9;

    /// <summary>The codes the host chooses itself; any other code of a game process is a death, not a verdict.</summary>
    public static bool IsVerdict(int code) => code is Ok or BadArguments or NoWindow or BadData or Crashed or NoScreenshot or ReplayDiffers or DisplayLost
        or ReplayOtherSimulation;
}
