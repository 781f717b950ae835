using System.Globalization;

namespace SpireCrowd.Desktop;

/// <summary>One phase of the measured level: every frame's time, our own share of it and what it allocated.</summary>
public sealed class PhaseFrames(string name)
{
    private readonly FrameStats work = new(120, keepAll: true);
    private readonly FrameStats own = new(120, keepAll: true);

    public string name { get; } = name;

    public long bytes { get; private set; }

    public int frames { get; private set; }

    // The longest frame: a hitch shows here when the median and p99 hide it.
    private float max;

    public void Add(float workMs, float ownMs, long allocated)
    {
        work.Add(workMs);
        own.Add(ownMs);
        bytes += allocated;
        frames++;
        max = MathF.Max(max, workMs);
    }

    public string Line()
    {
        var w = work.Summary(skip: 0);
        var o = own.Summary(skip: 0);
        return string.Format(CultureInfo.InvariantCulture,
            "phase={0} frames={1} median_ms={2:0.000} p99_ms={3:0.000} max_ms={4:0.000} csharp_ms={5:0.000} bytes_per_frame={6:0}",
            name, w.count, w.median, w.p99, max, o.median, w.count > 0 ? (double)bytes / w.count : 0);
    }
}
