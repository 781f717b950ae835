namespace SpireCrowd.Desktop;

/// <summary>
/// A recorded run is JSON lines: one header (the run's start), one line per frame the game ran (what reached it from
/// outside) and one closing line (how it ended). A file of another version is refused rather than half understood.
/// </summary>
public static class ReplayFormat
{
    public const string Kind = "spirecrowd-replay";

    public const int Version = 1;
}
