namespace SpireCrowd.Platform;

/// <summary>
/// Where a frame allocates: when a runtime has one, each frame stage and each component's update hooks add the
/// bytes the current thread allocated while they ran. Only the benchmark switches it on.
/// </summary>
internal sealed class AllocationProbe
{
    private readonly Dictionary<(string stage, Type? type), long> bytes = new(256);
    private long mark;

    /// <summary>Bytes by stage and, for hooks, by component type, largest first.</summary>
    public IEnumerable<(string stage, Type? type, long bytes)> Totals =>
        bytes.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Select(p => (p.Key.stage, p.Key.type, p.Value));

    public void Clear() => bytes.Clear();

    public void Begin() => mark = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what was allocated since the last mark to <paramref name="stage"/>.</summary>
    public void End(string stage, Type? type = null)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long spent = now - mark;
        if (spent != 0)
        {
            bytes.TryGetValue((stage, type), out long sum);
            bytes[(stage, type)] = sum + spent;
        }
        mark = GC.GetAllocatedBytesForCurrentThread();
    }
}
