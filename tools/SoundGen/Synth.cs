namespace SpireCrowd.Tools.SoundGen;

/// <summary>
/// A tiny additive synthesiser: tones with envelopes, pitch sweeps and noise mixed into one buffer.
/// The noise comes from a fixed-seed generator, so every run writes the same bytes.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;

    private readonly float[] buffer;
    private readonly bool loops;
    private uint noiseState = 0x9E3779B9u;

    public Synth(float seconds) => buffer = new float[(int)MathF.Ceiling(seconds * Rate)];

    /// <summary>A loop of exactly <paramref name="frames"/> samples: what rings past its end sounds again at its start, so it joins without a seam.</summary>
    public static Synth Loop(int frames) => new(frames, loops: true);

    private Synth(int frames, bool loops)
    {
        buffer = new float[frames];
        this.loops = loops;
    }

    public int Length => buffer.Length;

    // A loop wraps; a one-shot stops at its end.
    private bool At(int i, out int index)
    {
        if (loops)
        {
            index = i % buffer.Length;
            return true;
        }
        index = i;
        return i < buffer.Length;
    }

    public float Seconds => (float)buffer.Length / Rate;

    /// <summary>A tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding from f0 to f1.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float gain, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 8f, float vibrato = 0f)
    {
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < count && At(from + i, out int at); i++)
        {
            float t = (float)i / Rate;
            float u = (float)i / count;
            // Exponential glide sounds even to the ear; a linear one would rush the low end.
            float f = f0 * MathF.Pow(f1 / f0, u);
            if (vibrato > 0f) f *= 1f + 0.012f * MathF.Sin(2f * MathF.PI * vibrato * t);
            phase += f / Rate;
            float env = Envelope(t, length, attack, decay);
            buffer[at] += gain * env * Shape(wave, phase);
        }
        return this;
    }

    /// <summary>Noise filtered by a one-pole low pass (cutoff in Hz), with the same envelope as a tone.</summary>
    public Synth Noise(float start, float length, float cutoff, float gain, float attack = 0.001f, float decay = 30f, bool high = false)
    {
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float low = 0f;
        for (int i = 0; i < count && At(from + i, out int at); i++)
        {
            float t = (float)i / Rate;
            float n = NextNoise();
            low += a * (n - low);
            // High: what the low pass takes out, the hiss of a cymbal.
            buffer[at] += gain * Envelope(t, length, attack, decay) * (high ? n - low : low);
        }
        return this;
    }

    /// <summary>Adds this sound into <paramref name="mix"/> with echoes <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> times the last.</summary>
    public void MixInto(Synth mix, float gain, float delay = 0f, int echoes = 0, float feedback = 0f)
    {
        int shift = (int)MathF.Round(delay * Rate);
        float g = gain;
        for (int e = 0; e <= echoes; e++, g *= feedback)
            for (int i = 0; i < buffer.Length; i++)
                if (mix.At(i + e * shift, out int at)) mix.buffer[at] += g * buffer[i];
    }

    /// <summary>A loop's samples scaled so the loudest reaches <paramref name="peak"/>; no fades, the end runs on into the start.</summary>
    public float[] FinishLoop(float peak)
    {
        float max = 0f;
        foreach (float v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float scale = max > 0f ? peak / max : 0f;
        var result = new float[buffer.Length];
        for (int i = 0; i < buffer.Length; i++) result[i] = buffer[i] * scale;
        return result;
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
