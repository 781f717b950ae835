using System.Globalization;

namespace SpireCrowd.Desktop;

/// <summary>One phase of the measured level: every frame's time, our own share of it and what it allocated.</summary>
public sealed class PhaseFrames(string name)
{
    /// <summary>
    /// A phase's first and last second switch the run into it and out of it (a run's pools, a formation waking, the
    /// end stored): the frames between are its steady frames, whose allocations are reported.
    /// </summary>
    public const int EdgeFrames = 60;

    private readonly FrameStats work = new(120, keepAll: true);
    private readonly FrameStats own = new(120, keepAll: true);
    private readonly List<long> allocated = new(4096);

    // The longest frame: a hitch shows here when the median and p99 hide it.
    private float max;

    public string name { get; } = name;

    public long bytes { get; private set; }

    public int frames => allocated.Count;

    public void Add(float workMs, float ownMs, long frameBytes)
    {
        work.Add(workMs);
        own.Add(ownMs);
        allocated.Add(frameBytes);
        bytes += frameBytes;
        max = MathF.Max(max, workMs);
    }

    /// <summary>Bytes allocated per steady frame; 0 for a phase too short to have any.</summary>
    public double steadyBytesPerFrame
    {
        get
        {
            int steady = allocated.Count - 2 * EdgeFrames;
            if (steady <= 0) return 0;
            long sum = 0;
            for (int i = EdgeFrames; i < EdgeFrames + steady; i++) sum += allocated[i];
            return (double)sum / steady;
        }
    }

    public string Line()
    {
        var w = work.Summary(skip: 0);
        var o = own.Summary(skip: 0);
        return string.Format(CultureInfo.InvariantCulture,
            "phase={0} frames={1} median_ms={2:0.000} p99_ms={3:0.000} max_ms={4:0.000} csharp_ms={5:0.000} bytes_per_frame={6:0}",
            name, w.count, w.median, w.p99, max, o.median, steadyBytesPerFrame);
    }
}
