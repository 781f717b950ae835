namespace SpireCrowd.Platform;

/// <summary>
/// The sound device as a host provides it. The engine keeps the timeline (<see cref="AudioSource.isPlaying"/>)
/// itself, so an output only has to make noise; each source plays at most one main clip plus any one-shots.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> as the source's main sound, replacing whatever it played before.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);

    /// <summary>Plays a clip over the main sound; several may overlap.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Silences the main sound and the one-shots of the source.</summary>
    void Stop(AudioSource source);

    /// <summary>The source's volume or loop flag changed while it was playing.</summary>
    void SetParameters(AudioSource source, float volume, bool loop);
}
