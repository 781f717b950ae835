using System.Reflection;
using SpireCrowd.Platform;

namespace SpireCrowd.Desktop;

/// <summary>
/// What the host takes from the game assembly, looked up by name so the host builds before the game has a main
/// scene: the scene registration and the bridge objects' names.
/// </summary>
public static class GameLink
{
    private const string Assembly = "SpireCrowd.Game";

    /// <summary>Calls <c>SpireCrowd.Game.GameScenes.Register(runtime)</c>; false when the game has no such entry point.</summary>
    public static bool TryRegisterScenes(Runtime runtime)
    {
        var type = Type.GetType("SpireCrowd.Game.GameScenes, " + Assembly, throwOnError: false);
        var register = type?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(Runtime)]);
        if (register is null) return false;
        try
        {
            register.Invoke(null, [runtime]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }

    /// <summary>The bridge's own constants where the game has them, the defaults otherwise.</summary>
    public static BridgeNames ResolveBridgeNames()
    {
        var d = new BridgeNames();
        return new BridgeNames(
            Constant("SpireCrowd.Game.TarmelAds", "OBJECT_NAME") ?? d.AdsObject,
            Constant("SpireCrowd.Game.TarmelAds", "CALLBACK_METHOD") ?? d.AdsMethod,
            Constant("SpireCrowd.Game.TarmelNative", "OBJECT_NAME") ?? d.NativeObject,
            Constant("SpireCrowd.Game.TarmelNative", "CALLBACK_METHOD") ?? d.NativeMethod);
    }

    private static string? Constant(string typeName, string field)
    {
        var type = Type.GetType(typeName + ", " + Assembly, throwOnError: false);
        var f = type?.GetField(field, BindingFlags.Public | BindingFlags.Static);
        return f is { IsLiteral: true } ? f.GetRawConstantValue() as string : f?.GetValue(null) as string;
    }
}
