namespace SpireCrowd.Platform;

/// <summary>Two colliders seen touching or overlapping; pooled and reused by the physics system.</summary>
internal sealed class ContactPair
{
    public long key;
    public Collider a = null!;
    public Collider b = null!;
    public bool trigger;
    /// <summary>True when the pair was not touching in the step before this one.</summary>
    public bool entering;
    /// <summary>The last physics step that saw the pair.</summary>
    public int lastStep;
    /// <summary>One of the colliders went away; no more messages for this pair.</summary>
    public bool removed;
    public bool pooled;
    /// <summary>Handed to <see cref="a"/>'s side (its collider is <see cref="b"/>) and the reverse.</summary>
    public readonly Collision forA = new();
    public readonly Collision forB = new();

    public static long KeyOf(Collider x, Collider y)
    {
        int lo = Math.Min(x.id, y.id), hi = Math.Max(x.id, y.id);
        return ((long)lo << 32) | (uint)hi;
    }
}
