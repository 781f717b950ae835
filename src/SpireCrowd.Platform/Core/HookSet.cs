/*
 * Finds by reflection which hooks a component type implements, so that callers can skip the
 * others. HookTable.Has is the way in: it reads bits stored on the component, filling them on
 * first use from a per-type cache that Compute feeds. Enum member names double as method names, so
 * renaming one side alone leaves that hook uncalled.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SpireCrowd.Platform;

/// <summary>Which hooks a component type overrides; the runtime only registers and calls those.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    OnDisable = 1 << 5,
    OnDestroy = 1 << 6,
    OnApplicationPause = 1 << 7,
    OnTriggerEnter = 1 << 8,
    OnTriggerStay = 1 << 9,
    OnCollisionEnter = 1 << 10,
    OnCollisionStay = 1 << 11,
    /// <summary>
    /// Marks a computed result, so a type with no hooks differs from None, which means not yet
    /// looked up.
    /// </summary>
    Set = 1 << 30,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public static HookSet For(Type type) => cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var result = HookSet.Set;
        foreach (HookSet flag in Enum.GetValues<HookSet>())
        {
            if (flag is HookSet.None or HookSet.Set) continue;
            // Look the hook up by its exact signature, so an unrelated overload of the same name never confuses it.
            var method = type.GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, ParametersOf(flag), null);
            // An override inherited from an intermediate base class counts as well.
            if (method is not null && method.DeclaringType != typeof(Component)) result |= flag;
        }
        return result;
    }

    /// <summary>
    /// A new hook that takes arguments needs a case here, or the search for a parameterless method
    /// misses it.
    /// </summary>
    private static Type[] ParametersOf(HookSet flag) => flag switch
    {
        HookSet.OnApplicationPause => [typeof(bool)],
        HookSet.OnTriggerEnter or HookSet.OnTriggerStay => [typeof(Collider)],
        HookSet.OnCollisionEnter or HookSet.OnCollisionStay => [typeof(Collision)],
        _ => Type.EmptyTypes,
    };

    public static bool Has(Component c, HookSet flag)
    {
        if (c.hooks == HookSet.None) c.hooks = For(c.GetType());
        return (c.hooks & flag) != 0;
    }
}
