using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Zemba.Engine;

/// <summary>
/// The settings asset built into the package, loaded once from the resources by the name
/// <see cref="ZembaBuild.Util.RUNTIMEDATA_FILENAME"/> (JSON keyed by the field names, "_version" and so on); a field
/// the asset leaves out keeps its default. The key, domain and id values are build settings and never logged.
/// </summary>
public sealed partial class RuntimeData
{
    [JsonInclude] private string _version = "";
    [JsonInclude] private bool _releaseBranch = false;
    [JsonInclude] private int _wiFiDownloadLimit = 20480;
    [JsonInclude] private int _cellDownloadLimit = 15360;
    [JsonInclude] private string _channel = "";
    [JsonInclude] private int _androidBundleVersion = 0;
    [JsonInclude] private List<string> _serverSSOUrls = [];
    [JsonInclude] private string _aiHelperAppKey = "";
    [JsonInclude] private string _aiHelperDomain = "";
    [JsonInclude] private string _aiHelperAppID = "";
    [JsonInclude] private string _fbAppID = "";
    [JsonInclude] private string _appleID = "";
    [JsonInclude] private string _afDevKey = "";
    [JsonInclude] private string _hybridID = "";
    [JsonInclude] private string _googleApplicationID = "";
    [JsonInclude] private string _googleWebclientID = "";

    private static RuntimeData? _instance;
    private static bool _engineVersionComputed;
    private static string? _runtimeEngineVersion;

    static RuntimeData() => EngineRuntime.RegisterResetHook(() =>
    {
        _instance = null;
        _engineVersionComputed = false;
        _runtimeEngineVersion = null;
    });

    /// <summary>
    /// The loaded asset. A missing or malformed asset is logged as an error once and the defaults stand in, so
    /// the launcher goes on and reports what it can.
    /// </summary>
    public static RuntimeData Instance => _instance ??= PackageResources.LoadSettings<RuntimeData>(ZembaBuild.Util.RUNTIMEDATA_FILENAME) ?? new RuntimeData();

    public static string Version => Instance._version ?? "";
    public static bool ReleaseBranch => Instance._releaseBranch;
    public static int WiFiDownloadLimit => Instance._wiFiDownloadLimit;
    public static int CellDownloadLimit => Instance._cellDownloadLimit;
    public static string Channel => Instance._channel ?? "";
    public static int AndroidBundleVersion => Instance._androidBundleVersion;
    public static List<string> ServerSSOUrls => Instance._serverSSOUrls ??= [];
    public static string AIHelperAppKey => Instance._aiHelperAppKey ?? "";
    public static string AIHelperDomain => Instance._aiHelperDomain ?? "";
    public static string AIHelperAppID => Instance._aiHelperAppID ?? "";
    public static string FBAppID => Instance._fbAppID ?? "";
    public static string AppleID => Instance._appleID ?? "";
    public static string AfDevKey => Instance._afDevKey ?? "";
    public static string HybridID => Instance._hybridID ?? "";
    public static string GoogleApplicationID => Instance._googleApplicationID ?? "";
    public static string GoogleWebclientID => Instance._googleWebclientID ?? "";

    /// <summary>
    /// The local resource folder code: the engine version's first three-part number with its dots removed,
    /// in base 57. Null (logged) when the version text holds no such number or its digits overflow 64 bits.
    /// Computed once per process.
    /// </summary>
    public static string? RuntimeEngineVersion
    {
        get
        {
            if (!_engineVersionComputed)
            {
                _runtimeEngineVersion = FolderCode(DeviceInfo.EngineVersion);
                _engineVersionComputed = true;
            }
            return _runtimeEngineVersion;
        }
    }

    /// <summary>The folder code, or "" when it is missing.</summary>
    public static string LocalCustomResSubFolder => RuntimeEngineVersion ?? "";

    /// <summary>Puts a settings asset in place, for tests and tools.</summary>
    internal static void Use(RuntimeData data) => _instance = data;

    /// <summary>A settings asset from its JSON, for tests and tools; throws <see cref="JsonException"/> when malformed.</summary>
    internal static RuntimeData FromJson(string json) =>
        JsonSerializer.Deserialize<RuntimeData>(json) ?? throw new JsonException("The settings asset is null.");

    private static string? FolderCode(string engineVersion)
    {
        var match = ThreePartNumber().Match(engineVersion ?? "");
        if (match.Success && long.TryParse(match.Value.Replace(".", ""), out var number))
            return new CustomExpression(number).ToString();
        EngineConsole.LogError($"Engine version '{engineVersion}' holds no three-part number that fits 64 bits; the local resource folder has no code.");
        return null;
    }

    [GeneratedRegex(@"([0-9]+\.[0-9]+\.[0-9]+)", RegexOptions.CultureInvariant)]
    private static partial Regex ThreePartNumber();

    public override string ToString() => $"RuntimeData (version {_version}, channel {_channel})";
}
