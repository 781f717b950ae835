using SpireCrowd.Game;

namespace SpireCrowd.Desktop;

/// <summary>Where the host delivers callback texts: the bridge objects' names and the methods the messages call, the game's own by default.</summary>
public sealed record BridgeNames(
    string AdsObject = TarmelAds.OBJECT_NAME,
    string AdsMethod = TarmelAds.CALLBACK_METHOD,
    string NativeObject = TarmelNative.OBJECT_NAME,
    string NativeMethod = TarmelNative.CALLBACK_METHOD);
