namespace SpireCrowd.Game;

/// <summary>
/// The bridge to the native host's other services (language, rating, store pages): synchronous commands that
/// answer with a text, and callback texts "code,text" that the host sends to the object named <see cref="OBJECT_NAME"/>.
/// </summary>
public abstract class TarmelNative : Component
{
    /// <summary>Name of the scene object that carries the native-services bridge; the host addresses its callbacks to it.</summary>
    public const string OBJECT_NAME = "TarmelNative";

    /// <summary>The method the host's callback messages call.</summary>
    public const string CALLBACK_METHOD = nameof(invokeNativeCallback);

    public const int VN_INIT = 100;
    public const int VN_GETITEMKEY = 101;
    public const int VN_UPLOADSCORE = 102;
    public const int VN_UPLOADARCHIVE = 103;
    public const int VN_MOREGAME = 104;
    public const int VN_SHOWRANK = 105;
    public const int VN_SHOWRATE = 106;
    public const int VN_SHOWSHARE = 107;
    public const int VN_TWITTERSHARE = 108;
    public const int VN_FBLIKE = 109;
    public const int VN_TWITTERFOLLOW = 110;
    public const int VN_GETIEMIKEY = 111;
    public const int VN_VIBRATE = 116;
    public const int VN_CLIPBOARD = 117;
    public const int VN_GETSHARELINK = 118;
    public const int VN_GETLANGUAGE = 119;
    public const int VN_GETLEADERSCORE = 120;
    public const int VN_SHOWACHIEVEMENT = 121;
    public const int VN_MAILUS = 122;
    public const int VN_ADD_LOCALNOTICE = 123;
    public const int VN_REMOVE_LOCALNOTICE = 124;
    public const int VN_REGISTER_PHONECALL = 125;
    public const int VN_UNREGISTER_PHONECALL = 126;
    public const int VN_ISOTHERAUDIO = 127;
    public const int VN_LOGIN_GAMECENTER = 128;
    public const int VN_OTHER_GAME = 129;
    public const int VN_REQUEST_LOCALNOTICE = 130;

    public const int IG_GAMECENTER = 3;
    public const int IG_GRANTEDNOTIFICATION = 4;
    public const int IG_PHONECALL = 125;

    public const string VN_META_FBLIKE = "VN_FBLIKE";
    public const string VN_META_TWFOLLOW = "VN_TWFOLLOW";
    public const string VN_META_ShareLink = "VN_ShareLink";
    public const string TarmelExtra = "TarmelExtra";

    /// <summary>Sends a command to the native host, logs and returns its answer; the empty text on the editor or without a host.</summary>
    public static string invokeNative(int type, string msg)
    {
        string answer = NativeHostCall.Invoke(ads: false, type, msg, out bool answered);
        if (answered) EngineLog.Info("invokeNative done! ret : " + answer);
        return answer;
    }

    /// <summary>Called by the host with "code,text"; a text without a comma or a decimal code is dropped.</summary>
    public void invokeNativeCallback(string msg)
    {
        if (NativeHostCall.TryParseCallback(msg, out int code, out string text)) NativeCallback(code, text);
    }

    public abstract void NativeCallback(int type, string msg);
}
