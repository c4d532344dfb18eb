using System.Globalization;

namespace ZembaHybrid;

public static class HttpServerApis
{
    /// <summary>The server-list query with the current version, channel, auth key, device and attribution text.</summary>
    public static string SSOGetServerList()
    {
        var builder = new HttpRequestBuilder(HttpProtocol.ssoGetServerList);
        builder.AddURlParam(HttpProtocol.ClientVersion, RuntimeData.Version);
        builder.AddURlParam(HttpProtocol.ChannelName, RuntimeData.Channel);
        builder.AddURlParam(HttpProtocol.AuthKey, BaseDefine.GetAuthKey());
        builder.AddURlParam(HttpProtocol.DeviceID, BaseDefine.GetDeviceId());
        builder.AddURlParam(HttpProtocol.BundleType, BaseDefine.GetServerPlatformType().ToString(CultureInfo.InvariantCulture));
        var conversion = AppsFlyerObjectScript.appsFlyerConversionData;
        if (!string.IsNullOrEmpty(conversion))
            builder.AddURlParam(HttpProtocol.MediaSource, conversion);
        return builder.GetUrlParam();
    }
}
