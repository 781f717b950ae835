namespace SpireCrowd.Platform;

/// <summary>The state an animator plays, as of its last evaluation.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, int shortNameHash, int fullPathHash, float length, float normalizedTime, bool loop, float speed)
    {
        this.name = name;
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.length = length;
        this.normalizedTime = normalizedTime;
        this.loop = loop;
        this.speed = speed;
    }

    public string name { get; }

    public int shortNameHash { get; }

    /// <summary>The hash of "Base Layer." followed by the state's name.</summary>
    public int fullPathHash { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float length { get; }

    /// <summary>Plays completed: 0 on entry, 1 at the end of the first play; the whole part counts loops.</summary>
    public float normalizedTime { get; }

    public bool loop { get; }

    public float speed { get; }

    /// <summary>Matches the state's name with or without the "Base Layer." prefix.</summary>
    public bool IsName(string stateName)
    {
        if (name is null || stateName is null) return false;
        if (stateName == name) return true;
        const string prefix = "Base Layer.";
        return stateName.Length == prefix.Length + name.Length && stateName.StartsWith(prefix, StringComparison.Ordinal)
               && stateName.AsSpan(prefix.Length).SequenceEqual(name);
    }
}
