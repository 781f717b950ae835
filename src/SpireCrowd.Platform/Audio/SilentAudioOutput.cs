namespace SpireCrowd.Platform;

/// <summary>The headless output: plays nothing, but counts what it was asked to play so tests can check it.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public int PlayCount { get; private set; }

    public int OneShotCount { get; private set; }

    public int StopCount { get; private set; }

    public AudioClip? LastClip { get; private set; }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        LastClip = clip;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        OneShotCount++;
        LastClip = clip;
    }

    public void Stop(AudioSource source) => StopCount++;

    public void SetParameters(AudioSource source, float volume, bool loop) { }
}
