using SpireCrowd.Game;
using SpireCrowd.Platform;

namespace SpireCrowd.Tools.Balance;

/// <summary>
/// The phone's side for a player who watches videos: a rewarded video is always ready and is watched to its end (its
/// callback arrives on the next frame, as a phone's does); no interstitial is ever ready, so none comes between runs.
/// </summary>
internal sealed class VideoHost : INativeHost
{
    public int Videos { get; private set; }

    public string InvokeAds(int code, string text)
    {
        switch (code)
        {
            case TarmelAds.VA_IS_AV_CACHE: return "true";
            case TarmelAds.VA_SHOW_AV:
                Videos++;
                Application.PostMessage(TarmelAds.OBJECT_NAME, TarmelAds.CALLBACK_METHOD, TarmelAds.VA_IG_RV + ",true");
                return "";
            default: return "false";
        }
    }

    public string InvokeNative(int code, string text) => "";
}
