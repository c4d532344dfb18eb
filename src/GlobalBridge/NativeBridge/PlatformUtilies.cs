using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaHot;

/// <summary>
/// The game's way to the app's Java plug-ins (clipboard, share sheet, image picker, device facts) and the
/// replay and WeChat answers they send back. The iOS-only operations answer with fixed values here.
/// </summary>
public sealed class PlatformUtilies
{
    public const string GAME_REPLAY_OBJ = "game_replay_obj";
    public const string GAME_WX_OBJ = "game_wx_obj";

    private const string FallbackCountry = "US";

    // Nothing on this platform creates the receivers or sets the callbacks; the operations below only use and clear them.
    private static EngineObject? gameReplayObj;
    private static Callback<string>? gameReplayCallback;
    private static EngineObject? gameWxObj;
    private static Callback<string>? gameWXCallback;

    static PlatformUtilies() => EngineRuntime.RegisterResetHook(() =>
    {
        gameReplayObj = null;
        gameReplayCallback = null;
        gameWxObj = null;
        gameWXCallback = null;
    });

    private PlatformUtilies()
    {
    }

    /// <summary>Opens the image picker; the chosen path arrives later as a message to the object and method named. Java errors reach the caller.</summary>
    public static void LaunchImageChooser(string objName, string methodName) =>
        JavaBridge.CallStatic(JavaClassNames.ImageBridge, "getLocalImagePath", objName, methodName, AppPaths.PersistentDataPath);

    /// <summary>Puts the text on the clipboard; an empty text makes no call, and a failure is only logged.</summary>
    public static void setClipboardContent(string? content)
    {
        if (string.IsNullOrEmpty(content))
            return;
        Swallowing(nameof(setClipboardContent), () => JavaBridge.CallStatic(JavaClassNames.Utility, "setClipboardContent", JavaText.ToJavaBytes(content)));
    }

    /// <summary>Opens the system share sheet; a failure is only logged.</summary>
    public static void shareContent(string? title, string? content) =>
        Swallowing(nameof(shareContent), () => JavaBridge.CallStatic(JavaClassNames.Utility, "shareContent", JavaText.ToJavaBytes(title), JavaText.ToJavaBytes(content)));

    /// <summary>The device's country as Java answers it; "US" when the call fails.</summary>
    public static string? GetCountry()
    {
        try
        {
            return JavaBridge.CallStatic<string?>(JavaClassNames.DeviceFacts, "GetCountry");
        }
        catch (Exception e)
        {
            EngineConsole.LogWarning("GetCountry failed, answering " + FallbackCountry + ": " + e.Message);
            return FallbackCountry;
        }
    }

    /// <summary>The CPU's name, or the empty text. Java errors reach the caller.</summary>
    public static string GetCPU() => JavaBridge.CallStatic<string?>(JavaClassNames.DeviceFacts, "GetCPU") ?? "";

    public static int GetMaxCpuFreq() => JavaBridge.CallStatic<int>(JavaClassNames.DeviceFacts, "GetMaxCpuFreq");

    public static int GetAndroidDeviceLevel() => JavaBridge.CallStatic<int>(JavaClassNames.DeviceLevel, "judgeDeviceLevel");

    /// <summary>
    /// The image file (PNG, JPEG, and the other common formats) as a texture; none for a missing or empty file,
    /// and, with a console line, for one that does not decode as a whole image within the size limits.
    /// </summary>
    public static Texture2D? LoadImageAsTexture(string? filePath)
    {
        try
        {
            if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
                return null;
            var length = new FileInfo(filePath).Length;
            if (length == 0)
                return null;
            if (length > ImageFileDecoder.MaxFileBytes)
                throw new InvalidDataException($"'{filePath}' is {length} bytes, more than an image file may be.");
            return ImageFileDecoder.Decode(Path.GetFileName(filePath), File.ReadAllBytes(filePath));
        }
        catch (InvalidDataException e)
        {
            EngineConsole.LogWarning("LoadImageAsTexture: " + e.Message);
            return null;
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
            return null;
        }
    }

    public static void NotifyReplayState(string state) => gameReplayCallback?.Invoke(state);

    public static void WechatShareCallback(string state)
    {
        Logger.Log("WeChatShareCallback " + state);
        gameWXCallback?.Invoke(state);
        gameWXCallback = null;
        DestroyReceiver(ref gameWxObj);
    }

    public static void StopRecording() => StopReplay();

    public static void StopBroadcast() => StopReplay();

    public static void shareToWechat(string title, string desc, string link, bool timeline) => Logger.Log("Call ShareToWechat");

    /// <summary>Not offered on this platform: <paramref name="resultCallback"/> is never called.</summary>
    public static void sharePictureToWechat(string picturePath, string link, bool timeline, int maxQuality, Callback<string>? resultCallback) =>
        Logger.Log("Call sharePictureToWechat");

    public static bool IsSupportRecord() => false;

    /// <summary>Not offered on this platform: <paramref name="resultCallback"/> is never called.</summary>
    public static void StartRecording(Callback<string>? resultCallback)
    {
    }

    /// <summary>Not offered on this platform: <paramref name="resultCallback"/> is never called.</summary>
    public static void ShowBroadcastView(Callback<string>? resultCallback)
    {
    }

    public static bool CanBroadcast() => false;

    public static bool IsBroadcasting() => false;

    public static void SetMicphoneEnabled(bool enabled)
    {
    }

    public static void SetCameraEnabled(bool enabled)
    {
    }

    public static bool GetMicphoneEnabled() => false;

    public static bool GetCameraEnabled() => false;

    public static bool IOSOver14 => false;

    public static void NotifyVanTuQuit()
    {
    }

    public static void SubmitGameDataForVantu(string roleId, string roleName, int roleLevel, int vipLV, int balance, string zoneId,
        string zoneName, string alliname, string createTime, int stateTag)
    {
    }

    private static void StopReplay()
    {
        gameReplayCallback = null;
        DestroyReceiver(ref gameReplayObj);
    }

    private static void DestroyReceiver(ref EngineObject? receiver)
    {
        if (receiver is not null)
            EngineObject.Destroy(receiver);
        receiver = null;
    }

    private static void Swallowing(string operation, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Logger.LogWarning(operation + " failed: " + e.Message);
        }
    }
}
