/*
 * Steps MusicMix by hand, one sixtieth of a second at a time and without a scene or sound, and
 * reads the gain of each loop. The mix carries its fades from step to step, so the order of calls
 * is the scenario: Settled brings one loop to full level, Run lets time pass under fixed
 * conditions, and single steps look at one frame. The last test stands apart and checks
 * MusicChoice, which picks the loop from the crowd's state.
 */
namespace SpireCrowd.Game.Tests.Audio;

public sealed class MusicMixTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Gains include the music's volume, so a loop at full level reads Volume and not 1.
    /// </summary>
    private const float Full = MusicMix.Volume;

    private static readonly MusicTrack[] Tracks = Enum.GetValues<MusicTrack>();

    private static void Run(MusicMix mix, float seconds, MusicTrack wanted, bool soundOn = true, bool effects = false)
    {
        // Time is rounded to whole frames: 0.5 s makes 30 steps, and 0.16 s is 9.6 frames and
        // makes 10.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) mix.Step(Frame, wanted, soundOn, effects);
    }

    private static MusicMix Settled(MusicTrack track)
    {
        var mix = new MusicMix();
        // Three seconds must outlast the fade-in; with a longer CrossfadeSeconds the callers would
        // begin with a loop still rising.
        Run(mix, 3f, track);
        return mix;
    }

    [Fact]
    public void The_first_loop_fades_in_from_silence_and_plays_alone()
    {
        var mix = new MusicMix();
        mix.Step(Frame, MusicTrack.START, true, false);
        // The very first step must already be audible, yet under a twentieth of full level, so the
        // loop neither waits nor jumps in.
        Assert.InRange(mix.Gain(MusicTrack.START), 0.0001f, 0.05f * Full);
        Run(mix, MusicMix.CrossfadeSeconds, MusicTrack.START);
        Assert.Equal(Full, mix.Gain(MusicTrack.START), 4);
        Assert.Equal(0f, mix.Gain(MusicTrack.CLIMB));
        Assert.Equal(0f, mix.Gain(MusicTrack.BATTLE));
    }

    [Theory]
    [InlineData(MusicTrack.START, MusicTrack.CLIMB)]
    [InlineData(MusicTrack.CLIMB, MusicTrack.BATTLE)]
    [InlineData(MusicTrack.BATTLE, MusicTrack.START)]
    [InlineData(MusicTrack.CLIMB, MusicTrack.START)]
    public void A_new_phase_crossfades_at_an_even_loudness_and_then_plays_alone(MusicTrack from, MusicTrack to)
    {
        var mix = Settled(from);
        // Single throws unless exactly one track is left, so this relies on there being three.
        var other = Tracks.Single(t => t != from && t != to);
        float lastOld = mix.Gain(from), lastNew = 0f;
        int frames = (int)MathF.Ceiling(MusicMix.CrossfadeSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            mix.Step(Frame, to, true, false);
            float old = mix.Gain(from), now = mix.Gain(to);
            // Neither gain may turn back even for one frame; standing still is allowed.
            Assert.True(old <= lastOld && now >= lastNew, $"frame {i}: {old} after {lastOld}, {now} after {lastNew}");
            // Equal power: the two loops together stay as loud as one, with no dip in the middle.
            Assert.InRange(MathF.Sqrt(old * old + now * now), 0.99f * Full, 1.01f * Full);
            Assert.Equal(0f, mix.Gain(other));
            (lastOld, lastNew) = (old, now);
        }
        // One step past the rounded-up count, so that a rounding remainder in the fade cannot keep
        // the old loop from exact zero.
        mix.Step(Frame, to, true, false);
        Assert.Equal(0f, mix.Gain(from));
        Assert.Equal(Full, mix.Gain(to), 4);
    }

    [Fact]
    public void A_phase_that_changes_back_mid_fade_turns_round_without_a_jump()
    {
        var mix = Settled(MusicTrack.START);
        Run(mix, 0.5f, MusicTrack.CLIMB);
        float start = mix.Gain(MusicTrack.START), climb = mix.Gain(MusicTrack.CLIMB);
        // Makes sure the turn really happens mid-fade; with either loop at zero the test would
        // only repeat a plain crossfade.
        Assert.True(start > 0f && climb > 0f);
        for (int i = 0; i < (int)(MusicMix.CrossfadeSeconds / Frame) + 1; i++)
        {
            mix.Step(Frame, MusicTrack.START, true, false);
            // The steepest an equal-power fade moves in one frame.
            float most = Full * MathF.PI / 2f * Frame / MusicMix.CrossfadeSeconds * 1.01f;
            // A quarter sine wave climbs by at most pi/2 of its height per fade length. If a fade
            // took one second, that would allow about 0.026 of full level per frame, so a loop
            // restarted from silence or set straight to full would break the bound.
            Assert.True(MathF.Abs(mix.Gain(MusicTrack.START) - start) <= most, $"frame {i}");
            Assert.True(MathF.Abs(mix.Gain(MusicTrack.CLIMB) - climb) <= most, $"frame {i}");
            (start, climb) = (mix.Gain(MusicTrack.START), mix.Gain(MusicTrack.CLIMB));
        }
        Assert.Equal(Full, start, 4);
        Assert.Equal(0f, climb);
    }

    [Theory]
    // how long effects sound, in seconds: a lone hit, a fanfare
    [InlineData(0.16f)]
    [InlineData(1.5f)]
    public void Effects_dip_the_music_quickly_and_it_comes_back_slowly(float seconds)
    {
        var mix = Settled(MusicTrack.BATTLE);
        Run(mix, seconds, MusicTrack.BATTLE, effects: true);
        // Even the lone hit, only ten frames long, must bring the level to within eight percent of
        // the ducked one.
        Assert.InRange(mix.Gain(MusicTrack.BATTLE), 0.99f * MusicMix.DuckLevel * Full, 1.08f * MusicMix.DuckLevel * Full);
        mix.Step(Frame, MusicTrack.BATTLE, true, false);
        // No jump back up the frame the effect ends.
        Assert.True(mix.Gain(MusicTrack.BATTLE) < 0.7f * Full);
        // Two seconds without effects are enough for the slow way back.
        Run(mix, 2f, MusicTrack.BATTLE);
        Assert.True(mix.Gain(MusicTrack.BATTLE) > 0.99f * Full);
    }

    [Fact]
    public void The_sound_switch_silences_every_loop_and_a_loop_let_back_starts_from_silence()
    {
        var mix = Settled(MusicTrack.START);
        Run(mix, 0.5f, MusicTrack.CLIMB);
        // Switched off in mid-crossfade, so two audible loops have to reach zero together. The
        // extra frame covers rounding in the fade.
        Run(mix, MusicMix.SwitchSeconds + Frame, MusicTrack.CLIMB, soundOn: false);
        Assert.All(Tracks, t => Assert.Equal(0f, mix.Gain(t)));

        mix.Step(Frame, MusicTrack.CLIMB, true, false);
        // From silence, not from where the fade stood: the loop starts over at its top.
        Assert.InRange(mix.Gain(MusicTrack.CLIMB), 0.0001f, 0.05f * Full);
        // This loop was still fading out when the sound went off, and that fade must not resume.
        Assert.Equal(0f, mix.Gain(MusicTrack.START));
        Run(mix, MusicMix.CrossfadeSeconds, MusicTrack.CLIMB);
        Assert.Equal(Full, mix.Gain(MusicTrack.CLIMB), 4);
    }

    [Fact]
    public void With_the_sound_off_from_the_start_no_loop_is_ever_heard()
    {
        var mix = new MusicMix();
        foreach (var track in Tracks)
            for (int i = 0; i < 60; i++)
            {
                // The effect flag flips every frame and the wanted loop changes each second, so
                // neither kind of change may let sound through.
                mix.Step(Frame, track, false, i % 2 == 0);
                Assert.All(Tracks, t => Assert.Equal(0f, mix.Gain(t)));
            }
    }

    /// <summary>
    /// A battle outranks the status: END and FREEZE give BATTLE while it lasts. Without one, RUN
    /// and FREEZE give CLIMB, and IDLE and END give START, so the end screen and the next start
    /// screen share a loop.
    /// </summary>
    [Theory]
    [InlineData(Player.Status.IDLE, false, MusicTrack.START)]
    [InlineData(Player.Status.RUN, false, MusicTrack.CLIMB)]
    [InlineData(Player.Status.FREEZE, false, MusicTrack.CLIMB)]
    [InlineData(Player.Status.RUN, true, MusicTrack.BATTLE)]
    [InlineData(Player.Status.END, true, MusicTrack.BATTLE)]
    [InlineData(Player.Status.FREEZE, true, MusicTrack.BATTLE)]
    [InlineData(Player.Status.END, false, MusicTrack.START)]
    public void Each_state_of_the_crowd_has_its_loop(Player.Status status, bool battling, MusicTrack track)
        => Assert.Equal(track, MusicChoice.For(status, battling));
}
