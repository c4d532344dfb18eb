using System.Globalization;
using Zemba.Engine;
using ZembaBuild;
using ZembaHot.Config;

/// <summary>
/// The process-wide run-time settings: what the server-list answer says, the launcher's once-per-process flags,
/// the saved server-list index, the tracking timestamp, the platform constants; and the identity store.
/// Main thread only.
/// </summary>
public sealed partial class BaseDefine
{
    public const string CSharpResPath = "csharp_res";
    public const string NormalResPath = "normal_res";

    private const string SSOIndex = "SSOIndex";
    private const string CustomIconFolder = "playericons";

    private static bool _initialised;
    private static int ssoUrlIndex;
    private static string[]? server_CDN_URLs;
    private static int cdnUrlIndex;
    private static string server_GAME_URL = "";
    private static string platfromFolder = "";

    private static bool _isInitSDK;
    private static bool _isJumpLoadCSharp;
    private static string? _uploadHeaderImageURL;
    private static string? _downloadHeaderImageURL;
    private static string? _offlineNotifyUrl;
    private static long _userId;
    private static bool _ipv6CheckResult;
    private static byte[]? _manifestFromSSO;
    private static string? _extra0;
    private static bool _firstLoadGame;
    private static float _appsFlyerTrackingTime;
    private static bool _openLOG;

    /// <summary>A switch of the game's own; this system never reads it.</summary>
    public static bool SMOBE = true;

    static BaseDefine() => EngineRuntime.RegisterResetHook(ResetForTests);

    public BaseDefine()
    {
    }

    public static bool IsInitSDK { get => Ready(ref _isInitSDK); set => Set(ref _isInitSDK, value); }
    public static bool IsJumpLoadCSharp { get => Ready(ref _isJumpLoadCSharp); set => Set(ref _isJumpLoadCSharp, value); }
    public static string SERVER_GAME_URL { get => Ready(ref server_GAME_URL); set => Set(ref server_GAME_URL, value); }
    public static string? UploadHeaderImageURL { get => Ready(ref _uploadHeaderImageURL); set => Set(ref _uploadHeaderImageURL, value); }
    public static string? DownloadHeaderImageURL { get => Ready(ref _downloadHeaderImageURL); set => Set(ref _downloadHeaderImageURL, value); }
    public static string? OfflineNotifyUrl { get => Ready(ref _offlineNotifyUrl); set => Set(ref _offlineNotifyUrl, value); }
    public static bool IPV6CheckResult { get => Ready(ref _ipv6CheckResult); set => Set(ref _ipv6CheckResult, value); }
    public static byte[]? ManifestFromSSO { get => Ready(ref _manifestFromSSO); set => Set(ref _manifestFromSSO, value); }
    public static string? Extra0 { get => Ready(ref _extra0); set => Set(ref _extra0, value); }
    public static bool FirstLoadGame { get => Ready(ref _firstLoadGame); set => Set(ref _firstLoadGame, value); }

    /// <summary>Real seconds since start-up at the last timed tracking event.</summary>
    public static float AppsFlyerTrackingTime { get => Ready(ref _appsFlyerTrackingTime); set => Set(ref _appsFlyerTrackingTime, value); }

    public static bool OpenLOG { get => Ready(ref _openLOG); set => Set(ref _openLOG, value); }

    /// <summary>The user id of the current account; set only when an account is stored.</summary>
    public static long UserId { get => Ready(ref _userId); private set => Set(ref _userId, value); }

    public static string PLATFROM_FOLDER => Ready(ref platfromFolder);

    /// <summary>The server-list index in use; a saved index outside the address list counts as 0.</summary>
    public static int SSOUrlIndex
    {
        get
        {
            EnsureInitialised();
            return InList(ssoUrlIndex, ServerListAddresses.Current.Length);
        }
    }

    /// <summary>The content-server root in use (already ending with "normal_res/") followed by the platform folder.</summary>
    public static string SERVER_CDN_URL
    {
        get
        {
            EnsureInitialised();
            if (server_CDN_URLs is not { Length: > 0 } roots)
            {
                EngineConsole.LogWarning("SERVER_CDN_URL read before any content-server list was set.");
                return "";
            }
            return roots[InList(cdnUrlIndex, roots.Length)] + platfromFolder;
        }
    }

    public static bool IsWindows => false;
    public static bool IsOSX => false;
    public static bool IsLinux => false;
    public static bool UseUrlSignin => false;
    public static bool IOSOver14 => false;

