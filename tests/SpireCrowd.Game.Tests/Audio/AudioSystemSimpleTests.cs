/*
 * Tests the sound effect system against a silent output, with a services host stepped frame by
 * frame in place of a running game. The constructor writes a few sound files and lets
 * AudioSystemSimple index them; each test then plays effects by name or by clip and checks the
 * returned effect, the output's counters and the objects in the scene. Time moves only when a test
 * steps the host, through AdvanceTo for an exact moment or Step for a number of frames. Expected
 * durations come from the clip lengths written in the constructor.
 */
using System.Globalization;
using SpireCrowd.Game.Tests.Profile;
using SpireCrowd.Platform;

namespace SpireCrowd.Game.Tests.Audio;

public sealed class AudioSystemSimpleTests : IDisposable
{
    private readonly ServicesHost services = new();

    public AudioSystemSimpleTests()
    {
        // The files must exist before Init, which builds the index from the folder. Their lengths
        // of 0.1, 0.2 and 0.4 seconds give effect times of 0.2, 0.4 and 0.8 further down.
        services.WriteAsset("music/click.wav", Wav.Silence(0.1f));
        services.WriteAsset("music/hits/block.wav", Wav.Silence(0.2f));
        services.WriteAsset("music/dead.wav", Wav.Silence(0.4f));
        services.WriteAsset("music/notes.txt", "not a sound");
        AudioSystemSimple.Init();
    }

    public void Dispose() => services.Dispose();

    private SilentAudioOutput Output => (SilentAudioOutput)services.Host.Runtime.audioOutput;

    // Finished effects wait inactive for reuse; only active ones are in the scene.
    private int EffectObjects => services.Host.Runtime.Roots.Count(r => r && r.activeSelf && r.GetComponent<sfxCtrlSimple>() != null);

    /// <summary>Steps one frame that ends at game time <paramref name="t"/>.</summary>
    private void AdvanceTo(float t)
    {
        // The limit is raised so that a jump of a second or more in one frame is not cut short.
        Time.maximumDeltaTime = 10f;
        services.Host.FrameTime = t - Time.time;
        services.Host.Step();
        // Exact equality holds because the times used are multiples of 1/32, which a float stores
        // without rounding.
        Assert.Equal(t, Time.time);
    }

    [Fact]
    public void Init_indexes_every_asset_of_the_folder_by_name()
    {
        // The key is the file name without subfolder or extension, so block is found although it
        // lies in hits. The text file is indexed too, so an entry need not be a clip.
        Assert.Equal(["block", "click", "dead", "notes"], AudioSystemSimple.allMusic.Keys.Order());
        Assert.IsType<TextAsset>(AudioSystemSimple.allMusic["notes"]);
    }

    [Theory]
    // time:sound:throttled:interval:expected; a sound starting with @ is played as a clip.
    [InlineData("1:block:T:0.1:play 1.0625:block:T:0.1:drop 1.125:block:T:0.1:play")]
    [InlineData("1:block:T:0.1:play 1.03125:click:F:0.2:play 1.0625:@dead:T:0.1:drop 1.125:@dead:T:0.1:play")]
    [InlineData("1:block:T:0.125:play 1.125:block:T:0.125:play")]
    [InlineData("1:click:F:0.2:play 1.03125:click:F:0.2:play 1.0625:block:T:0.1:play")]
    [InlineData("0.0625:block:T:0.1:drop 0.125:block:T:0.1:play")]
    public void Throttled_effects_share_one_time_stamp(string timeline)
    {
        // In the first row the request at 1.0625 comes 0.0625 after the last play and is dropped.
        // The one at 1.125 is measured from 1, not from the dropped request, and plays. In the
        // second row the unthrottled click at 1.03125 leaves the stamp alone, or 1.125 would be
        // only 0.09375 later and be dropped. A gap equal to the interval plays, and the last row
        // shows the stamp starting at 0.
        foreach (var step in timeline.Split(' '))
        {
            var p = step.Split(':');
            AdvanceTo(float.Parse(p[0], CultureInfo.InvariantCulture));
            bool throttled = p[2] == "T";
            float interval = float.Parse(p[3], CultureInfo.InvariantCulture);
            var effect = p[1].StartsWith('@')
                ? AudioSystemSimple.PlayOneShotEffect((AudioClip)AudioSystemSimple.allMusic[p[1][1..]], throttled, interval)
                : AudioSystemSimple.PlayOneShotEffect(p[1], throttled, interval);
            Assert.True((effect != null) == (p[4] == "play"), step);
        }
    }

