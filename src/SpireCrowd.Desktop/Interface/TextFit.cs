namespace SpireCrowd.Desktop;

/// <summary>
/// Shrinks a text until it fits its box: no line wider than the box, and no more lines than the box holds (a single
/// line is never shrunk for height alone, so labels keep the size they were designed with). A text that still does
/// not fit at <see cref="MinShare"/> of its size is drawn at that size.
/// </summary>
public static class TextFit
{
    /// <summary>The smallest share of the designed size a text is shrunk to.</summary>
    public const float MinShare = 0.45f;

    /// <summary>Slack for rounding in the measured widths, pixels.</summary>
    private const float Slack = 0.5f;

    /// <param name="size">The designed size, pixels.</param>
    /// <param name="lineSpacing">Line height over size.</param>
    /// <param name="measure">Lays the text out at a size in the box's width: the widest line and the number of lines.</param>
    public static float Size(float size, float boxWidth, float boxHeight, float lineSpacing, Func<float, (float widest, int lines)> measure)
    {
        if (!(size > 0f) || !(boxWidth > 0f)) return size;
        if (Fits(size, boxWidth, boxHeight, lineSpacing, measure)) return size;
        float lo = size * MinShare, hi = size;
        if (!Fits(lo, boxWidth, boxHeight, lineSpacing, measure)) return lo;
        // Fitting grows with shrinking (fewer, narrower lines); halve the gap until it is under a pixel's tenth.
        for (int i = 0; i < 12 && hi - lo > 0.1f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, boxWidth, boxHeight, lineSpacing, measure)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    public static bool Fits(float size, float boxWidth, float boxHeight, float lineSpacing, Func<float, (float widest, int lines)> measure)
    {
        var (widest, lines) = measure(size);
        if (widest > boxWidth + Slack) return false;
        return lines <= 1 || lines * size * lineSpacing <= boxHeight + Slack;
    }
}
