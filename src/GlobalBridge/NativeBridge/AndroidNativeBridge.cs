using Zemba.Engine;
using Zemba.Platform.Java;

namespace ZembaHot;

/// <summary>The Twitter and WeChat shares of the app's Java plug-ins. Java errors reach the caller, after the handle is released.</summary>
public sealed class AndroidNativeBridge
{
    public static void SocialNetWorkConnector_ShareToTwitter(string imgUrl, string des)
    {
        EngineConsole.Log("called SocialNetWorkConnector_ShareToTwitter!");
        using var bridge = JavaBridge.OpenClass(JavaClassNames.TwitterBridge);
        EngineConsole.Log("call to Java ShareToTwitter");
        // The Java side takes the text first, the image address second.
        bridge.CallStatic("ShareToTwitter", des, imgUrl);
    }

    /// <summary>Shares the image file, read whole before the call; a missing file reaches the caller and nothing is sent.</summary>
    public static void PlatformUtilies_SharePictureToWechat(string picturePath, string link, bool timeline, int maxQuality)
    {
        EngineConsole.Log("called PlatformUtilies_SharePictureToWechat!");
        EngineConsole.Log(picturePath + "  : " + link);
        using var bridge = JavaBridge.OpenClass(JavaClassNames.WeChatBridge);
        EngineConsole.Log("call to Java");
        var image = File.ReadAllBytes(picturePath);
        bridge.CallStatic("WechatSharePicture", image, JavaText.ToJavaBytes(link), timeline, maxQuality);
    }

    public static void PlatformUtilies_ShareToWechat(string title, string desc, string link, bool timeline)
    {
        EngineConsole.Log("called PlatformUtilies_ShareToWechat!");
        EngineConsole.Log(title + "  : " + desc);
        using var bridge = JavaBridge.OpenClass(JavaClassNames.WeChatBridge);
        EngineConsole.Log("call to Java");
        bridge.CallStatic("WechatShareLink", JavaText.ToJavaBytes(title), JavaText.ToJavaBytes(desc), JavaText.ToJavaBytes(link), timeline);
    }
}
