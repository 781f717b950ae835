namespace SpireCrowd.Game;

/// <summary>
/// The one-time start-up of the process: input, frame rate, signed store, texts, sounds, profile, native bridge
/// and banner. The main scene is reloaded for every run; only the first load does this work.
/// </summary>
public static class InitScript
{
    /// <summary>Profile format version: a new profile takes it, a loaded one is brought to it.</summary>
    public const int version = 1;

    /// <summary>What the native side is told about the game when it starts on Android.</summary>
    public static readonly string nativeConfig = "{\"game\":\"SpireCrowd\",\"orientation\":\"portrait\",\"profileVersion\":"
        + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    public static bool alreadyInited;

    public static void InitAll()
    {
        if (alreadyInited) return;
        alreadyInited = true;
        Input.multiTouchEnabled = false;
        Application.targetFrameRate = 60;
        Storage.Init(Storage.salt);
        Localization.Init();
        AudioSystemSimple.Init();
        GameUser.ReadFromLocal();
        if (Application.platform == RuntimePlatform.Android) TarmelNative.invokeNative(TarmelNative.VN_INIT, nativeConfig);
        // The banner request is a plain bridge command, so it does not wait for the bridge's scene object.
        TarmelAdsInstance.SwitchBanner(true);
    }

    internal static void ResetForTests() => alreadyInited = false;
}
