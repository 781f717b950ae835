namespace SpireCrowd.Tools.SoundGen;

/// <summary>A triad by its symbol ("C", "Am", "F#"): its root's pitch class and its three notes in an octave.</summary>
public readonly record struct Chord(int root, bool minor)
{
    public static Chord Of(string symbol)
    {
        bool minor = symbol.EndsWith('m');
        string name = minor ? symbol[..^1] : symbol;
        return new Chord(Tune.PitchClass(name), minor);
    }

    /// <summary>MIDI note of the root in an octave (C4 = 60).</summary>
    public int Root(int octave) => 12 * (octave + 1) + root;

    public int Fifth(int octave) => Root(octave) + 7;

    /// <summary>The chord's k-th note up from the root in that octave: root, third, fifth, the octave above, on.</summary>
    public int Tone(int octave, int k)
    {
        int[] steps = minor ? [0, 3, 7] : [0, 4, 7];
        return Root(octave) + 12 * (k / 3) + steps[k % 3];
    }
}
