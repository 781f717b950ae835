using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// Plays a recorded run into a runtime: the stored profile, screen, wall clock and native answers first, then frame by
/// frame the host's events, the time scale, the input frame and the frame's length, as the recording saw them. The
/// window and the headless runner both step it.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    private readonly Runtime runtime;
    private readonly ReplayFile file;
    private readonly ReplayNativeHost native;
    private readonly WallClock clock;
    private readonly RunOutcome outcome = new();
    private int next;

    /// <summary>Prepares a fresh runtime (seeded with the header's seed, its scene not loaded yet) for the recording.</summary>
    public ReplayPlayer(Runtime runtime, ReplayFile file)
    {
        this.runtime = runtime;
        this.file = file;
        runtime.MakeCurrent();
        foreach (var (key, value) in file.header.profile) runtime.preferences.SetString(key, value);
        runtime.preferences.Flush();
        file.header.screen.Apply();
        native = new ReplayNativeHost(file.frames.SelectMany(f => f.answers), () => next);
        runtime.nativeHost = native;
        clock = new WallClock(file.header.clock);
    }

    public ReplayFile recording => file;

    public int frames => outcome.frames;

    /// <summary>The first native call that did not match the recording, or null.</summary>
    public string? divergence => native.divergence;

    public bool done => next >= file.frames.Count;

    /// <summary>The real length of the frame last played.</summary>
    public float lastFrameSeconds => next > 0 ? file.frames[next - 1].dt : 0f;

    /// <summary>Runs the next recorded frame; false when none is left.</summary>
    public bool Step(Action? render)
    {
        if (done) return false;
        var f = file.frames[next++];
        runtime.MakeCurrent();
        f.screen?.Apply();
        foreach (var e in f.events) Apply(e);
        if (f.clock is long now) clock.now = now;
        if (f.timeScale is float scale) Time.timeScale = scale;
        f.FillInput(runtime.NextInput);
        runtime.Tick(f.dt, render);
        outcome.AfterFrame();
        return true;
    }

    /// <summary>How the replay ended so far: frames, outcome and the digest of the roles now.</summary>
    public ReplayEnd End()
    {
        runtime.MakeCurrent();
        return outcome.End(runtime);
    }

    private void Apply(ReplayEvent e)
    {
        switch (e.kind)
        {
            case ReplayEvent.Kind.Pause:
                runtime.SendApplicationPause(e.paused);
                break;
            case ReplayEvent.Kind.Settings:
                GameCalls.OpenSettings();
                break;
            case ReplayEvent.Kind.Message:
                Application.PostMessage(e.target, e.method, e.text);
                break;
        }
    }

    public void Dispose() => clock.Dispose();
}
