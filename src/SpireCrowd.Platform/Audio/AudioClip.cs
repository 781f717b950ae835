namespace SpireCrowd.Platform;

/// <summary>
/// A sound held in memory as interleaved float samples in [-1, 1]; <see cref="samples"/> counts frames
/// (one sample per channel). Loaded from WAV files by <see cref="Resources"/> or made with <see cref="Create"/>.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] sampleData;

    /// <summary>Takes ownership of <paramref name="data"/>.</summary>
    internal AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        sampleData = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>Frames per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Seconds.</summary>
    public float length => (float)((double)samples / frequency);

    /// <summary>The interleaved samples, for the host to upload to its audio device.</summary>
    public ReadOnlySpan<float> data => sampleData;

    /// <summary>A clip from generated samples (interleaved when stereo); the array is copied.</summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (data.Length % channels != 0)
            throw new ArgumentException($"{data.Length} samples do not split into {channels} channels", nameof(data));
        return new AudioClip(name ?? "", (float[])data.Clone(), channels, frequency);
    }
}
