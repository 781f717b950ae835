using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// What a run starts from: the simulation version that played it, its seed, platform, language, screen, wall clock and
/// the stored profile.
/// </summary>
public sealed record ReplayHeader(
    int version,
    int simulation,
    int seed,
    RuntimePlatform platform,
    string language,
    ScreenShape screen,
    long clock,
    IReadOnlyDictionary<string, string> profile);
