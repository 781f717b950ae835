/*
 * Turns a source's play, stop and volume calls into raylib sounds, and owns the sound device from
 * TryOpen until Dispose. A source has at most one main sound, kept either in mains or in loops,
 * while its one-shots run beside it in oneShots. Take and TakeLoop hand out a pooled or new
 * player, and Give and StopMain put it back under its clip. Update has to run every frame, since
 * it alone refills the looping streams and collects sounds that ended by themselves. The mix
 * limiter is the one part that works on the audio thread.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Plays audio sources through raylib's device. Each clip is uploaded once; every voice playing it is an alias of that
/// upload, taken from a small pool, so bursts of one-shots overlap without copying samples. Looping main sounds (the
/// music) play through streams (<see cref="LoopStream"/>) fed from <see cref="Update"/>, so they join without a gap.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Counts idle and playing voices together; with all 12 of a clip's voices playing, a further
    /// request for it is dropped, not queued.
    /// </summary>
    private const int MaxVoicesPerClip = 12;

    // raylib mixes in stereo floats; its device runs at the usual 48 kHz unless told otherwise.
    private const int MixChannels = 2;
    /// <summary>
    /// Static because the unmanaged callback LimitMix has no instance to reach it through. The rate
    /// only sets the recovery: 0.2 s at 48000 is a time constant of 9600 frames.
    /// </summary>
    private static readonly MixLimiter limiter = new(48000);

    /// <summary>
    /// A voice is in one place at a time: a pool in idle, mains or oneShots. Its alias stays bound
    /// to its clip for life, so it only ever returns to that clip's pool.
    /// </summary>
    private sealed class Voice
    {
        public AudioSource source = null!;
        public AudioClip clip = null!;
        public Sound sound;
        public bool loop;
    }

    /// <summary>
    /// The maps compare by reference, so an Equals defined on clips or sources plays no part in the
    /// lookup.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Voice>> idle = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Voices made per clip, not voices playing: the number rises in Take and does not fall when a
    /// voice goes idle.
    /// </summary>
    private readonly Dictionary<AudioClip, int> voiceCounts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> mains = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> oneShots = new(64);
    private readonly List<AudioSource> finished = new(16);
    private readonly Dictionary<AudioSource, LoopStream> loops = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<LoopStream>> idleLoops = new(ReferenceEqualityComparer.Instance);

    /// <summary>Opens the default device; null when there is none, and the game runs silent.</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        // Has to come before InitAudioDevice, whose probing prints the messages. The answer is
        // ignored, as a false only leaves them visible.
        AlsaErrors.Silence();
        // raylib's own failure line would repeat ours below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.AttachAudioMixedProcessor(&LimitMix);
            return new RaylibAudioOutput();
        }
        EngineLog.Warn("audio: no sound device could be opened; the game runs silently");
        return null;
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        // Clearing the old main sound first keeps the source out of both maps at once, and lets
        // Take reuse the voice just freed if the clip is the same.
        StopMain(source);
        if (loop)
        {
            var stream = TakeLoop(clip);
            if (stream is null) return;
            stream.Play(volume);
            loops[source] = stream;
            return;
        }
        var v = Take(clip);
        if (v is null) return;
        v.source = source;
        v.loop = loop;
        // Set before playing, because a pooled alias still carries its last user's volume.
        Raylib.SetSoundVolume(v.sound, volume);
        Raylib.PlaySound(v.sound);
        mains[source] = v;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var v = Take(clip);
        if (v is null) return;
        v.source = source;
        v.loop = false;
        Raylib.SetSoundVolume(v.sound, volume);
        Raylib.PlaySound(v.sound);
        oneShots.Add(v);
    }

    public void Stop(AudioSource source)
    {
        StopMain(source);
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(oneShots[i].source, source)) continue;
            Raylib.StopSound(oneShots[i].sound);
            Give(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    public void SetParameters(AudioSource source, float volume, bool loop)
    {
        // One-shots are not touched and keep the volume they started with. For a stream, loop off
        // lets the pass play out and loop on changes nothing.
        if (loops.TryGetValue(source, out var stream))
        {
            stream.SetVolume(volume);
            stream.SetLooping(loop);
            return;
        }
        if (mains.TryGetValue(source, out var v))
        {
            v.loop = loop;
            Raylib.SetSoundVolume(v.sound, volume);
        }
    }

    /// <summary>Once per frame: restarts loops and returns finished voices to their pools.</summary>
    public void Update()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i].sound)) continue;
            Give(oneShots[i]);
            oneShots.RemoveAt(i);
        }
        finished.Clear();
        foreach (var (source, v) in mains)
        {
            if (Raylib.IsSoundPlaying(v.sound)) continue;
            // Play stores only non-looping voices here, so v.loop is true only if SetParameters
            // turned it on later; the clip then restarts at the first frame that finds it ended.
            if (v.loop && source) Raylib.PlaySound(v.sound);
            else finished.Add(source);
        }
        foreach (var (source, stream) in loops)
        {
            stream.Feed();
            // A stream whose source tests false is cut off here at once, whereas a main voice in
            // that state plays to its end.
            if (stream.Finished || !source) finished.Add(source);
        }
        // Done after both walks because StopMain removes entries from the maps being walked.
        for (int i = 0; i < finished.Count; i++) StopMain(finished[i]);
    }

    private void StopMain(AudioSource source)
    {
        if (loops.Remove(source, out var stream))
        {
            stream.Stop();
            if (!idleLoops.TryGetValue(stream.Clip, out var pool))
            {
                pool = new Stack<LoopStream>(1);
                idleLoops[stream.Clip] = pool;
            }
            pool.Push(stream);
        }
        if (!mains.Remove(source, out var v)) return;
        Raylib.StopSound(v.sound);
        Give(v);
    }

    private Voice? Take(AudioClip clip)
    {
        if (idle.TryGetValue(clip, out var pool) && pool.Count > 0) return pool.Pop();
        voiceCounts.TryGetValue(clip, out int count);
        if (count >= MaxVoicesPerClip) return null;
        if (!uploads.TryGetValue(clip, out var upload))
        {
            upload = Upload(clip);
            uploads[clip] = upload;
        }
        // An empty clip's default Sound is cached too, so it is refused here each time without
        // using up the voice count.
        if (upload.FrameCount == 0) return null;
        voiceCounts[clip] = count + 1;
        return new Voice { clip = clip, sound = Raylib.LoadSoundAlias(upload) };
    }

    private LoopStream? TakeLoop(AudioClip clip)
    {
        if (idleLoops.TryGetValue(clip, out var pool) && pool.Count > 0) return pool.Pop();
        var stream = new LoopStream(clip);
        // Fails for a clip without samples or a stream raylib could not make; nothing is
        // remembered, so the next Play tries again.
        if (stream.Valid) return stream;
        stream.Dispose();
        return null;
    }

    private void Give(Voice v)
    {
        v.source = null!;
        if (!idle.TryGetValue(v.clip, out var pool))
        {
            pool = new Stack<Voice>(4);
            idle[v.clip] = pool;
        }
        pool.Push(v);
    }

    private static Sound Upload(AudioClip clip)
    {
        var samples = clip.data;
        if (samples.Length == 0) return default;
        fixed (float* p = samples)
        {
            // The count is in frames, not floats: a stereo clip of 100 frames has 200 floats in
            // data. raylib copies the samples, so the pin need only last for the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Runs on the audio thread over every mixed buffer, before the device turns it into samples.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
        => limiter.Process(new Span<float>(buffer, checked((int)frames * MixChannels)), MixChannels);

    public void Dispose()
    {
        // Detached first, so the audio thread no longer calls LimitMix while the sounds are torn
        // down.
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        foreach (var v in mains.Values) Raylib.StopSound(v.sound);
        foreach (var stream in loops.Values) stream.Dispose();
        foreach (var pool in idleLoops.Values)
            foreach (var stream in pool) stream.Dispose();
        loops.Clear();
        idleLoops.Clear();
        // Aliases go before the uploads below, since they play the upload's own sample memory.
        foreach (var pool in idle.Values)
            foreach (var v in pool) Raylib.UnloadSoundAlias(v.sound);
        foreach (var v in mains.Values) Raylib.UnloadSoundAlias(v.sound);
        foreach (var v in oneShots) Raylib.UnloadSoundAlias(v.sound);
        foreach (var s in uploads.Values)
            if (s.FrameCount > 0) Raylib.UnloadSound(s);
        mains.Clear();
        oneShots.Clear();
        idle.Clear();
        uploads.Clear();
        Raylib.CloseAudioDevice();
    }
}
