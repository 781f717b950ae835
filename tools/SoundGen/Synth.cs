namespace SpireCrowd.Tools.SoundGen;

/// <summary>
/// A tiny additive synthesiser: tones with envelopes, pitch sweeps and noise mixed into one buffer.
/// The noise comes from a fixed-seed generator, so every run writes the same bytes.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] buffer;
    private uint noiseState = 0x9E3779B9u;

    public Synth(float seconds) => buffer = new float[(int)MathF.Ceiling(seconds * Rate)];

    public float Seconds => (float)buffer.Length / Rate;

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding from f0 to f1.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float gain, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 8f, float vibrato = 0f)
    {
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            float u = (float)i / count;
            // Exponential glide sounds even to the ear; a linear one would rush the low end.
            float f = f0 * MathF.Pow(f1 / f0, u);
            if (vibrato > 0f) f *= 1f + 0.012f * MathF.Sin(2f * MathF.PI * vibrato * t);
            phase += f / Rate;
            float env = Envelope(t, length, attack, decay);
            buffer[from + i] += gain * env * Shape(wave, phase);
        }
        return this;
    }

    /// <summary>Noise filtered by a one-pole low pass (cutoff in Hz), with the same envelope as a tone.</summary>
    public Synth Noise(float start, float length, float cutoff, float gain, float attack = 0.001f, float decay = 30f)
    {
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float low = 0f;
        for (int i = 0; i < count && from + i < buffer.Length; i++)
        {
            float t = (float)i / Rate;
            low += a * (NextNoise() - low);
            buffer[from + i] += gain * Envelope(t, length, attack, decay) * low;
        }
        return this;
    }

    /// <summary>The mixed samples, scaled so the loudest one reaches <paramref name="peak"/>, with short fades at both ends.</summary>
    public float[] Finish(float peak = 0.85f)
    {
        float max = 0f;
        foreach (float v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float scale = max > 0f ? peak / max : 0f;
        int fade = Math.Min(buffer.Length / 4, Rate / 200);
        var result = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            float edge = 1f;
            if (i < fade) edge = (float)i / fade;
            int fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fade * 4) edge = MathF.Min(edge, (float)fromEnd / (fade * 4));
            result[i] = buffer[i] * scale * edge;
        }
        return result;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float fall = MathF.Exp(-decay * t);
        // The last 10 ms always fade out, so a tone never ends on a click.
        float tail = MathF.Min(1f, (length - t) / 0.01f);
        return rise * fall * MathF.Max(0f, tail);
    }

    private static float Shape(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(2 * Math.PI * p),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            // A soft saw: the sine's first three harmonics, brassy without aliasing.
            Wave.Brass => (float)(Math.Sin(2 * Math.PI * p) + 0.5 * Math.Sin(4 * Math.PI * p) + 0.25 * Math.Sin(6 * Math.PI * p)) * 0.6f,
            _ => 0f,
        };
    }

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }
}
