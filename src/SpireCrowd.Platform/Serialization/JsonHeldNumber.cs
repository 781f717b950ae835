namespace SpireCrowd.Platform;

/// <summary>
/// A stored number too large for its field, read as the nearest value the field can take: where it stood (member
/// names and list indexes, "rows[0].life"), the number as it was written, and the value the field got.
/// </summary>
public sealed record JsonHeldNumber(string Path, string Written, string Held);
