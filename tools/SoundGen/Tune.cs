namespace SpireCrowd.Tools.SoundGen;

/// <summary>
/// A looping piece laid out on a grid of sixteenth notes, bar by bar, in 4/4: the melody on a track of its own
/// (it gets an echo), everything else straight into the mix.
/// </summary>
public sealed class Tune
{
    private const int UnitsPerBar = 16;
    private static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    private readonly Synth mix;
    private readonly Synth lead;
    private readonly float unit;
    private readonly int tonic;
    private readonly int[] scale;

    /// <param name="key">"C" for C major, "Am" for A minor (with its raised seventh, as the dominant chord needs).</param>
    public Tune(string key, float beatsPerMinute, int bars)
    {
        var home = Chord.Of(key);
        tonic = home.root;
        scale = home.minor ? [0, 2, 3, 5, 7, 8, 10, 11] : [0, 2, 4, 5, 7, 9, 11];
        unit = 60f / beatsPerMinute / 4f;
        int frames = (int)MathF.Round(bars * UnitsPerBar * unit * Synth.Rate);
        mix = Synth.Loop(frames);
        lead = Synth.Loop(frames);
    }

    // Every voice keeps to the key, so the loop never wanders out of it.
    private float InKey(int midi)
    {
        if (Array.IndexOf(scale, ((midi - tonic) % 12 + 12) % 12) < 0)
            throw new InvalidOperationException($"note {midi} is out of the tune's key");
        return Sounds.Midi(midi);
    }

    public static int PitchClass(string name)
    {
        int i = Array.IndexOf(Names, name.Replace("b", "", StringComparison.Ordinal));
        if (i < 0) throw new FormatException("no note named " + name);
        return name.EndsWith('b') && name.Length > 1 ? (i + 11) % 12 : i;
    }

    /// <summary>MIDI number of a note such as "F#5" (C4 is 60).</summary>
    public static int Midi(string note)
    {
        int octave = note[^1] - '0';
        return 12 * (octave + 1) + PitchClass(note[..^1]);
    }

    private float At(int bar, float units) => (bar * UnitsPerBar + units) * unit;

    /// <summary>
    /// The tune from the first bar on: notes as "E5.4" (a note and its length in sixteenths), "r.4" a rest, "|" between
    /// bars, which must each fill 16. A bell adds a soft overtone two octaves up.
    /// </summary>
    public void Melody(string score, Wave wave, float gain, float decay, bool bell = false)
    {
        int bar = 0;
        foreach (string barText in score.Split('|'))
        {
            float u = 0;
            foreach (string token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split('.');
                int length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "r")
                {
                    float f = InKey(Midi(parts[0]));
                    float seconds = length * unit * 0.95f;
                    lead.Tone(At(bar, u), seconds, f, f, gain, wave, 0.012f, decay, vibrato: length >= 6 ? 5f : 0f);
                    if (bell) lead.Tone(At(bar, u), seconds * 0.5f, f * 4f, f * 4f, gain * 0.12f, Wave.Sine, 0.002f, 9f);
                }
                u += length;
            }
            if (u != UnitsPerBar) throw new FormatException($"bar {bar + 1} of the melody holds {u} sixteenths");
            bar++;
        }
    }

    /// <summary>A round bass note: a triangle with its octave above, so it carries on small speakers.</summary>
    public void Bass(int bar, float units, float length, int midi)
    {
        float f = InKey(midi);
        float seconds = length * unit * 0.9f;
        mix.Tone(At(bar, units), seconds, f, f, 0.42f, Wave.Triangle, 0.004f, 3f);
        mix.Tone(At(bar, units), seconds, f * 2f, f * 2f, 0.12f, Wave.Sine, 0.004f, 5f);
    }

    /// <summary>A short plucked note, for arpeggios and chord stabs.</summary>
    public void Pluck(int bar, float units, float length, int midi, float gain)
    {
        float f = InKey(midi);
        mix.Tone(At(bar, units), length * unit * 1.6f, f, f, gain, Wave.Triangle, 0.002f, 9f);
    }

    /// <summary>The chord held softly through the bar.</summary>
    public void Pad(int bar, Chord chord, float gain)
    {
        for (int k = 0; k < 3; k++)
        {
            float f = InKey(chord.Tone(3, k + 1));
            mix.Tone(At(bar, 0), UnitsPerBar * unit, f, f, gain, Wave.Brass, 0.25f, 0.4f, vibrato: 4f);
        }
    }

    public void Kick(int bar, float units, float gain)
    {
        mix.Tone(At(bar, units), 0.28f, 140f, 45f, gain, Wave.Sine, 0.001f, 11f);
        mix.Noise(At(bar, units), 0.02f, 2500f, gain * 0.3f, 0.0005f, 120f);
    }

    public void Snare(int bar, float units, float gain)
    {
        mix.Noise(At(bar, units), 0.2f, 6000f, gain, 0.001f, 16f);
        mix.Tone(At(bar, units), 0.1f, 200f, 160f, gain * 0.6f, Wave.Triangle, 0.001f, 25f);
    }

    public void Hat(int bar, float units, float gain) => mix.Noise(At(bar, units), 0.05f, 7000f, gain, 0.0005f, 70f, high: true);

    public void Tom(int bar, float units, float pitch, float gain)
        => mix.Tone(At(bar, units), 0.22f, pitch * 1.3f, pitch, gain, Wave.Sine, 0.001f, 12f);

    /// <summary>The finished loop: the melody with a dotted-eighth echo over the rest, peaking at 0.8.</summary>
    public float[] Finish()
    {
        lead.MixInto(mix, 1f, delay: unit * 3f, echoes: 3, feedback: 0.35f);
        return mix.FinishLoop(0.8f);
    }
}
