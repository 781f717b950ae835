namespace SpireCrowd.Platform;

/// <summary>
/// Base of everything the runtime owns: scene objects, components and assets.
/// A destroyed object compares equal to null and converts to false, so game code tests
/// references with <c>if (obj)</c> or <c>obj == null</c>. Never use <c>is null</c> or <c>?.</c>
/// on engine objects: those bypass the destroyed check.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    internal bool isDestroyed;

    /// <summary>Queued for destruction at the end of this frame; still usable until then.</summary>
    internal bool isDestroyPending;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.isDestroyed;
        bool bNull = b is null || b.isDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.isDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && isDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Clones a scene object (or the object of a component) with its whole tree under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Clone(original, parent);

    /// <summary>Clones and places the copy at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
        => Cloner.Clone(original, parent, position, rotation);

    /// <summary>Destroys at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj) return;
        Runtime.Current.Destroy(obj!);
    }

    /// <summary>Destroys at once: hooks run now and the object tests as none right after.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj) return;
        Runtime.Current.DestroyNow(obj!);
    }

    /// <summary>Keeps a root scene object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go == null) return;
        go!.transform.root.gameObject.keepAcrossLoads = true;
    }
}
