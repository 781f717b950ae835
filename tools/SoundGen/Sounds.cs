namespace SpireCrowd.Tools.SoundGen;

/// <summary>Every effect the game plays, by the name it asks for.</summary>
public static class Sounds
{
    // Semitones of a major scale; the block notes climb it as the staircase grows.
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    public static IEnumerable<(string name, float[] samples)> All()
    {
        yield return ("click", Click());
        yield return ("countdown", Countdown());
        yield return ("block", Block());
        yield return ("winBattle", WinBattle());
        yield return ("ads_gold", AdsGold());
        for (int i = 0; i < 3; i++) yield return ("fail" + i, Fail(i));
        for (int i = 1; i <= 14; i++) yield return ("p" + i, Note(i));
        yield return ("role_dead", RoleDead());
        for (int i = 0; i < 3; i++) yield return ("hit" + i, Hit(i));
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A soft, short tick for buttons.</summary>
    private static float[] Click() => new Synth(0.06f)
        .Tone(0f, 0.06f, 1800f, 1100f, 0.6f, Wave.Sine, 0.001f, 70f)
        .Noise(0f, 0.02f, 4000f, 0.25f, 0.0005f, 200f)
        .Finish(0.6f);

    /// <summary>A wood-block tick, once per second of the revive countdown.</summary>
    private static float[] Countdown() => new Synth(0.12f)
        .Tone(0f, 0.12f, 980f, 900f, 0.7f, Wave.Sine, 0.001f, 45f)
        .Tone(0f, 0.08f, 2450f, 2300f, 0.25f, Wave.Sine, 0.001f, 80f)
        .Noise(0f, 0.015f, 6000f, 0.2f, 0.0005f, 300f)
        .Finish(0.7f);

    /// <summary>A dull thud: the leader runs into a dangerous block.</summary>
    private static float[] Block() => new Synth(0.25f)
        .Tone(0f, 0.25f, 150f, 55f, 0.9f, Wave.Sine, 0.002f, 16f)
        .Noise(0f, 0.09f, 900f, 0.7f, 0.001f, 35f)
        .Finish(0.85f);

    /// <summary>A bright fanfare: G, C, E, G rising, then a held C major chord.</summary>
    private static float[] WinBattle()
    {
        var s = new Synth(1.5f);
        float[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
            s.Tone(i * 0.11f, 0.16f, Midi(run[i]), Midi(run[i]), 0.5f, Wave.Brass, 0.01f, 6f);
        foreach (float n in (float[])[72, 76, 79, 84])
            s.Tone(0.44f, 1.05f, Midi(n), Midi(n), 0.3f, Wave.Brass, 0.02f, 2.4f, vibrato: 5.5f);
        s.Noise(0.44f, 0.25f, 7000f, 0.08f, 0.001f, 14f);
        return s.Finish(0.85f);
    }

    /// <summary>A shower of coins: quick high bell arpeggio with sparkle.</summary>
    private static float[] AdsGold()
    {
        var s = new Synth(0.9f);
        float[] bells = [84, 88, 91, 96, 91, 96, 100];
        for (int i = 0; i < bells.Length; i++)
        {
            float f = Midi(bells[i]);
            s.Tone(i * 0.07f, 0.4f, f, f, 0.45f, Wave.Sine, 0.002f, 9f);
            s.Tone(i * 0.07f, 0.25f, f * 2.76f, f * 2.76f, 0.12f, Wave.Sine, 0.001f, 18f);
        }
        s.Noise(0f, 0.6f, 9000f, 0.05f, 0.01f, 5f);
        return s.Finish(0.8f);
    }

    /// <summary>Three takes of a sad two-note fall, so a retry does not always sound the same.</summary>
    private static float[] Fail(int variant)
    {
        var s = new Synth(1.0f);
        (float a, float b, Wave w) = variant switch
        {
            0 => (64f, 60f, Wave.Triangle),
            1 => (67f, 62f, Wave.Brass),
            _ => (62f, 57f, Wave.Triangle),
        };
        s.Tone(0f, 0.3f, Midi(a), Midi(a - 0.5f), 0.55f, w, 0.01f, 3f);
        s.Tone(0.3f, 0.7f, Midi(b), Midi(b - 1.5f), 0.55f, w, 0.01f, 2.5f, vibrato: 6f);
        return s.Finish(0.7f);
    }

    /// <summary>Block notes p1 to p14: a plucked major scale from C5 up two octaves.</summary>
    private static float[] Note(int index)
    {
        int step = index - 1;
        float midi = 72 + 12 * (step / 7) + Major[step % 7];
        float f = Midi(midi);
        return new Synth(0.22f)
            .Tone(0f, 0.22f, f, f, 0.6f, Wave.Sine, 0.002f, 14f)
            .Tone(0f, 0.12f, f * 2f, f * 2f, 0.2f, Wave.Sine, 0.001f, 28f)
            .Tone(0f, 0.05f, f * 4f, f * 4f, 0.08f, Wave.Sine, 0.001f, 60f)
            .Finish(0.65f);
    }

    /// <summary>A little falling "pop": a role is knocked off or dies.</summary>
    private static float[] RoleDead() => new Synth(0.4f)
        .Tone(0f, 0.4f, 900f, 180f, 0.6f, Wave.Triangle, 0.002f, 7f)
        .Noise(0f, 0.05f, 3000f, 0.3f, 0.001f, 60f)
        .Finish(0.7f);

    /// <summary>Three punches for strikes: a low thump under a short noise smack, each a little different.</summary>
    private static float[] Hit(int variant)
    {
        float pitch = 1f + 0.18f * variant;
        return new Synth(0.16f)
            .Tone(0f, 0.16f, 210f * pitch, 70f * pitch, 0.8f, Wave.Sine, 0.001f, 22f)
            .Noise(0f, 0.07f, 2200f + 900f * variant, 0.8f, 0.0005f, 55f)
            .Finish(0.8f);
    }
}
