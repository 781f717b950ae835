using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// A host without window or sound: builds scenes, feeds scripted input and steps frames of a fixed length,
/// so a run is repeatable and as fast as the CPU allows. By default it works in a temporary data folder
/// that is removed on dispose.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly TempFolder? tempFolder;
    private readonly PointerTranslator pointer = new();
    private bool pointerHeld;
    private Vector2 pointerPosition;

    public Runtime Runtime { get; }

    /// <summary>Seconds per frame; 1/60 unless a test wants another rate.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Called between update and end of frame, where a window host draws.</summary>
    public Action? Render { get; set; }

    public HeadlessHost(PlatformSettings? settings = null)
    {
        if (settings is null)
        {
            tempFolder = new TempFolder("host");
            settings = new PlatformSettings { DataFolder = tempFolder.Path, LogToConsole = false };
        }
        Runtime = new Runtime(settings);
        Runtime.Current = Runtime;
    }

    public PlatformSettings Settings => Runtime.settings;

    public void RegisterScene(int buildIndex, string name, Action build) => Runtime.RegisterScene(buildIndex, name, build);

    /// <summary>Builds a registered scene at once (a load requested by game code waits for the end of the frame instead).</summary>
    public void LoadScene(int buildIndex)
    {
        Runtime.LoadSceneNow(buildIndex);
    }

    /// <summary>Creates objects with creation hooks held until <paramref name="build"/> returns, as a scene load does.</summary>
    public void Build(Action build)
    {
        Runtime.Current = Runtime;
        Runtime.BuildWithHooksHeld(build);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Current = Runtime;
            pointer.Fill(Runtime.input.next, pointerHeld, pointerPosition);
            Runtime.Tick(FrameTime, Render);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses the pointer (mouse and touch 0) at a screen position, from the next frame on.</summary>
    public void PointerDown(Vector2 position)
    {
        pointerHeld = true;
        pointerPosition = position;
    }

    public void PointerMove(Vector2 position) => pointerPosition = position;

    public void PointerUp() => pointerHeld = false;

    public void Dispose()
    {
        Runtime.Shutdown();
        tempFolder?.Dispose();
    }
}
