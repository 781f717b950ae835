namespace SpireCrowd.Desktop;

/// <summary>Frame work times in milliseconds: a rolling window for the overlay, and every sample for a measurement.</summary>
public sealed class FrameStats(int window = 120)
{
    private readonly float[] recent = new float[window];
    private int next, filled;
    private readonly List<float>? all;

    public FrameStats(int window, bool keepAll) : this(window)
    {
        if (keepAll) all = new List<float>(4096);
    }

    public void Add(float ms)
    {
        recent[next] = ms;
        next = (next + 1) % recent.Length;
        if (filled < recent.Length) filled++;
        all?.Add(ms);
    }

    public float average
    {
        get
        {
            if (filled == 0) return 0f;
            float s = 0f;
            for (int i = 0; i < filled; i++) s += recent[i];
            return s / filled;
        }
    }

    public float worst
    {
        get
        {
            float w = 0f;
            for (int i = 0; i < filled; i++) w = MathF.Max(w, recent[i]);
            return w;
        }
    }

    /// <summary>Mean, median, 95th and 99th percentile of all samples after the first <paramref name="skip"/>.</summary>
    public (float mean, float median, float p95, float p99, int count) Summary(int skip)
    {
        if (all is null || all.Count <= skip) return (0f, 0f, 0f, 0f, 0);
        var s = all.GetRange(skip, all.Count - skip);
        s.Sort();
        float mean = 0f;
        foreach (var v in s) mean += v;
        mean /= s.Count;
        return (mean, s[s.Count / 2], s[Math.Min(s.Count - 1, (int)(s.Count * 0.95f))], s[Math.Min(s.Count - 1, (int)(s.Count * 0.99f))], s.Count);
    }
}
