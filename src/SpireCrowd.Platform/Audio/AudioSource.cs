namespace SpireCrowd.Platform;

/// <summary>
/// Plays clips through the runtime's audio output. Whether it is playing follows game time: from
/// <see cref="Play"/> until the clip's length has passed (forever when looping), or until stopped,
/// disabled or destroyed; one-shots count too. So headless runs see the same timeline as the desktop.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _playOnAwake = true;

    private bool playing;
    private float playStart;
    private float playLength;
    private float oneShotsEnd = float.NegativeInfinity;
    private bool outputBusy;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            // A new clip ends the old one's playback.
            if (playing) Stop();
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (outputBusy) Runtime.Current.audioOutput.SetParameters(this, _volume, _loop);
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            if (playing && !value && playLength > 0f)
            {
                // Let the current pass run out instead of stopping mid-loop.
                float elapsed = Now - playStart;
                playStart = Now - elapsed % playLength;
            }
            _loop = value;
            if (outputBusy) Runtime.Current.audioOutput.SetParameters(this, _volume, _loop);
        }
    }

    /// <summary>Starts the clip whenever the source is enabled.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool isPlaying
    {
        get
        {
            if (isDestroyed) return false;
            float now = Now;
            if (playing && (_loop || now < playStart + playLength)) return true;
            return now < oneShotsEnd;
        }
    }

    private static float Now => Runtime.Current.time.time;

    public void Play()
    {
        if (!CanPlay()) return;
        var c = _clip;
        if (c == null) return;
        playing = true;
        playStart = Now;
        playLength = c!.length;
        outputBusy = true;
        Runtime.Current.audioOutput.Play(this, c, _volume, _loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            EngineLog.Warn($"audio: PlayOneShot on {name} was given no clip");
            return;
        }
        if (!CanPlay()) return;
        oneShotsEnd = MathF.Max(oneShotsEnd, Now + clip.length);
        outputBusy = true;
        Runtime.Current.audioOutput.PlayOneShot(this, clip, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    public void Stop()
    {
        playing = false;
        oneShotsEnd = float.NegativeInfinity;
        if (!outputBusy) return;
        outputBusy = false;
        Runtime.Current.audioOutput.Stop(this);
    }

    private bool CanPlay()
    {
        if (isDestroyed) return false;
        if (isActiveAndEnabled) return true;
        EngineLog.Warn($"audio: cannot play the disabled or inactive source on {name}");
        return false;
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
