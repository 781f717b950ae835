namespace SpireCrowd.Game;

/// <summary>
/// The game's native-services bridge: receives the host's native callbacks for the whole process and hands each
/// to the one registered receiver. The first copy lives for the process; copies from later scene loads stay idle.
/// </summary>
public sealed class TarmelNativeInstance : TarmelNative
{
    public delegate void InvokeNativeCallback(int type, string msg);

    public static InvokeNativeCallback? mCallBack;

    public static TarmelNativeInstance? instance;

    protected override void Awake()
    {
        if (instance) return;
        DontDestroyOnLoad(gameObject);
        instance = this;
    }

    public override void NativeCallback(int type, string msg) => mCallBack?.Invoke(type, msg);

    internal static void ResetForTests()
    {
        mCallBack = null;
        instance = null;
    }
}
