namespace SpireCrowd.Platform;

// placeholder until the cloner lands
internal static class Cloner
{
    public static T Clone<T>(T original, Transform? parent) where T : EngineObject => throw new NotImplementedException();
    public static T Clone<T>(T original, Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject => throw new NotImplementedException();
}
