namespace SpireCrowd.Platform;

/// <summary>
/// The engine's one runtime: it owns the scene roots, the per-frame lists, timers, routines, physics,
/// input, scenes and the services a host plugs in. One frame (<see cref="Tick"/>) runs, in order:
/// physics steps and contact messages, host messages, input, start hooks, update hooks,
/// timed calls and routines waiting for a frame or for time, late update, render (host),
/// routines waiting for the end of the frame, destroys, then a pending scene load.
/// Adds and removes made during a phase are applied so that the lists being walked never shift.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;

    /// <summary>The runtime the static facades (Time, Input, SceneManager, ...) talk to; set by a host.</summary>
    public static Runtime Current
    {
        get => _current ?? throw new InvalidOperationException("No runtime: create a host (HeadlessHost or the desktop host) first.");
        internal set => _current = value;
    }

    internal static bool HasCurrent => _current is not null;

    internal static void ClearCurrent(Runtime runtime)
    {
        if (ReferenceEquals(_current, runtime)) _current = null;
    }

    private readonly List<GameObject> roots = new();
    private readonly UpdateList updates = new();
    private readonly UpdateList lateUpdates = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBuffer = new();
    // Room for the destroys of a busy frame (a fight's dead, the effects that end), so queueing them allocates nothing.
    private readonly List<EngineObject> destroyQueue = new(64);

    internal readonly TimerQueue timers = new();
    internal readonly RoutineRunner routines = new();
    internal readonly TimeState time = new();
    internal readonly SceneRegistry scenes;
    internal readonly MessageQueue messages = new();
    internal readonly InputState input = new();
    internal PhysicsSystem physics;
    internal readonly UISystem ui = new();
    internal readonly AnimatorSystem animators = new();
    internal readonly RenderRegistry rendering = new();
    internal int hookSuspend;

    /// <summary>Set by the benchmark to learn where frames allocate; null otherwise.</summary>
    internal AllocationProbe? allocationProbe;

    /// <summary>The generator behind <see cref="Rand"/>; each runtime has its own.</summary>
#pragma warning disable RS0030 // Rand's generator, held per runtime
    internal System.Random random;
