namespace SpireCrowd.Platform;

/// <summary>
/// One clip of an animator: how long it plays, whether it loops, and the condition that selects it
/// (an int, bool or trigger parameter equal to <see cref="conditionValue"/>; bools and triggers count as 0 or 1).
/// A state that does not loop holds its last frame when it ends, or moves on to <see cref="next"/>.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>Seconds at speed 1.</summary>
    public float length = 1f;

    public bool loop = true;

    /// <summary>Playback speed of this state, multiplied with the animator's.</summary>
    public float speed = 1f;

    /// <summary>The parameter whose value selects this state; none for a state reached only as the default or as a next state.</summary>
    public string? conditionParameter;

    public int conditionValue;

    /// <summary>The state to go on to when this one ends (if it does not loop).</summary>
    public string? next;
}
