namespace SpireCrowd.Game;

/// <summary>
/// The version of the game's simulation: its rules, its content's numbers and the arithmetic under them. A recorded
/// run plays to its recorded end only on a build of the same version, so it goes up with every change that moves a
/// seeded run elsewhere. 1 was every build before replays held on any vector unit.
/// </summary>
public static class SimulationVersion
{
    public const int Current = 2;
}
