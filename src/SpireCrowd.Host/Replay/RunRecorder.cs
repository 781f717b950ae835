using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Records a run as it is played: the host hands it the native host to wrap, its posted messages and its pauses, and
/// runs each of the game's frames through <see cref="Tick"/>, which notes the input frame and whatever else changed
/// outside the game since the last one, runs the frame and writes its line.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private readonly Runtime runtime;
    private readonly ReplayWriter writer;
    private readonly ReplayFrame frame = new();
    private readonly RunOutcome outcome = new();
    private readonly WallClock clock;
    private readonly Func<long> readClock;
    private ScreenShape screen;
    // The time scale as the game left it at the end of its last frame; a change before the next one is the host's.
    private float timeScale;
    private ReplayEnd? ended;
    // A disk that fails mid-run ends the recording, not the game; the file then reads as cut off.
    private bool failed;
    private readonly Action writeFrame;

    private RunRecorder(Runtime runtime, Stream file, string language, Func<long> readClock)
    {
        this.runtime = runtime;
        this.readClock = readClock;
        runtime.MakeCurrent();
        var profile = runtime.preferences is FilePreferenceStore store ? store.Snapshot() : new SortedDictionary<string, string>(StringComparer.Ordinal);
        screen = ScreenShape.Current;
        timeScale = Time.timeScale;
        clock = new WallClock(readClock());
        int seed = runtime.settings.Seed ?? throw new ArgumentException("a recorded run needs a seeded runtime", nameof(runtime));
        writer = new ReplayWriter(file);
        writeFrame = () => writer.Frame(frame);
        writer.Header(new ReplayHeader(ReplayFormat.Version, SpireCrowd.Game.SimulationVersion.Current, seed, runtime.settings.Platform, language, screen, clock.now, profile));
    }

    /// <summary>Starts recording a seeded runtime whose scene is not loaded yet; the clock gives whole Unix seconds.</summary>
    public static RunRecorder Start(string path, Runtime runtime, string language, Func<long>? readClock = null)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        return new RunRecorder(runtime, file, language, readClock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
    }

    /// <summary>The native host the game should talk to: the real one, with its answers noted.</summary>
    public INativeHost Wrap(INativeHost host) => new RecordingNativeHost(host, frame.answers.Add);

    /// <summary>Posts a message to the game (as <see cref="Application.PostMessage"/>) and notes it.</summary>
    public void Post(string target, string method, string text)
    {
        frame.events.Add(ReplayEvent.Message(target, method, text));
        runtime.MakeCurrent();
        Application.PostMessage(target, method, text);
    }

    public void Paused(bool paused) => frame.events.Add(ReplayEvent.Pause(paused));

    public void SettingsOpened() => frame.events.Add(new ReplayEvent(ReplayEvent.Kind.Settings));

    public int frames => outcome.frames;

    /// <summary>Runs one of the game's frames over the input frame the host has filled, and records it.</summary>
    public void Tick(float dt, Action? render)
    {
        runtime.MakeCurrent();
        frame.dt = dt;
        frame.CopyInput(runtime.NextInput);
        var shape = ScreenShape.Current;
        if (shape != screen) frame.screen = screen = shape;
        long now = readClock();
        if (now != clock.now) frame.clock = clock.now = now;
        if (Time.timeScale != timeScale) frame.timeScale = Time.timeScale;
        runtime.Tick(dt, render);
        timeScale = Time.timeScale;
        outcome.AfterFrame();
        if (!failed) Write(writeFrame);
        frame.Clear();
    }

    /// <summary>Writes the closing line (frames, outcome, digest) and closes the file; later calls return the same end.</summary>
    public ReplayEnd Finish()
    {
        if (ended is { } done) return done;
        runtime.MakeCurrent();
        var end = outcome.End(runtime);
        ended = end;
        if (!failed) Write(() => writer.End(end));
        Write(writer.Dispose);
        clock.Dispose();
        return end;
    }

    private void Write(Action write)
    {
        try
        {
            write();
        }
        catch (IOException e)
        {
            if (!failed) EngineLog.Error($"replay: the recording stopped at frame {outcome.frames}: {e.Message}");
            failed = true;
        }
    }

    public void Dispose() => Finish();
}