    [Fact]
    public void With_sound_off_nothing_is_created_and_the_time_stamp_stays()
    {
        AdvanceTo(1f);
        Assert.NotNull(AudioSystemSimple.PlayOneShotEffect("block", true, 0.1f));
        int before = EffectObjects;

        GameUser.Instance.music = false;
        AdvanceTo(1.0625f);
        Assert.Null(AudioSystemSimple.PlayOneShotEffect("block", true, 0.1f));
        Assert.Null(AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f));
        Assert.Equal(before, EffectObjects);

        GameUser.Instance.music = true;
        AdvanceTo(1.125f);
        // The last stamp is still 1, so the gap is 0.125 and the effect plays. Had the muted
        // request at 1.0625 moved it, the gap would be 0.0625 and this would be null.
        Assert.NotNull(AudioSystemSimple.PlayOneShotEffect("block", true, 0.1f));
    }

    [Fact]
    public void An_effect_plays_its_clip_and_leaves_the_scene_after_twice_its_length()
    {
        var effect = AudioSystemSimple.PlayOneShotEffect("dead", false, 0.2f)!;
        var go = effect.gameObject;

        Assert.Same(AudioSystemSimple.allMusic["dead"], Output.LastClip);
        Assert.True(effect.AS!.isPlaying);
        Assert.Equal(0.8f, effect.totalTime, 1e-4f);
        // EffectObjects looks only at scene roots, so its counts rely on effects having no parent.
        Assert.True(go.transform.parent == null);
        Assert.Equal(System.Numerics.Vector3.Zero, go.transform.position);

        // At 60 frames a second, 45 frames are 0.75 seconds and 51 are 0.85, one on each side of
        // the 0.8 second total.
        services.Host.Step(45);
        Assert.True(go.activeSelf);
        services.Host.Step(6);
        Assert.False(go.activeSelf);

        // The next effect reuses the object, starting its time afresh.
        var next = AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f)!;
        Assert.Same(effect, next);
        Assert.True(go.activeSelf);
        Assert.Equal(0f, next.curTime);
        Assert.Equal(0.2f, next.totalTime, 1e-4f);
        Assert.Same(AudioSystemSimple.allMusic["click"], Output.LastClip);
        Assert.Equal(1, EffectObjects);
    }

    [Fact]
    public void Effects_made_ahead_wait_silent_across_a_load_then_play_as_new_ones_would()
    {
        services.Host.RegisterScene(0, "empty", () => { });
        AudioSystemSimple.Prepare(3);
        // The second call finds three waiting objects and adds none: the number is a level to fill
        // up to, not an amount to add.
        AudioSystemSimple.Prepare(3);
        var made = services.Host.Runtime.Roots.Where(r => r && r.GetComponent<sfxCtrlSimple>() != null).ToList();
        Assert.Equal(3, made.Count);
        Assert.All(made, go => Assert.False(go.activeSelf));
        SceneManager.LoadScene(0);
        services.Host.Step();
        int plays = Output.PlayCount;

        string[] sounds = ["dead", "click", "block"];
        var effects = sounds.Select(s => AudioSystemSimple.PlayOneShotEffect(s, false, 0.2f)!).ToList();

        Assert.Equal(plays + 3, Output.PlayCount);
        // Compared as sets, because which waiting object serves which sound does not matter, only
        // that all three are used.
        Assert.Equal(made.ToHashSet(), effects.Select(e => e.gameObject).ToHashSet());
        for (int i = 0; i < 3; i++)
        {
            var e = effects[i];
            Assert.True(e.gameObject.activeSelf);
            Assert.True(e.AS!.isPlaying);
            Assert.Same(AudioSystemSimple.allMusic[sounds[i]], e.AS.clip);
            Assert.Equal(0f, e.curTime);
            Assert.Equal(2f * ((AudioClip)AudioSystemSimple.allMusic[sounds[i]]).length, e.totalTime, 1e-4f);
        }
        // Inactive objects are counted here too, so a fourth one made on the side would show.
        Assert.Equal(3, services.Host.Runtime.Roots.Count(r => r && r.GetComponent<sfxCtrlSimple>() != null));
    }

    [Fact]
    public void An_effect_started_just_before_a_scene_load_plays_to_its_end()
    {
        services.Host.RegisterScene(0, "empty", () => { });
        var effect = AudioSystemSimple.PlayOneShotEffect("dead", false, 0.2f)!;
        var go = effect.gameObject;
        // Taken before the load, so a stop caused by the scene change would raise the count
        // checked below.
        int stops = Output.StopCount;

        SceneManager.LoadScene(0);
        services.Host.Step();
        // With the loading frame this is about 0.35 seconds, still inside the 0.4 second clip; the
        // 40 frames further on pass the 0.8 second total.
        services.Host.Step(20);

        Assert.True(go && go.activeSelf, "the effect's object went with the old scene");
        Assert.True(effect.AS!.isPlaying);
        Assert.Equal(stops, Output.StopCount);
        services.Host.Step(40);
        Assert.False(go.activeSelf);

        // Kept across the load, it serves the new scene's next effect.
        Assert.Same(effect, AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f));
    }

    [Fact]
    public void Something_that_is_not_a_clip_gets_a_silent_object_for_ten_seconds()
    {
        int playsBefore = Output.PlayCount;
        // Null here means that nothing plays, not that nothing was made: each of the two calls
        // leaves an object in the scene.
        Assert.Null(AudioSystemSimple.PlayOneShotEffect("notes", false, 0.2f));
        Assert.Null(AudioSystemSimple.PlayOneShotEffect((AudioClip?)null, false, 0.2f));
        Assert.Equal(2, EffectObjects);
        Assert.Equal(playsBefore, Output.PlayCount);

        // 590 frames are about 9.83 seconds and 602 about 10.03, so the objects must go between
        // the two.
        services.Host.Step(590);
        Assert.Equal(2, EffectObjects);
        services.Host.Step(12);
        Assert.Equal(0, EffectObjects);
    }

    [Fact]
    public void A_name_missing_from_the_folder_plays_nothing_creates_nothing_and_is_logged_once()
    {
        Assert.Null(AudioSystemSimple.PlayOneShotEffect("p15", false, 0.2f));
        Assert.Null(AudioSystemSimple.PlayOneShotEffect("p15", false, 0.2f));

        // Unlike an entry that is not a clip, an unknown name leaves no object behind.
        Assert.Equal(0, EffectObjects);
        Assert.Single(EngineLog.Recent, line => line.Contains("'p15'"));
    }

    [Theory]
    [InlineData(true, true, 1, true)]
    [InlineData(false, true, 0, true)]
    [InlineData(true, false, 1, false)]
    public void Vibration_and_sound_switch_independently(bool vibration, bool music, int taps, bool sound)
    {
        GameUser.Instance.vibration = vibration;
        GameUser.Instance.music = music;

        AudioSystemSimple.PlayVibration();

        // The tap depends on the vibration setting alone and the effect on the music setting
        // alone, so each row with one of them off must leave the other working.
        Assert.Equal(taps, ((CountingHaptics)services.Host.Runtime.haptics).Count);
        Assert.Equal(sound, AudioSystemSimple.PlayOneShotEffect("click", false, 0.2f) != null);
    }
}
