namespace SpireCrowd.Platform;

/// <summary>A named value an animator's states are chosen by, with the value it starts at.</summary>
[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Int;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
