namespace SpireCrowd.Desktop;

/// <summary>
/// A peak limiter over the final mix. Effects are authored near full scale, so a knock-off and a countdown tick
/// starting together would clip; the gain drops at once to keep every sample under <see cref="Ceiling"/> and
/// recovers over about a fifth of a second, so lone effects pass untouched.
/// </summary>
public sealed class MixLimiter
{
    public const float Ceiling = 0.89f;

    private readonly float release;
    private float gain = 1f;

    public MixLimiter(int sampleRate) => release = 1f - MathF.Exp(-1f / (0.2f * Math.Max(1, sampleRate)));

    public float Gain => gain;

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            float wanted = peak > Ceiling ? Ceiling / peak : 1f;
            if (float.IsNaN(wanted)) wanted = 0f;
            gain = wanted < gain ? wanted : gain + (MathF.Min(1f, wanted) - gain) * release;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
    }
}
