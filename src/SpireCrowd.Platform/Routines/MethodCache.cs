/*
 * Turns a method name into a call on a component, through two static caches keyed by type and
 * name: one for methods without parameters, one for those taking a string. Action and
 * InvokeRoutine use the first and throw when nothing matches; TrySend tries the string cache, then
 * the other, and reports a miss as false.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SpireCrowd.Platform;

/// <summary>Finds component methods by name for timed calls, named routines and host messages; lookups are cached per type.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> noArgs = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> stringArg = new();

    private static MethodInfo? Find(Type type, string name, Type[] args)
    {
        // Walks from the concrete type upwards because reflection on a derived type does not
        // return private methods of its bases; the most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, args, null);
            if (m is not null) return m;
        }
        return null;
    }

    public static Action Action(Component owner, string name)
    {
        // A failed lookup is cached as null too, so repeated misses skip the walk.
        var m = noArgs.GetOrAdd((owner.GetType(), name), k => Find(k.Item1, k.Item2, Type.EmptyTypes))
                ?? throw new MissingMethodException(owner.GetType().Name, name);
        // Calling a routine method directly would only create its enumerator, so the action starts
        // it as a coroutine by name.
        if (m.ReturnType == typeof(IEnumerator))
            return () => owner.StartCoroutine(name);
        return (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
    }

    public static IEnumerator InvokeRoutine(Component owner, string name)
    {
        var m = noArgs.GetOrAdd((owner.GetType(), name), k => Find(k.Item1, k.Item2, Type.EmptyTypes));
        if (m is null || m.ReturnType != typeof(IEnumerator))
            throw new MissingMethodException(owner.GetType().Name, name);
        return (IEnumerator)m.Invoke(owner, null)!;
    }

    /// <summary>Calls <paramref name="name"/>(string) or <paramref name="name"/>() on the component; false when it has neither.</summary>
    public static bool TrySend(Component target, string name, string? argument)
    {
        var type = target.GetType();
        var withArg = stringArg.GetOrAdd((type, name), k => Find(k.Item1, k.Item2, [typeof(string)]));
        if (withArg is not null)
        {
            // A null argument arrives as an empty string.
            withArg.Invoke(target, [argument ?? ""]);
            return true;
        }
        var plain = noArgs.GetOrAdd((type, name), k => Find(k.Item1, k.Item2, Type.EmptyTypes));
        if (plain is null) return false;
        plain.Invoke(target, null);
        return true;
    }
}
