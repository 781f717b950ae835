namespace SpireCrowd.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps its parameter values and the current state with its normalized time.
/// <para>
/// A parameter change takes effect when the animator next evaluates, once per frame after routines and before LateUpdate:
/// the state whose condition parameter changed and now matches is entered at normalized time 0. Setting a value it
/// already has changes nothing, and entering the state already playing does not restart it. So the state (and its
/// length) that a change selects can be read from LateUpdate or the end of that frame on.
/// </para>
/// <para>
/// Normalized time advances by deltaTime × speed / length (speed 0 freezes). A looping state keeps counting past 1; one that
/// does not loop stops at 1, or moves on to its next state with whatever time was left over. Triggers are reset by the
/// evaluation after they were set. Disabling keeps the state and the values.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] private AnimatorController? _controller;

    /// <summary>Playback speed; 1 is normal, 0 holds the pose.</summary>
    public float speed = 1f;

    // Run-time state, not saved: a copy starts from the default state with default values.
    private AnimatorController.Layout? layout;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] changed = [];
    private bool anyChanged;
    private int current = -1;
    private float time;
    private int pendingPlay = -1;
    private float pendingPlayTime;
    private HashSet<string>? warned;

    internal int systemSlot = -1;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            layout = null;
        }
    }

    /// <summary>The state playing since the last evaluation; null before the first one or without a controller.</summary>
    public AnimatorState? currentState => layout is not null && current >= 0 ? layout.states[current] : null;

    public string currentStateName => currentState?.name ?? "";

    /// <summary>Normalized time of <see cref="currentState"/>.</summary>
    public float normalizedTime => time;

    /// <summary>The float parameter "Blend", 0 when the controller has none; a procedural pose mixes by it.</summary>
    public float blend => Bind() && layout!.blendParameter >= 0 ? floats[layout.blendParameter] : 0f;

    protected internal override void OnEnable() => Runtime.Current.animators.Add(this);

    protected internal override void OnDisable() => Runtime.Current.animators.Remove(this);

    /// <summary>A stable 32-bit hash of a name (FNV-1a over its UTF-16 units); the by-hash overloads take it.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (uint)(c & 0xFF)) * 16777619;
                h = (h ^ (uint)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    public void SetInteger(string name, int value) => SetInt(Find(name, AnimatorControllerParameterType.Int), value);

    public void SetInteger(int id, int value) => SetInt(Find(id, AnimatorControllerParameterType.Int), value);

    public int GetInteger(string name) => GetInt(Find(name, AnimatorControllerParameterType.Int));

    public int GetInteger(int id) => GetInt(Find(id, AnimatorControllerParameterType.Int));

    public void SetBool(string name, bool value) => SetInt(Find(name, AnimatorControllerParameterType.Bool), value ? 1 : 0);

    public void SetBool(int id, bool value) => SetInt(Find(id, AnimatorControllerParameterType.Bool), value ? 1 : 0);

    public bool GetBool(string name) => GetInt(Find(name, AnimatorControllerParameterType.Bool)) != 0;

    public bool GetBool(int id) => GetInt(Find(id, AnimatorControllerParameterType.Bool)) != 0;

    public void SetTrigger(string name) => SetInt(Find(name, AnimatorControllerParameterType.Trigger), 1);

    public void SetTrigger(int id) => SetInt(Find(id, AnimatorControllerParameterType.Trigger), 1);

    public void ResetTrigger(string name)
    {
        int p = Find(name, AnimatorControllerParameterType.Trigger);
        if (p >= 0) ints[p] = 0;
    }

    public void SetFloat(string name, float value)
    {
        int p = Find(name, AnimatorControllerParameterType.Float);
        if (p >= 0) floats[p] = value;
    }

    public void SetFloat(int id, float value)
    {
        int p = Find(id, AnimatorControllerParameterType.Float);
        if (p >= 0) floats[p] = value;
    }

    public float GetFloat(string name)
    {
        int p = Find(name, AnimatorControllerParameterType.Float);
        return p >= 0 ? floats[p] : 0f;
    }

    public float GetFloat(int id)
    {
        int p = Find(id, AnimatorControllerParameterType.Float);
        return p >= 0 ? floats[p] : 0f;
    }

    /// <summary>Enters a state by name at the next evaluation, at <paramref name="normalizedTime"/>, even if it is playing already.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bind()) return;
        if (!layout!.stateByName.TryGetValue(stateName, out var index))
        {
            EngineLog.Warn($"animator {name} has no state {stateName}");
            return;
        }
        pendingPlay = index;
        pendingPlayTime = normalizedTime;
    }

    /// <summary>Only layer 0 exists. Before the first evaluation this describes the default state at time 0.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "animators have one layer");
        if (!Bind() || layout!.states.Length == 0) return default;
        int s = current >= 0 ? current : 0;
        var state = layout.states[s];
        return new AnimatorStateInfo(state.name, layout.shortNameHash[s], layout.fullPathHash[s], state.length,
            current >= 0 ? time : 0f, state.loop, speed * state.speed);
    }

    internal void Evaluate(float deltaTime)
    {
        if (!Bind() || layout!.states.Length == 0) return;
        if (current < 0) Enter(0, 0f);
        else Advance(deltaTime);
        if (anyChanged) ApplyChanges();
        if (pendingPlay >= 0)
        {
            Enter(pendingPlay, pendingPlayTime);
            pendingPlay = -1;
        }
    }

    private void Advance(float deltaTime)
    {
        var l = layout!;
        // Each pass can finish a non-looping state and carry the rest of the frame into its next one.
        float seconds = deltaTime;
        for (int guard = 0; guard <= l.states.Length; guard++)
        {
            var state = l.states[current];
            float rate = speed * state.speed;
            if (state.length <= 0f)
            {
                time = state.loop ? 0f : 1f;
                if (!state.loop && rate != 0f && l.nextState[current] >= 0) { Enter(l.nextState[current], 0f); continue; }
                return;
            }
            time += seconds * rate / state.length;
            if (time < 0f) time = state.loop ? time - MathF.Floor(time) : 0f;
            if (state.loop || time < 1f) return;
            int next = l.nextState[current];
            if (next < 0)
            {
                time = 1f;
                return;
            }
            seconds = rate != 0f ? (time - 1f) * state.length / rate : 0f;
            Enter(next, 0f);
            if (seconds <= 0f) return;
        }
    }

    private void ApplyChanges()
    {
        var l = layout!;
        anyChanged = false;
        int chosen = -1;
        for (int s = 0; s < l.states.Length; s++)
        {
            int p = l.conditionParameter[s];
            if (p >= 0 && changed[p] && ints[p] == l.states[s].conditionValue)
            {
                chosen = s;
                break;
            }
        }
        for (int p = 0; p < changed.Length; p++)
        {
            changed[p] = false;
            if (l.types[p] == AnimatorControllerParameterType.Trigger) ints[p] = 0;
        }
        if (chosen >= 0 && chosen != current) Enter(chosen, 0f);
    }

    private void Enter(int state, float normalized)
    {
        current = state;
        time = normalized;
    }

    private void SetInt(int p, int value)
    {
        if (p < 0 || ints[p] == value) return;
        ints[p] = value;
        changed[p] = true;
        anyChanged = true;
    }

    private int GetInt(int p) => p >= 0 ? ints[p] : 0;

    private int Find(string parameter, AnimatorControllerParameterType type)
    {
        if (Bind() && layout!.parameterByName.TryGetValue(parameter, out var p)) return Check(p, type, parameter, 0);
        return Missing(parameter, 0);
    }

    private int Find(int id, AnimatorControllerParameterType type)
    {
        if (Bind() && layout!.parameterByHash.TryGetValue(id, out var p)) return Check(p, type, null, id);
        return Missing(null, id);
    }

    private int Check(int p, AnimatorControllerParameterType type, string? parameter, int id)
    {
        // Ints, bools and triggers share storage; only a float against the rest is a real mismatch.
        bool isFloat = layout!.types[p] == AnimatorControllerParameterType.Float;
        if (isFloat == (type == AnimatorControllerParameterType.Float)) return p;
        Warn(parameter, id, $"is a {layout.types[p]}, not a {type}");
        return -1;
    }

    private int Missing(string? parameter, int id)
    {
        Warn(parameter, id, "does not exist");
        return -1;
    }

    // Once per parameter and animator: game code that sets a missing parameter every frame must not flood the log.
    private void Warn(string? parameter, int id, string problem)
    {
        string key = parameter ?? "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!(warned ??= new HashSet<string>()).Add(key)) return;
        EngineLog.Warn($"animator {name}: parameter {key} {problem}");
    }

    /// <summary>Matches the run-time arrays to the controller, starting over when it changed.</summary>
    private bool Bind()
    {
        var c = _controller;
        if (c is null || c.isDestroyed)
        {
            layout = null;
            current = -1;
            return false;
        }
        var l = c.GetLayout();
        if (ReferenceEquals(l, layout)) return true;
        layout = l;
        floats = (float[])l.defaultFloats.Clone();
        ints = (int[])l.defaultInts.Clone();
        changed = new bool[l.types.Length];
        anyChanged = false;
        current = -1;
        time = 0f;
        pendingPlay = -1;
        return true;
    }
}
