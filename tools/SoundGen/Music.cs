namespace SpireCrowd.Tools.SoundGen;

/// <summary>
/// The three background loops: the start screen's, the climb's and the battle's. Each is eight bars of melody,
/// bass, chords and drums in one key, rendered as a loop so the last bar's ringing runs into the first.
/// </summary>
public static class Music
{
    public static IEnumerable<(string name, float[] samples)> All()
    {
        yield return ("bgm_start", Start());
        yield return ("bgm_climb", Climb());
        yield return ("bgm_battle", Battle());
    }

    /// <summary>Calm C major at 100 beats a minute: a bell tune over a plucked arpeggio.</summary>
    private static float[] Start()
    {
        var tune = new Tune("C", 100, bars: 8);
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "F", "G"];
        tune.Melody("E5.6 D5.2 C5.4 G4.4 | A4.6 C5.2 E5.8 | F5.6 E5.2 D5.4 C5.4 | D5.8 r.2 G4.2 B4.2 D5.2 |"
            + " E5.6 F5.2 G5.4 C6.4 | B5.4 A5.4 E5.8 | F5.4 A5.4 G5.4 F5.4 | E5.4 D5.4 B4.4 D5.4",
            Wave.Sine, gain: 0.34f, decay: 2.2f, bell: true);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = Chord.Of(chords[bar]);
            tune.Bass(bar, 0, 6, chord.Root(2));
            tune.Bass(bar, 6, 2, chord.Root(2));
            tune.Bass(bar, 8, 8, chord.Fifth(2));
            int[] arp = [0, 1, 2, 3, 2, 1, 0, 1];
            for (int i = 0; i < 8; i++) tune.Pluck(bar, i * 2, 2, chord.Tone(4, arp[i]), 0.13f);
            tune.Pad(bar, chord, 0.05f);
            tune.Kick(bar, 0, 0.5f);
            tune.Kick(bar, 8, 0.4f);
            tune.Snare(bar, 4, 0.14f);
            tune.Snare(bar, 12, 0.14f);
            for (int u = 2; u < 16; u += 4) tune.Hat(bar, u, 0.07f);
        }
        return tune.Finish();
    }

    /// <summary>Bright G major at 128 beats a minute: a brass tune, bouncing bass, chord stabs, four on the floor.</summary>
    private static float[] Climb()
    {
        var tune = new Tune("G", 128, bars: 8);
        string[] chords = ["G", "D", "Em", "C", "G", "D", "C", "D"];
        tune.Melody("B4.2 D5.2 G5.4 F#5.2 G5.2 A5.4 | F#5.4 D5.4 A4.4 D5.4 | G5.2 F#5.2 E5.4 B4.4 E5.4 | E5.4 G5.4 C6.6 B5.2 |"
            + " D6.4 B5.4 G5.4 B5.4 | A5.2 B5.2 A5.2 F#5.2 D5.8 | E5.2 G5.2 C6.4 B5.2 A5.2 G5.4 | F#5.4 A5.4 D5.4 F#5.4",
            Wave.Brass, gain: 0.27f, decay: 1.6f);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = Chord.Of(chords[bar]);
            for (int u = 0; u < 16; u += 2) tune.Bass(bar, u, 2, chord.Root(u % 4 == 0 ? 2 : 3));
            for (int u = 2; u < 16; u += 4)
                for (int k = 0; k < 3; k++) tune.Pluck(bar, u, 1, chord.Tone(4, k), 0.07f);
            for (int u = 0; u < 16; u += 4) tune.Kick(bar, u, 0.55f);
            tune.Snare(bar, 4, 0.3f);
            tune.Snare(bar, 12, 0.3f);
            for (int u = 0; u < 16; u += 2) tune.Hat(bar, u, u % 4 == 2 ? 0.1f : 0.05f);
        }
        // The last beat rolls back into the first bar.
        tune.Snare(7, 14, 0.2f);
        tune.Snare(7, 15, 0.24f);
        return tune.Finish();
    }

    /// <summary>Driving A minor at 144 beats a minute: brass over a pumping bass, a running arpeggio and a tom fill.</summary>
    private static float[] Battle()
    {
        var tune = new Tune("Am", 144, bars: 8);
        string[] chords = ["Am", "F", "G", "E", "Am", "F", "G", "E"];
        tune.Melody("A4.2 A4.2 C5.2 E5.2 A5.4 G5.2 E5.2 | F5.4 E5.2 D5.2 C5.4 A4.4 | B4.2 D5.2 G5.4 F5.2 D5.2 B4.4 | G#4.4 B4.4 E5.4 D5.2 B4.2 |"
            + " C6.4 B5.2 A5.2 E5.4 A5.4 | F5.2 G5.2 A5.4 C6.4 A5.4 | G5.2 F5.2 E5.2 D5.2 B4.4 D5.4 | E5.6 G#5.2 B5.4 E5.4",
            Wave.Brass, gain: 0.28f, decay: 1.8f);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = Chord.Of(chords[bar]);
            for (int u = 0; u < 16; u += 2) tune.Bass(bar, u, 2, u == 14 ? chord.Fifth(2) : chord.Root(2));
            int[] arp = [0, 1, 2, 1];
            for (int u = 0; u < 16; u++) tune.Pluck(bar, u, 1, chord.Tone(4, arp[u % 4]), 0.06f);
            tune.Kick(bar, 0, 0.6f);
            tune.Kick(bar, 6, 0.45f);
            tune.Kick(bar, 8, 0.6f);
            tune.Kick(bar, 10, 0.45f);
            tune.Snare(bar, 4, 0.34f);
            if (bar != 7) tune.Snare(bar, 12, 0.34f);
            for (int u = 0; u < 16; u++) tune.Hat(bar, u, u % 2 == 0 ? 0.06f : 0.035f);
        }
        // Toms down the last beat lead back to the top.
        float[] toms = [220f, 180f, 150f, 120f];
        for (int i = 0; i < 4; i++) tune.Tom(7, 12 + i, toms[i], 0.4f);
        return tune.Finish();
    }
}
