/*
 * Runs synthetic interleaved stereo sine mixes through MixLimiter and checks the peak bound, the
 * untouched pass of quieter sound and the recovery of the gain. Process rewrites the array it is
 * given, so a test that compares must clone the mix first. The gain carries over between calls on
 * one limiter, which the recovery test depends on.
 */
namespace SpireCrowd.Desktop.Tests;

public sealed class MixLimiterTests
{
    private const int Rate = 48000;

    private static float[] Tone(float seconds, params (float amplitude, float hz)[] parts)
    {
        // The length counts floats, two per frame: 0.25 seconds makes 12000 frames and 24000
        // samples.
        var samples = new float[(int)(seconds * Rate) * 2];
        for (int f = 0; f < samples.Length / 2; f++)
        {
            float v = 0f;
            foreach (var (a, hz) in parts) v += a * MathF.Sin(2f * MathF.PI * hz * f / Rate);
            samples[2 * f] = samples[2 * f + 1] = v;
        }
        return samples;
    }

    [Theory]
    [InlineData(0.95f, 0.95f)]   // two loud effects starting in one frame
    [InlineData(0.9f, 0.0f)]     // one effect just over the ceiling
    [InlineData(3f, 3f)]         // far beyond full scale
    public void Coinciding_effects_never_reach_full_scale(float a, float b)
    {
        var mix = Tone(0.25f, (a, 440f), (b, 660f));
        new MixLimiter(Rate).Process(mix, 2);
        Assert.All(mix, s => Assert.InRange(s, -MixLimiter.Ceiling - 1e-6f, MixLimiter.Ceiling + 1e-6f));
    }

    [Fact]
    public void A_lone_effect_under_the_ceiling_passes_untouched()
    {
        var mix = Tone(0.1f, (0.6f, 440f));
        var before = (float[])mix.Clone();
        new MixLimiter(Rate).Process(mix, 2);
        Assert.Equal(before, mix);
    }

    [Fact]
    public void The_gain_recovers_after_a_loud_burst()
    {
        var limiter = new MixLimiter(Rate);
        limiter.Process(Tone(0.05f, (1.8f, 440f)), 2);
        // A peak of 1.8 times 0.55 is 0.99, so holding this burst under full scale takes a gain
        // about this low.
        Assert.True(limiter.Gain < 0.55f);
        limiter.Process(new float[Rate * 2], 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} one second after the burst");
    }
}
