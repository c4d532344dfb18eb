using System.Globalization;
using System.Text;
using Zemba.Engine;

/// <summary>
/// The game's in-memory log of network errors: the records, a short running text and a detailed one. It keeps
/// every entry until the game clears it. Main thread only.
/// </summary>
public static class NetworkLogCollect
{
    private static readonly List<NetWorkErrorInfo> _errors = [];
    private static readonly StringBuilder _abstractInfo = new();
    private static readonly StringBuilder _allInfo = new();

    static NetworkLogCollect() => EngineRuntime.RegisterResetHook(() =>
    {
        ClearOldLog();
        UtcNow = () => DateTime.UtcNow;
    });

    /// <summary>The clock of the records' times; tests put a fixed one in place.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Records one error; <paramref name="responseHeader"/> is accepted and not used.</summary>
    public static void AddErrorLog(NetworkLinkType type, string? errStr, string? url, string? responseHeader)
    {
        var info = new NetWorkErrorInfo
        {
            commonHeader = string.Format(CultureInfo.InvariantCulture, "[{0} {1}] uid:{2} version:{3}",
                type, UtcNow().ToString("M/d H:m:s.ffff", CultureInfo.InvariantCulture), GlobalBridge.BaseDefine_GetUserId(), RuntimeData.Version),
            detailHeader = "did:" + GlobalBridge.BaseDefine_GetDeviceId() + " channel:" + RuntimeData.Channel + " responseHeader: N/A",
            url = url ?? "",
            error = errStr ?? "",
        };
        _errors.Add(info);
        _abstractInfo.Append(info.AbstractMsg).Append('\n');
        _allInfo.Append(info.DetailedMsg).Append('\n');
    }

    public static void ClearOldLog()
    {
        _errors.Clear();
        _abstractInfo.Clear();
        _allInfo.Clear();
    }

    public static string GetAbstractInfo() => _abstractInfo.ToString();

    /// <summary>The log's own list, not a copy.</summary>
    public static List<NetWorkErrorInfo> GetDetailErrors() => _errors;

    public static string GetAllErrStr() => _abstractInfo + "\n" + _allInfo;

    /// <summary>The link on which an error happened.</summary>
    public enum NetworkLinkType
    {
        SSO = 0,
        CDN = 1,
        SERVER = 2,
    }

    /// <summary>One network error.</summary>
    public sealed class NetWorkErrorInfo
    {
        public string commonHeader = "";
        public string detailHeader = "";
        public string url = "";
        public string error = "";

        public string AbstractMsg => commonHeader + "\nurl:" + url;

        public string DetailedMsg => commonHeader + " " + detailHeader + "\nurl:" + url + "\nerror:" + error;
    }
}
