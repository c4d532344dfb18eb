namespace ZembaHybrid;

/// <summary>The server-list protocol's vocabulary: operation, query keys, answer keys and error codes.</summary>
public static class HttpProtocol
{
    public const string ssoGetServerList = "ssoGetServerList";
    public const string AuthKey = "au_k";
    public const string ManifestMD5 = "md5";
    public const string ClientVersion = "v";
    public const string BundleType = "bd_t";
    public const string ChannelName = "ch";
    public const string DeviceID = "dev_id";
    public const string DeviceID2 = "dev_id2";
    public const string RoleIndex = "rl_in";
    public const string UserId = "uid";
    public const string GameServerUrl = "s_url";
    public const string OfflineServerUrl = "s_h_url";
    public const string ResourceCDNUrl = "bd_url";
    public const string ManifestData = "mf_d";
    public const string UploadIcon = "up_icon";
    public const string DownloadIcon = "down_icon";
    public const string extraData = "ext0";
    public const string success = "succ";
    public const string error = "err";
    public const string errorTime = "err_t";
    public const string IOS_IDFA = "idfa";
    public const string MediaSource = "media_source";
    public const string clientDownloadUrl = "c_d_url";

    public const int ErrorCreateUserTimeLimit = 17;
    public const int ErrorMustUpgrade = 203;
    public const int ErrorServerClosed = 214;
    public const int ErrorServerVantuClosed = 215;
}
