namespace SpireCrowd.Desktop;

/// <summary>How a run ended: the frames it ran, the last end-of-run status it reached and the digest of its roles.</summary>
public readonly record struct ReplayEnd(int frames, string outcome, ulong digest)
{
    /// <summary>The replay's closing line on the console.</summary>
    public string Line => Describe("replay");

    /// <summary>The same line for a recording ("record …") or a replay ("replay …").</summary>
    public string Describe(string what) => $"{what} outcome={outcome} frames={frames} digest={digest:x16}";
}
