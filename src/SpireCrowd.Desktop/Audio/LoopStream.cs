using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// A looping clip played through one of raylib's audio streams, as its music streams are: the clip's samples are fed
/// a buffer at a time from the frame loop, running from the loop's end straight into its start, so the loop joins
/// sample to sample (a sound restarted once a frame leaves a gap at every turn).
/// </summary>
public sealed unsafe class LoopStream : IDisposable
{
    /// <summary>Frames per buffer: a third of a second at 22 kHz rides out a long frame (a scene load) without a gap.</summary>
    public const int BufferFrames = 8192;

    private readonly AudioClip clip;
    private readonly float[] scratch;
    private readonly AudioStream stream;
    private int position;
    private bool ending;
    // Buffers handed over since the last pass ended: the device is done with that pass once it asks for a second.
    private int afterEnd = -1;

    public LoopStream(AudioClip clip)
    {
        this.clip = clip;
        scratch = new float[BufferFrames * clip.channels];
        // raylib sizes a stream's buffers from this default when it is made; 0 gives later streams its own size back.
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
    }

    public AudioClip Clip => clip;

    public bool Valid => Raylib.IsAudioStreamValid(stream) && clip.samples > 0;

    /// <summary>True once a loop let go (its loop flag cleared) has played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>Starts from the top at <paramref name="volume"/>.</summary>
    public void Play(float volume)
    {
        Raylib.StopAudioStream(stream);
        position = 0;
        ending = false;
        afterEnd = -1;
        Finished = false;
        Raylib.SetAudioStreamVolume(stream, volume);
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(stream, volume);

    /// <summary>Looping off lets the current pass play out, as the engine's sources do.</summary>
    public void SetLooping(bool loop)
    {
        if (!loop) ending = true;
    }

    public void Stop() => Raylib.StopAudioStream(stream);

    /// <summary>Once a frame: refills every buffer the device has played.</summary>
    public void Feed()
    {
        if (Finished) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            if (afterEnd >= 0 && ++afterEnd >= 2)
            {
                Finished = true;
                return;
            }
            if (afterEnd >= 0) scratch.AsSpan().Clear();
            else Fill();
            fixed (float* p = scratch) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    private void Fill()
    {
        if (Copy(clip.data, clip.channels, ref position, scratch, ending)) afterEnd = 0;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the clip's frames from <paramref name="position"/> on, running from its end
    /// into its start; on the <paramref name="lastPass"/> the clip's end is followed by silence instead, and the
    /// answer is true once that end is in the buffer.
    /// </summary>
    public static bool Copy(ReadOnlySpan<float> clip, int channels, ref int position, Span<float> into, bool lastPass)
    {
        int frames = clip.Length / channels;
        int wanted = into.Length / channels;
        int written = 0;
        while (written < wanted)
        {
            int take = Math.Min(wanted - written, frames - position);
            clip.Slice(position * channels, take * channels).CopyTo(into[(written * channels)..]);
            written += take;
            position += take;
            if (position < frames) continue;
            position = 0;
            if (!lastPass) continue;
            into[(written * channels)..].Clear();
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
