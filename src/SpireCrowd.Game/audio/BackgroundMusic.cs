namespace SpireCrowd.Game;

/// <summary>
/// Plays the background loops: the start screen's, the climb's and the battle's, one looping source each, at the
/// levels <see cref="MusicMix"/> gives. The first copy lives for the process, so the music runs on across the scene
/// reload between runs; copies from later loads stay idle.
/// </summary>
public sealed class BackgroundMusic : Component
{
    public static readonly string[] TrackNames = ["bgm_start", "bgm_climb", "bgm_battle"];

    public static BackgroundMusic? instance;

    [NonSerialized] public AudioSource[] sources = [];
    [NonSerialized] public MusicMix mix = new();

    private readonly AudioClip?[] clips = new AudioClip?[MusicMix.TrackCount];

    protected override void Awake()
    {
        if (instance) return;
        DontDestroyOnLoad(gameObject);
        instance = this;
        sources = new AudioSource[MusicMix.TrackCount];
        for (int t = 0; t < sources.Length; t++)
        {
            var source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = true;
            sources[t] = source;
        }
    }

    /// <summary>The loop wanted now: the crowd's state in the loaded scene, the start screen's without one.</summary>
    public static MusicTrack Wanted()
    {
        var game = Game.mainGame;
        var crowd = game ? game!.player : null;
        return crowd ? MusicChoice.For(crowd!.mStatus, crowd.isBattling) : MusicTrack.START;
    }

    protected override void Update()
    {
        if (instance != this) return;
        mix.Step(Time.unscaledDeltaTime, Wanted(), GameUser.Instance.music, AudioSystemSimple.EffectsPlaying);
        for (int t = 0; t < sources.Length; t++)
        {
            var source = sources[t];
            float gain = mix.Gain((MusicTrack)t);
            if (gain <= 0f)
            {
                if (source.isPlaying) source.Stop();
                continue;
            }
            source.volume = gain;
            if (source.isPlaying) continue;
            var clip = Clip(t);
            if (clip == null) continue;
            source.clip = clip;
            source.Play();
        }
    }

    // Looked up when first played: the sounds are indexed by the start-up, which may run after this wakes.
    private AudioClip? Clip(int track)
    {
        if (clips[track] != null) return clips[track];
        if (AudioSystemSimple.allMusic.TryGetValue(TrackNames[track], out var asset) && asset is AudioClip clip) clips[track] = clip;
        return clips[track];
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetForTests() => instance = null;
}