#pragma warning restore RS0030

    public PlatformSettings settings { get; }
    public IAudioOutput audioOutput { get; set; } = new SilentAudioOutput();
    public IHaptics haptics { get; set; } = new CountingHaptics();
    public INativeHost? nativeHost { get; set; }
    public IPreferenceStore preferences { get; set; }
    public ResourceLoader resources { get; }

    /// <summary>Interface canvases, in creation order; the renderer and the pointer test walk them.</summary>
    internal readonly List<Canvas> canvases = new();

    /// <summary>A new runtime, made current at once; a host owns it and drives its frames.</summary>
    public Runtime(PlatformSettings settings)
    {
        _current = this;
        this.settings = settings;
#pragma warning disable RS0030 // Rand's generator, seeded from the settings
        random = settings.Seed is int seed ? new System.Random(seed) : new System.Random();
#pragma warning restore RS0030
        scenes = new SceneRegistry(this);
        physics = new PhysicsSystem();
        preferences = new FilePreferenceStore(settings.DataFolder);
        resources = new ResourceLoader(settings.AssetsFolder);
        EngineLog.Open(settings.DataFolder, settings.LogToConsole);
    }

    /// <summary>Makes this the runtime the static facades talk to (hosts call it before each frame).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Registers the code that builds a scene under its build index.</summary>
    public void RegisterScene(int buildIndex, string name, Action build) => scenes.Register(buildIndex, name, build);

    /// <summary>Builds a registered scene now (game code's <see cref="SceneManager.LoadScene"/> waits for the end of the frame instead).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _current = this;
        scenes.LoadNow(buildIndex);
    }

    /// <summary>The host's input for the next frame.</summary>
    public InputFrame NextInput => input.next;

    /// <summary>The scene roots, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    internal void RegisterRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void UnregisterRoot(GameObject go) => roots.Remove(go);

    internal void Register(Component c)
    {
        if (!c.started && !c.pendingStart)
        {
            c.pendingStart = true;
            pendingStart.Add(c);
        }
        if (HookTable.Has(c, HookSet.Update)) updates.Add(c, ref c.updateSlot);
        if (HookTable.Has(c, HookSet.LateUpdate)) lateUpdates.Add(c, ref c.lateUpdateSlot);
    }

    internal void Unregister(Component c)
    {
        updates.Remove(ref c.updateSlot);
        lateUpdates.Remove(ref c.lateUpdateSlot);
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds; <paramref name="render"/> is the host's draw step.</summary>
    public void Tick(float frameSeconds, Action? render = null)
    {
        Runtime.Current = this;
        // The count moves at the start, so anything done between frames belongs to the next frame.
        time.frameCount++;
        time.Advance(frameSeconds);

        var probe = allocationProbe;
        probe?.Begin();
        physics.Step(time.deltaTime);
        probe?.End("physics");
        messages.Deliver();
        probe?.End("messages");
        input.BeginFrame();
        ui.ProcessPointer();
        probe?.End("input");

        RunStarts();
        probe?.End("start");

        for (int i = 0, n = updates.Count; i < n; i++)
        {
            var c = updates[i];
            if (c is not null && c.started && c.isActiveAndEnabled)
            {
                c.Update();
                probe?.End("update", c.GetType());
            }
        }

        timers.Run(time.time);
        probe?.End("timers");
        routines.ResumeFrameAndTime(time.time, time.realtimeSinceStartup);
        probe?.End("routines");

        animators.Evaluate(time.deltaTime);
        probe?.End("animators");

        for (int i = 0, n = lateUpdates.Count; i < n; i++)
        {
            var c = lateUpdates[i];
            if (c is not null && c.started && c.isActiveAndEnabled)
            {
                c.LateUpdate();
                probe?.End("lateUpdate", c.GetType());
            }
        }

        render?.Invoke();
        probe?.End("render");

        routines.ResumeEndOfFrame();
        probe?.End("endOfFrame");
        RunDestroys();
        probe?.End("destroys");
        preferences.EndOfFrame();
        probe?.End("preferences");
        updates.Compact();
        lateUpdates.Compact();
        scenes.ApplyPendingLoad();
        probe?.End("scenes");
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBuffer)
        {
            c.pendingStart = false;
            if (c.started || c.isDestroyed) continue;
            if (!c.isActiveAndEnabled) continue; // OnEnable puts it back in the list
            c.started = true;
            if (HookTable.Has(c, HookSet.Start)) c.Start();
        }
        startBuffer.Clear();
    }

    internal void Destroy(EngineObject obj)
    {
        if (obj.isDestroyPending) return;
        obj.isDestroyPending = true;
        destroyQueue.Add(obj);
    }

    private void RunDestroys()
    {
        // Destroy hooks may queue more destroys; they run in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.Detach(c);
                break;
            default:
                obj.isDestroyed = true;
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.activeInHierarchy) Lifecycle.Deactivate(go);
        RunDestroyHooks(go);
        go.transform.DetachForDestroy();
    }

    private void RunDestroyHooks(GameObject go)
    {
        go.isDestroyed = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++) RunDestroyHooks(children[i].gameObject);
    }

    private void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        Lifecycle.Disable(c);
        timers.Cancel(c, null);
        routines.StopAll(c);
        if (c.awoken && HookTable.Has(c, HookSet.OnDestroy)) c.OnDestroy();
        c.isDestroyed = true;
        if (c is MeshRenderer) rendering.Destroyed();
    }

    /// <summary>Ends the runtime: pending preference writes reach the disk and the physics world is freed.</summary>
    public void Shutdown()
    {
        preferences.Flush();
        physics.Dispose();
        ClearCurrent(this);
    }

    /// <summary>Sends the application-pause hook to every active component (the host calls it on focus loss and on close).</summary>
    public void SendApplicationPause(bool paused)
    {
        var buffer = new List<Component>();
        var all = new List<Component>();
        // Each call clears the buffer, so every root's components are gathered before any hook runs.
        foreach (var root in roots.ToArray())
        {
            root.GetComponentsInChildren(false, buffer);
            all.AddRange(buffer);
        }
        foreach (var c in all)
            if (c.isActiveAndEnabled && HookTable.Has(c, HookSet.OnApplicationPause)) c.OnApplicationPause(paused);
        preferences.Flush();
    }

    /// <summary>Destroys every root that is not kept across loads, at once (scene unload).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var root in roots.ToArray())
            if (!root.keepAcrossLoads) DestroyNow(root);
        destroyQueue.RemoveAll(o => o.isDestroyed);
    }

    /// <summary>Builds objects with hooks held back, then wakes every new root in creation order.</summary>
    internal void BuildWithHooksHeld(Action build)
    {
        hookSuspend++;
        try { build(); }
        finally { hookSuspend--; }
        if (hookSuspend > 0) return;
        // Waking is idempotent, so walking every root also reaches objects built under existing ones.
        foreach (var root in roots.ToArray())
            if (root.activeInHierarchy) Lifecycle.Activate(root);
    }
}