    /// <summary>Takes the content-server roots of a server-list answer, each followed by "normal_res/"; the index stays.</summary>
    public static void SetCDNPath(string[] cdnUrls)
    {
        ArgumentNullException.ThrowIfNull(cdnUrls);
        EnsureInitialised();
        var roots = new string[cdnUrls.Length];
        for (var i = 0; i < cdnUrls.Length; i++)
            roots[i] = cdnUrls[i] + NormalResPath + "/";
        server_CDN_URLs = roots;
    }

    public static void ChangeCDNPath()
    {
        EnsureInitialised();
        if (server_CDN_URLs is null)
            return;
        cdnUrlIndex = Next(cdnUrlIndex, server_CDN_URLs.Length);
    }

    public static void ChangeSSOPath()
    {
        EnsureInitialised();
        ssoUrlIndex = Next(ssoUrlIndex, ServerListAddresses.Current.Length);
    }

    public static void SaveCurrentSSOIndex()
    {
        try
        {
            var index = SSOUrlIndex;
            Logger.Log(string.Format(CultureInfo.InvariantCulture, "save index {0}", index));
            Preferences.SetInt(SSOIndex, index);
            Preferences.Save();
        }
        catch (Exception)
        {
            // Losing the saved index only means starting from the first address next time.
        }
    }

    public static int GetServerPlatformType() => DeviceInfo.Platform switch
    {
        DevicePlatform.IPhonePlayer => 0,
        DevicePlatform.Android => 1,
        _ => 2,
    };

    public static string GetOfflineUrl()
    {
        EnsureInitialised();
        if (string.IsNullOrEmpty(_offlineNotifyUrl) || _userId < 1)
            return "";
        return string.Format(CultureInfo.InvariantCulture, "{0}/getNoticeMsg?uid={1}", _offlineNotifyUrl, _userId);
    }

    private static string GetPlatformFolder() => DeviceInfo.Platform switch
    {
        DevicePlatform.IPhonePlayer => "ios/",
        DevicePlatform.Android => "android/",
        _ => "webplayer/",
    };

    private static void CreateIconFolder()
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(AppPaths.PersistentDataPath, CustomIconFolder));
        }
        catch (Exception)
        {
            // Icons are only a cache; the game copes without the folder.
        }
    }

    // Reads preferences and touches the disk, so it runs at the first use on the main thread, not in a static constructor.
    private static void EnsureInitialised()
    {
        if (_initialised)
            return;
        _initialised = true;
        ssoUrlIndex = 0;
        cdnUrlIndex = 0;
        server_GAME_URL = DefaultGameServerUrl();
        deviceId = "";
        SMOBE = true;
        platfromFolder = GetPlatformFolder();
        CreateIconFolder();
        ssoUrlIndex = Preferences.GetInt(SSOIndex, 0);
    }

    private static string DefaultGameServerUrl()
    {
        try
        {
            return PackageSettings.Current.DefaultGameServerUrl;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineConsole.LogError("No default game-server address: " + e.Message);
            return "";
        }
    }

    private static int InList(int index, int count) => index >= 0 && index < count ? index : 0;

    // By comparison, not modulo, so an empty list is safe.
    private static int Next(int index, int count)
    {
        var next = InList(index, count) + 1;
        return next >= count ? 0 : next;
    }

    private static T Ready<T>(ref T field)
    {
        EnsureInitialised();
        return field;
    }

    private static void Set<T>(ref T field, T value)
    {
        EnsureInitialised();
        field = value;
    }

    /// <summary>Back to the state before the first use, as in a new process; stored files and preferences stay.</summary>
    internal static void ResetForTests()
    {
        _initialised = false;
        ssoUrlIndex = 0;
        server_CDN_URLs = null;
        cdnUrlIndex = 0;
        server_GAME_URL = "";
        platfromFolder = "";
        SMOBE = true;
        _isInitSDK = false;
        _isJumpLoadCSharp = false;
        _uploadHeaderImageURL = null;
        _downloadHeaderImageURL = null;
        _offlineNotifyUrl = null;
        _userId = 0;
        _ipv6CheckResult = false;
        _manifestFromSSO = null;
        _extra0 = null;
        _firstLoadGame = false;
        _appsFlyerTrackingTime = 0;
        _openLOG = false;
        ResetIdentityForTests();
    }
}
