using System.Reflection;

namespace SpireCrowd.Platform;

/// <summary>What argument a saved call passes.</summary>
public enum PersistentArgument
{
    None,
    Bool,
    Int,
    Float,
    String,
}

/// <summary>
/// A call saved with a template: a method of a target object, by name, with at most one constant argument.
/// The target is a saved reference, so a clone of the template calls its own copy of the target.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public EngineObject? target;
    public string methodName = "";
    public PersistentArgument argument;
    public bool boolArgument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";

    // Resolved on first use; not saved, so a copy resolves against its own target.
    private MethodInfo? method;
    private System.Type? resolvedFor;
    private object?[]? args;

    /// <summary>Calls the method; false when the target is gone or has no such method.</summary>
    public bool Invoke()
    {
        var t = target;
        if (t is null || t.isDestroyed) return false;
        var type = t.GetType();
        if (!ReferenceEquals(type, resolvedFor))
        {
            resolvedFor = type;
            method = Find(type, methodName, ArgumentType());
            args = argument == PersistentArgument.None ? Array.Empty<object?>() : new object?[1];
        }
        if (method is null)
        {
            EngineLog.Warn($"{type.Name} {t.name} has no method {methodName}({ArgumentType()?.Name}) for a saved call");
            return false;
        }
        if (args!.Length == 1)
        {
            args[0] = argument switch
            {
                PersistentArgument.Bool => boolArgument,
                PersistentArgument.Int => intArgument,
                PersistentArgument.Float => floatArgument,
                _ => stringArgument,
            };
        }
        try
        {
            method.Invoke(t, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
        return true;
    }

    private System.Type? ArgumentType() => argument switch
    {
        PersistentArgument.Bool => typeof(bool),
        PersistentArgument.Int => typeof(int),
        PersistentArgument.Float => typeof(float),
        PersistentArgument.String => typeof(string),
        _ => null,
    };

    private static MethodInfo? Find(System.Type type, string name, System.Type? arg)
    {
        System.Type[] signature = arg is null ? System.Type.EmptyTypes : [arg];
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, signature, null);
            if (m is not null) return m;
        }
        return null;
    }
}
