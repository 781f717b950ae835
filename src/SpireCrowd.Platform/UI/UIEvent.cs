namespace SpireCrowd.Platform;

/// <summary>
/// An interface event such as a button's click. Saved calls (<see cref="AddPersistentListener(EngineObject, string)"/>) travel with a template and
/// are remapped in its clones; listeners added at run time (<see cref="AddListener"/>) belong to this instance only.
/// Invoking runs the saved calls, then the run-time listeners, in the order they were added.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    [SerializeField] private List<PersistentCall> _persistentCalls = new();

    // Run-time listeners are never saved: a clone starts without them.
    private List<Action>? listeners;
    private Action[] snapshot = [];
    private bool snapshotStale;

    public int persistentCallCount => _persistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => _persistentCalls[index];

    public EngineObject? GetPersistentTarget(int index) => _persistentCalls[index].target;

    public string GetPersistentMethodName(int index) => _persistentCalls[index].methodName;

    /// <summary>Saves a call of <paramref name="methodName"/>() on <paramref name="target"/>.</summary>
    public PersistentCall AddPersistentListener(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        var call = new PersistentCall { target = target, methodName = methodName };
        _persistentCalls.Add(call);
        return call;
    }

    public void AddPersistentListener(EngineObject target, string methodName, bool argument)
        => Configure(AddPersistentListener(target, methodName), PersistentArgument.Bool).boolArgument = argument;

    public void AddPersistentListener(EngineObject target, string methodName, int argument)
        => Configure(AddPersistentListener(target, methodName), PersistentArgument.Int).intArgument = argument;

    public void AddPersistentListener(EngineObject target, string methodName, float argument)
        => Configure(AddPersistentListener(target, methodName), PersistentArgument.Float).floatArgument = argument;

    public void AddPersistentListener(EngineObject target, string methodName, string argument)
        => Configure(AddPersistentListener(target, methodName), PersistentArgument.String).stringArgument = argument;

    private static PersistentCall Configure(PersistentCall call, PersistentArgument kind)
    {
        call.argument = kind;
        return call;
    }

    public void RemovePersistentListeners() => _persistentCalls.Clear();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (listeners ??= new()).Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners is null || !listeners.Remove(listener)) return;
        snapshotStale = true;
    }

    /// <summary>Removes the run-time listeners; saved calls stay.</summary>
    public void RemoveAllListeners()
    {
        if (listeners is null || listeners.Count == 0) return;
        listeners.Clear();
        snapshotStale = true;
    }

    public int listenerCount => listeners?.Count ?? 0;

    public void Invoke()
    {
        // Both lists may change while they run (a listener that removes itself); each call sees the lists as they were.
        int saved = _persistentCalls.Count;
        for (int i = 0; i < saved && i < _persistentCalls.Count; i++) _persistentCalls[i].Invoke();
        if (snapshotStale)
        {
            snapshot = listeners is null ? [] : listeners.ToArray();
            snapshotStale = false;
        }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++) run[i]();
    }
}
