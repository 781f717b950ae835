namespace SpireCrowd.Platform;

// STUB: replaced by the audio work.
public interface IAudioOutput
{
}

public sealed class SilentAudioOutput : IAudioOutput
{
}
