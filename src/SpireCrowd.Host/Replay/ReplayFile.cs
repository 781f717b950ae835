namespace SpireCrowd.Desktop;

/// <summary>A recorded run read back: its start, its frames and how it ended.</summary>
public sealed record ReplayFile(ReplayHeader header, IReadOnlyList<ReplayFrame> frames, ReplayEnd end);
