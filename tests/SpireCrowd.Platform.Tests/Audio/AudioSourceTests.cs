/*
 * Checks when an audio source counts as playing and what it passes to the audio output. Speaker
 * builds a source and steps once so that it is alive, then tests play it and step the host in
 * frames of 0.1 s. The silent output makes no sound but counts plays, one-shots and stops, and
 * those counts add up over a test. Expected times stay clear of the exact end of a clip, so
 * rounding cannot decide a result.
 */
namespace SpireCrowd.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameTime = 0.1f };

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Also asserts that the headless runtime uses the silent output, since the counters exist on
    /// that type.
    /// </summary>
    private SilentAudioOutput Output => Assert.IsType<SilentAudioOutput>(host.Runtime.audioOutput);

    /// <summary>Half a second of silence at 1 kHz.</summary>
    private static AudioClip HalfSecond() => AudioClip.Create("blip", new float[500], 1, 1000);

    /// <summary>
    /// The clip and flags are set inside the build callback, after the component is added. The
    /// play-on-awake test depends on the source starting only once they are in place.
    /// </summary>
    private AudioSource Speaker(AudioClip? clip, bool playOnAwake = false, bool loop = false)
    {
        AudioSource source = null!;
        host.Build(() =>
        {
            var go = new GameObject("speaker");
            source = go.AddComponent<AudioSource>();
            source.clip = clip;
            source.playOnAwake = playOnAwake;
            source.loop = loop;
        });
        host.Step();
        return source;
    }

    [Fact]
    public void Plays_for_the_clip_length_in_game_time()
    {
        var source = Speaker(HalfSecond());
        Assert.False(source.isPlaying);

        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(1, Output.PlayCount);
        // The clip lasts 0.5 s: after 0.4 s it still plays, and after 0.6 s it has ended.
        host.Step(4);
        Assert.True(source.isPlaying);
        host.Step(2);
        Assert.False(source.isPlaying);

        // Playing again restarts the timeline.
        source.Play();
        host.Step(4);
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// 20 frames would be 2 s, four times the clip, but at time scale 0 none of it counts. The 6
    /// frames after resuming then cover the full 0.5 s.
    /// </summary>
    [Fact]
    public void Paused_game_time_holds_the_sound()
    {
        var source = Speaker(HalfSecond());
        source.Play();
        Time.timeScale = 0f;
        host.Step(20);
        Assert.True(source.isPlaying);
        Time.timeScale = 1f;
        host.Step(6);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_loop_plays_until_turned_off_then_finishes_its_pass()
    {
        var source = Speaker(HalfSecond(), loop: true);
        source.Play();
        host.Step(32);
        Assert.True(source.isPlaying);

        // 3.2 s after Play: the current pass ends 0.3 s later.
        source.loop = false;
        // Passes end at multiples of 0.5 s, so the one running at 3.2 s ends at 3.5 s: still
        // playing at 3.4 s, finished at 3.6 s.
        host.Step(2);
        Assert.True(source.isPlaying);
        host.Step(2);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Each way of ending must add exactly one stop to the output's count, hence 1 to 4. The source
    /// is played again before each, as enabling it does not start it here.
    /// </summary>
    [Fact]
    public void Stop_disable_and_destroy_end_playback_through_the_output()
    {
        var source = Speaker(HalfSecond(), loop: true);
        source.Play();
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(1, Output.StopCount);

        source.Play();
        source.enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal(2, Output.StopCount);

        source.enabled = true;
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Equal(3, Output.StopCount);

        source.gameObject.SetActive(true);
        source.Play();
        EngineObject.Destroy(source.gameObject);
        // Destruction is carried out by the frame, so the step is needed before checking.
        host.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(4, Output.StopCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_comes_alive()
    {
        var source = Speaker(HalfSecond(), playOnAwake: true);
        Assert.True(source.isPlaying);
        Assert.Equal(1, Output.PlayCount);
        Assert.Same(source.clip, Output.LastClip);
    }

    /// <summary>
    /// A source without a clip still reports playing while any one-shot runs. The long one covers 0
    /// to 1 s and the short one 0.3 to 0.8 s, so at 0.9 s only the long one is left and at 1.1 s
    /// neither.
    /// </summary>
    [Fact]
    public void One_shots_count_as_playing_and_overlap()
    {
        var source = Speaker(null);
        var longer = AudioClip.Create("long", new float[1000], 1, 1000);
        source.PlayOneShot(longer, 0.5f);
        host.Step(3);
        source.PlayOneShot(HalfSecond());
        Assert.Equal(2, Output.OneShotCount);
        host.Step(6);
        Assert.True(source.isPlaying);
        host.Step(2);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The output counters are shared by both speakers, so a sum of 0 shows that no request from
    /// either got through. The inactive case also leaves a log line naming the object.
    /// </summary>
    [Fact]
    public void Nothing_plays_without_a_clip_or_on_an_inactive_object()
    {
        var empty = Speaker(null);
        empty.Play();
        Assert.False(empty.isPlaying);

        var source = Speaker(HalfSecond());
        source.gameObject.SetActive(false);
        source.Play();
        source.PlayOneShot(HalfSecond());
        Assert.False(source.isPlaying);
        Assert.Equal(0, Output.PlayCount + Output.OneShotCount);
        Assert.Contains(EngineLog.Recent, l => l.Contains("cannot play the disabled or inactive source on speaker"));
    }

    /// <summary>
    /// Assigning another clip ends playback and does not start the new one.
    /// </summary>
    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var source = Speaker(HalfSecond());
        source.Play();
        source.clip = AudioClip.Create("other", new float[100], 1, 1000);
        Assert.False(source.isPlaying);
        Assert.Equal(1, Output.StopCount);
    }

    /// <summary>
    /// NaN needs its own handling, because a plain clamp would let it through; it must become
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_between_zero_and_one(float set, float expected)
    {
        var source = Speaker(null);
        source.volume = set;
        Assert.Equal(expected, source.volume);
    }
}
