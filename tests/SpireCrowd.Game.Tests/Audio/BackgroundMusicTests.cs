/*
 * Runs the real main scene and checks which music loops sound, and how loudly, as frames go by. A
 * test may change the user that StartUp returns, then calls Load, and afterwards moves time on by
 * stepping the Host, counting 60 frames to a second. Where a whole run matters, an Ear is added to
 * the scene; it notes every frame in LateUpdate, and the test reads its record at the end.
 * Expected levels are built from the constants of MusicMix.
 */
using SpireCrowd.Game.Tests.GameFlow;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Audio;

/// <summary>The background loops in the real main scene with the shipped sounds.</summary>
public sealed class BackgroundMusicTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a host.
    /// </summary>
    private readonly FlowHost flow = new();

    public void Dispose() => flow.Dispose();

    private HeadlessHost Host => flow.Host;

    private static BackgroundMusic Music => BackgroundMusic.instance!;

    private static readonly MusicTrack[] Tracks = Enum.GetValues<MusicTrack>();

    /// <summary>
    /// A track's enum value is its index into the sources. While two loops cross, both are
    /// returned.
    /// </summary>
    private static MusicTrack[] Playing() => Tracks.Where(t => Music.sources[(int)t].isPlaying).ToArray();

    private static AudioSource Source(MusicTrack track) => Music.sources[(int)track];

    /// <summary>
    /// Listens every frame, whatever steps the game: how long the music was quieter than a crossfade's middle under an
    /// effect, which loop was wanted in turn, how often each loop started, and the first frame where a loop wanted
    /// for longer than a crossfade was not the only one playing, at full level.
    /// </summary>
    private sealed class Ear : Component
    {
        /// <summary>
        /// In the middle of an equal-power crossfade each loop stands at about 0.707 of its level,
        /// so 0.7 lies just below the quietest moment allowed, even with an effect dipping the
        /// music.
        /// </summary>
        public static readonly float Quiet = 0.7f * MusicMix.DuckLevel * MusicMix.Volume;

        public readonly List<MusicTrack> wanted = new();
        public readonly int[] starts = new int[MusicMix.TrackCount];
        public int quietFrames;
        public int longestQuiet;
        public string? wrongMix;
        /// <summary>
        /// Whether each loop was playing in the frame before; a change from false to true counts as
        /// a start. A loop already playing when the ear arrives therefore counts once.
        /// </summary>
        private readonly bool[] was = new bool[MusicMix.TrackCount];
        private float heldSince;
        private int frames;

        protected override void LateUpdate()
        {
            frames++;
            var now = BackgroundMusic.Wanted();
            // Only changes are added, so the list reads as the sequence of phases, and the clock
            // for the settled check restarts with each one.
            if (wanted.Count == 0 || wanted[^1] != now)
            {
                wanted.Add(now);
                heldSince = Time.unscaledTime;
            }
            float loudest = 0f;
            for (int t = 0; t < MusicMix.TrackCount; t++)
            {
                var source = Source((MusicTrack)t);
                if (source.isPlaying && !was[t]) starts[t]++;
                was[t] = source.isPlaying;
                if (source.isPlaying) loudest = MathF.Max(loudest, source.volume);
            }
            // The first fade-in comes up from silence.
            if (frames > 60 && loudest < Quiet) longestQuiet = Math.Max(longestQuiet, ++quietFrames);
            else quietFrames = 0;
            // The extra 0.05 s is three frames of slack for a fade that is just ending. Unscaled
            // time keeps the measure right when the game's time scale changes.
            bool settled = Time.unscaledTime - heldSince > MusicMix.CrossfadeSeconds + 0.05f;
            if (settled && wrongMix is null)
            {
                var playing = Playing();
                // An effect may be sounding at any moment, so the level required is the ducked
                // one, less one percent.
                if (playing.Length != 1 || playing[0] != now || Source(now).volume < MusicMix.DuckLevel * MusicMix.Volume * 0.99f)
                    wrongMix = $"frame {frames}: {now} wanted, {string.Join(",", playing)} playing";
            }
        }
    }

    private Ear Listen()
    {
        var go = new GameObject("ear");
        // The next level replaces the scene, and without this the ear and its record would go with
        // it.
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<Ear>();
    }

    [Fact]
    public void A_run_plays_the_start_climb_and_battle_loops_in_turn_and_the_music_never_falls_silent()
    {
        var user = flow.StartUp();
        // Eight roles without an upgrade: more than the first tower's lone grunt can stand.
        user.roleCount = 8;
        var game = flow.Load();
        var ear = Listen();
        Host.Step(120);
        Assert.Equal([MusicTrack.START], Playing());
        Assert.Equal("bgm_start", Source(MusicTrack.START).clip!.name);

        flow.ClimbToTheTop(game);
        Assert.Equal([MusicTrack.CLIMB], Playing());
        Assert.Equal("bgm_climb", Source(MusicTrack.CLIMB).clip!.name);
        var over = game.Over();
        // Allows the battle up to 90 seconds of game time.
        Assert.True(Host.StepUntil(() => over.gameObject.activeSelf, 60 * 90), "the battle never ended");
        Assert.Equal("bgm_battle", Source(MusicTrack.BATTLE).clip!.name);
        // A while on the end screen, then the next level: its start screen goes on with the loop already playing.
        Host.Step(60 * 12);
        var rate = over.ratePanelGo!;
        // The rate panel is not certain to be up; if it is, it must be gone before the next button
        // is clicked.
        if (rate.activeSelf) Host.Click(rate.transform.Find("card")!.Find("closeBtn")!.gameObject);
        Assert.True(Host.StepUntil(() => !rate.activeSelf, 60));
        // Taken before the click, so an equal count afterwards proves that the new scene let the
        // loop run on instead of starting it again.
        int startsBefore = ear.starts[(int)MusicTrack.START];
        var music = Music;
        Host.Click(over.next_button!);
        Assert.NotSame(game, Game.mainGame);
        Host.Step(120);

        Assert.Same(music, BackgroundMusic.instance);
        Assert.Equal(startsBefore, ear.starts[(int)MusicTrack.START]);
        // The last START is already wanted on the end screen, once the battle is over, and does
        // not wait for the next level.
        Assert.Equal([MusicTrack.START, MusicTrack.CLIMB, MusicTrack.BATTLE, MusicTrack.START], ear.wanted);
        Assert.Null(ear.wrongMix);
        Assert.Equal(0, ear.longestQuiet);
    }

    [Fact]
    public void The_sound_switch_silences_the_music_and_lets_it_back_from_the_top()
    {
        var game = flow.Load();
        Host.Step(120);
        Host.Click(game.settingsBtn!);
        var settings = game.settingsGo!;
        Host.Click(settings.soundOnGo!.transform.parent!.gameObject);
        Assert.False(GameUser.Instance.music);
        // The fade-out in frames, rounded up, and one more so that it has surely reached zero.
        Host.Step((int)MathF.Ceiling(MusicMix.SwitchSeconds * 60f) + 1);
        Assert.Empty(Playing());
        // Two more seconds show that nothing starts the loop again while the switch is off.
        Host.Step(120);
        Assert.Empty(Playing());

        Host.Click(settings.soundOffGo!.transform.parent!.gameObject);
        Assert.Equal([MusicTrack.START], Playing());
        Assert.True(Source(MusicTrack.START).volume < 0.1f * MusicMix.Volume, "the loop came back at full level");
        Host.Step(120);
        Assert.True(Source(MusicTrack.START).volume > 0.98f * MusicMix.Volume);
    }

    [Fact]
    public void A_game_started_with_the_sound_off_plays_no_music()
    {
        // Has to be set before Load, so that the scene comes up with the sound already off.
        flow.StartUp().music = false;
        var game = flow.Load();
        var ear = Listen();
        Host.Step(60 * 3);
        // Starting the run changes the wanted loop, which must not start one either.
        Host.Click(game.start_button!);
        Host.Step(60 * 3);
        Assert.All(ear.starts, n => Assert.Equal(0, n));
    }

    [Fact]
    public void An_effect_dips_the_music_while_it_sounds()
    {
        flow.Load();
        Host.Step(120);
        var fanfare = (AudioClip)AudioSystemSimple.allMusic["winBattle"];
        Assert.NotNull(AudioSystemSimple.PlayOneShotEffect(fanfare, false, 0.2f));
        Host.Step(30);
        Assert.InRange(Source(MusicTrack.START).volume, 0.99f * MusicMix.DuckLevel * MusicMix.Volume, 1.05f * MusicMix.DuckLevel * MusicMix.Volume);
        // Waits out the fanfare and then two seconds more, because the music recovers slowly.
        Host.Step((int)(fanfare.length * 60f) + 120);
        Assert.True(Source(MusicTrack.START).volume > 0.98f * MusicMix.Volume);
    }
}
