namespace SpireCrowd.Platform;

/// <summary>
/// Base of every component. The runtime calls the hooks below; override only those you need
/// (a type is registered for per-frame calls only when it overrides them).
///
/// Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><c>Awake</c> once, when the object is first active in the hierarchy (even if the component is disabled).</item>
/// <item><c>OnEnable</c> each time the component becomes enabled on an active object (right after Awake the first time).</item>
/// <item><c>Start</c> once, in the start phase of the next frame (before its first Update), if still enabled.</item>
/// <item><c>Update</c> then <c>LateUpdate</c> every frame while enabled and active.</item>
/// <item><c>OnDisable</c> when disabled, deactivated or destroyed while enabled.</item>
/// <item><c>OnDestroy</c> once, when the component or its object is destroyed (only if it was awake).</item>
/// </list>
/// Contact hooks run between frames, before input. <c>OnApplicationPause</c> runs when the host pauses or closes.
/// Enable and disable hooks fire only on a real change.
/// </summary>
public abstract class Component : EngineObject
{
    [SerializeField] private bool _enabled = true;

    // Lifecycle bookkeeping, owned by Lifecycle and Runtime.
    internal bool awoken;
    internal bool enableHookCalled;
    internal bool started;
    internal bool pendingStart;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal HookSet hooks;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    /// <summary>Enabled components on active objects get their per-frame hooks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (isDestroyed || gameObject is null || !gameObject.activeInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && gameObject.activeInHierarchy;

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    // Timed calls and routines.

    /// <summary>Calls the method of this component named <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => Runtime.Current.timers.Add(this, methodName, time);

    public void CancelInvoke(string methodName) => Runtime.Current.timers.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Current.timers.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.timers.IsPending(this, methodName);

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Runtime.Current.routines.Start(this, routine, null);

    /// <summary>Starts the routine method named <paramref name="methodName"/>, so it can be stopped by that name.</summary>
    public Coroutine StartCoroutine(string methodName) => Runtime.Current.routines.Start(this, MethodCache.InvokeRoutine(this, methodName), methodName);

    /// <summary>Starts a routine under a name, so <see cref="StopCoroutine(string)"/> can find it.</summary>
    public Coroutine StartCoroutine(string name, System.Collections.IEnumerator routine) => Runtime.Current.routines.Start(this, routine, name);

    /// <summary>
    /// Starts a routine under a name without handing out a handle to it: the engine reuses its bookkeeping once it
    /// has ended, so a routine started many times a second allocates nothing. Stop it by its name.
    /// </summary>
    public void RunCoroutine(string name, System.Collections.IEnumerator routine) => Runtime.Current.routines.Run(this, routine, name);

    /// <summary>
    /// Makes room ahead for <paramref name="count"/> routines started with <see cref="RunCoroutine"/> running at once,
    /// as a crowd's strikes do when a fight begins; starting them later only reuses that bookkeeping.
    /// </summary>
    public static void PrepareRoutines(int count) => Runtime.Current.routines.Prepare(count);

    public void StopCoroutine(string name) => Runtime.Current.routines.Stop(this, name);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Current.routines.Stop(routine);
    }
}
