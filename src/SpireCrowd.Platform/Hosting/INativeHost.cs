namespace SpireCrowd.Platform;

/// <summary>
/// The app's native side as the bridge reaches it on a phone: two synchronous calls that answer with a text.
/// Callbacks come back as text messages to a named scene object through <see cref="Application.PostMessage"/>.
/// </summary>
public interface INativeHost
{
    string InvokeAds(int code, string text);

    string InvokeNative(int code, string text);
}
