using System.Reflection;
using System.Runtime.CompilerServices;

namespace SpireCrowd.Platform;

/// <summary>
/// Compiles the engine's, the physics' and the game's methods ahead of their first call, on a thread of its own while
/// the start screen shows: a fight's first frames then run code that is ready instead of stopping to compile it (a
/// launched game's first battle otherwise pays several milliseconds in some frames). Generic methods are left to
/// their first call, which alone knows their type arguments.
/// </summary>
// The one thread of the engine: it compiles code and runs none of it, so the frame's order stays the one thread's.
#pragma warning disable RS0030
public static class CodeWarmup
{
    private static Task? running;
    private static readonly object gate = new();

    /// <summary>Starts once per process; later calls return the same task.</summary>
    public static Task Start(params Assembly[] game)
    {
        lock (gate)
        {
            if (running is not null) return running;
            Assembly[] assemblies = [typeof(Runtime).Assembly, typeof(Jitter2.World).Assembly, .. game];
            running = Task.Factory.StartNew(() => Prepare(assemblies), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return running;
        }
    }

    private static int count;

    /// <summary>Methods compiled so far by the warm-up.</summary>
    public static int prepared => Volatile.Read(ref count);

    private static void Prepare(Assembly[] assemblies)
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies.Distinct())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(t => t is not null).Select(t => t!)]; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all)) Prepare(method);
                foreach (var ctor in type.GetConstructors(all)) Prepare(ctor);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        var flags = method.MethodImplementationFlags;
        if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref count);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException or MissingMethodException)
        {
            // A method the runtime will not compile ahead (a stub, a missing dependency) compiles at its first call.
        }
    }
}
#pragma warning restore RS0030
