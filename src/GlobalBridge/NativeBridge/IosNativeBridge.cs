/*
 * Writes one fixed console line per share call and ignores the arguments, so the void return gives
 * a caller no sign that nothing was shared.
 */
using Zemba.Engine;

namespace ZembaHot;

/// <summary>The iOS native shares; on this platform each only logs that it was called.</summary>
public sealed class IosNativeBridge
{
    public static void ShareImageByIosNativeShare(string imagePath, string cText, string observer) =>
        EngineConsole.Log("IosNativeBridge Call ShareImageByIosNativeShare !");

    /// <summary>
    /// The picture is never opened, so a missing file goes unnoticed here, while
    /// AndroidNativeBridge's picture share reads it and throws.
    /// </summary>
    public static void SocialNetworkConnector_sharePictureToWechat(string picturePath, string link, bool timeline, int maxQuality) =>
        EngineConsole.Log("IosNativeBridge Call SocialNetworkConnector_sharePictureToWechat !");

    public static void SocialNetworkConnector_shareToWechat(string title, string desc, string link, bool timeline) =>
        EngineConsole.Log("IosNativeBridge Call SocialNetworkConnector_shareToWechat !");

    /// <summary>
    /// Takes tags, which AndroidNativeBridge's Twitter share lacks, so swapping the class name
    /// alone does not carry a call across.
    /// </summary>
    public static void SocialNetworkConnector_ShareToTwitter(string imgUrl, string des, string[] tags) =>
        EngineConsole.Log("IosNativeBridge Call SocialNetworkConnector_ShareToTwitter !");
}
