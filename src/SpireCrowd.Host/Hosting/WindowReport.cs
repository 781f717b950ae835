using System.Globalization;

namespace SpireCrowd.Desktop;

/// <summary>The window's measurement as one line in the benchmark's form, so the same scripts read both.</summary>
public static class WindowReport
{
    public static string Line(int frames, float medianMs, float p99Ms, float emptyMedianMs, float csharpMs, double bytesPerFrame) =>
        string.Format(CultureInfo.InvariantCulture,
            "phase=window frames={0} median_ms={1:0.000} p99_ms={2:0.000} empty_median_ms={3:0.000} csharp_ms={4:0.000} bytes_per_frame={5:0}",
            frames, medianMs, p99Ms, emptyMedianMs, csharpMs, bytesPerFrame);
}
