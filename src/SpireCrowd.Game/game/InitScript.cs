namespace SpireCrowd.Game;

/// <summary>
/// The one-time start-up of the process. For now only the profile format version;
/// the start-up routine itself comes with the game flow.
/// </summary>
public static class InitScript
{
    /// <summary>Profile format version: a new profile takes it, a loaded one is brought to it.</summary>
    public const int version = 1;
}
