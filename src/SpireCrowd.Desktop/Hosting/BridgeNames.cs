namespace SpireCrowd.Desktop;

/// <summary>Where the host delivers callback texts: the bridge objects' names and the methods the messages call.</summary>
public sealed record BridgeNames(
    string AdsObject = "TarmelAds",
    string AdsMethod = "invokeAdsCallback",
    string NativeObject = "TarmelNative",
    string NativeMethod = "invokeNativeCallback");
