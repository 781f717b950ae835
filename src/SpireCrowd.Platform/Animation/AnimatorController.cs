namespace SpireCrowd.Platform;

/// <summary>
/// The data behind animators: named parameters and states, the first state being the default. Shared by every
/// animator that plays it. Build it before animators use it; after changing a state's condition parameter or next
/// state in place, call <see cref="MarkChanged"/> (animators bound to it then start over from the default state).
/// A state's condition parameter that was never declared counts as an int parameter starting at 0.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    [SerializeField] private List<AnimatorControllerParameter> _parameters = new();
    [SerializeField] private List<AnimatorState> _states = new();

    private Layout? layout;

    public AnimatorController() { }

    public AnimatorController(string name) => this.name = name;

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Declares a parameter; declaring an existing name again returns it (the type must agree).</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in _parameters)
        {
            if (p.name != name) continue;
            if (p.type != type) throw new InvalidOperationException($"parameter {name} is already a {p.type}");
            return p;
        }
        var added = new AnimatorControllerParameter { name = name, type = type };
        _parameters.Add(added);
        MarkChanged();
        return added;
    }

    public AnimatorState AddState(string name, float length, bool loop = true)
    {
        if (FindState(name) is not null) throw new InvalidOperationException($"state {name} exists already");
        var state = new AnimatorState { name = name, length = length, loop = loop };
        _states.Add(state);
        MarkChanged();
        return state;
    }

    /// <summary>A state selected when <paramref name="parameter"/> becomes <paramref name="value"/>.</summary>
    public AnimatorState AddState(string name, float length, bool loop, string parameter, int value, string? next = null)
    {
        var state = AddState(name, length, loop);
        state.conditionParameter = parameter;
        state.conditionValue = value;
        state.next = next;
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.name == name) return s;
        return null;
    }

    public void MarkChanged() => layout = null;

    /// <summary>Parameter and state indices, built once per change of the controller and shared by its animators.</summary>
    internal Layout GetLayout() => layout ??= new Layout(_parameters, _states);

    internal sealed class Layout
    {
        public readonly Dictionary<string, int> parameterByName = new();
        public readonly Dictionary<int, int> parameterByHash = new();
        public readonly AnimatorControllerParameterType[] types;
        public readonly float[] defaultFloats;
        public readonly int[] defaultInts;
        public readonly AnimatorState[] states;
        public readonly Dictionary<string, int> stateByName = new();
        public readonly int[] conditionParameter;
        public readonly int[] nextState;
        public readonly int[] shortNameHash;
        public readonly int[] fullPathHash;
        public readonly int blendParameter;

        public Layout(List<AnimatorControllerParameter> declared, List<AnimatorState> stateList)
        {
            var kinds = new List<AnimatorControllerParameterType>();
            var floats = new List<float>();
            var ints = new List<int>();
            void Add(string name, AnimatorControllerParameterType type, float f, int i)
            {
                if (parameterByName.ContainsKey(name)) return;
                parameterByName[name] = kinds.Count;
                parameterByHash.TryAdd(Animator.StringToHash(name), kinds.Count);
                kinds.Add(type);
                floats.Add(f);
                ints.Add(i);
            }
            foreach (var p in declared)
                Add(p.name, p.type, p.defaultFloat, p.type == AnimatorControllerParameterType.Bool ? (p.defaultBool ? 1 : 0) : p.defaultInt);
            foreach (var s in stateList)
                if (!string.IsNullOrEmpty(s.conditionParameter)) Add(s.conditionParameter!, AnimatorControllerParameterType.Int, 0f, 0);

            types = kinds.ToArray();
            defaultFloats = floats.ToArray();
            defaultInts = ints.ToArray();
            states = stateList.ToArray();
            for (int i = 0; i < states.Length; i++) stateByName.TryAdd(states[i].name, i);

            conditionParameter = new int[states.Length];
            nextState = new int[states.Length];
            shortNameHash = new int[states.Length];
            fullPathHash = new int[states.Length];
            for (int i = 0; i < states.Length; i++)
            {
                var s = states[i];
                conditionParameter[i] = !string.IsNullOrEmpty(s.conditionParameter) && parameterByName.TryGetValue(s.conditionParameter!, out var p)
                                        && types[p] != AnimatorControllerParameterType.Float ? p : -1;
                nextState[i] = s.next is not null && stateByName.TryGetValue(s.next, out var n) ? n : -1;
                shortNameHash[i] = Animator.StringToHash(s.name);
                fullPathHash[i] = Animator.StringToHash("Base Layer." + s.name);
            }
            blendParameter = parameterByName.TryGetValue("Blend", out var b) && types[b] == AnimatorControllerParameterType.Float ? b : -1;
        }
    }
}
