using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zemba.Engine;
using Zemba.Platform.Sdk;

/// <summary>
/// Starts the attribution SDK once per process, with the consent action between its initialisation and
/// its start, and turns a non-organic conversion into the record the server-list query and the game read.
/// Lives on a kept object named <see cref="ObjectName"/>, where the SDK sends its callbacks.
/// </summary>
public sealed class AppsFlyerObjectScript : Component, IConversionDataReceiver
{
    /// <summary>The object name under which the SDK delivers its conversion callbacks.</summary>
    public const string ObjectName = "AppsFlyerObject";

    public const string NonOrganic = "Non-organic";

    private static readonly JsonSerializerOptions _json = new()
    {
        IncludeFields = true,
        // The record is sent percent-encoded, not embedded in a page: keep its characters as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>JSON of the last non-organic conversion record; the server-list query sends it as "media_source".</summary>
    public static string? appsFlyerConversionData;

    static AppsFlyerObjectScript() => EngineRuntime.RegisterResetHook(() => appsFlyerConversionData = null);

    protected override void OnWake() => PlatformSdks.Attribution.SetIsDebug(false);

    public void Init(Action? dmaInitAction)
    {
        var sdk = PlatformSdks.Attribution;
        sdk.SetHost("", sdk.StandardHostName);
        sdk.InitSdk(RuntimeData.AfDevKey, RuntimeData.AppleID, this);
        dmaInitAction?.Invoke();
        sdk.StartSdk();
    }

    protected override void OnDestroyed() => PlatformSdks.Attribution.StopSdk(true);

    public void onConversionDataSuccess(string conversionData)
    {
        var sdk = PlatformSdks.Attribution;
        sdk.Log("didReceiveConversionData", conversionData);
        var received = Read(conversionData);
        if (received is null || !string.Equals(received.af_status, NonOrganic, StringComparison.Ordinal))
            return;
        var ext = string.IsNullOrEmpty(received.zemba_u_id) ? received.media_source : received.media_source + ";" + received.zemba_u_id;
        var record = new AppsFlyerJsonData { act = 101, err = 1, ext = ext, appsflyerId = sdk.GetDeviceId() };
        var json = record.ToJson();
        GlobalBridge.BaseDefine_AFConversionData = json;
        GlobalBridge.BaseDefine_AFConversionData2 = conversionData;
        appsFlyerConversionData = json;
    }

    public void onConversionDataFail(string error) => PlatformSdks.Attribution.Log("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) => PlatformSdks.Attribution.Log("onAppOpenAttribution", attributionData);

    public void onAppOpenAttributionFailure(string error) => PlatformSdks.Attribution.Log("onAppOpenAttributionFailure", error);

    private static AppsFlyerJsonData? Read(string? conversionData)
    {
        try
        {
            return JsonSerializer.Deserialize<AppsFlyerJsonData>(conversionData ?? "", _json)
                ?? throw new JsonException("the text is the JSON null.");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            EngineConsole.LogError("Attribution conversion data is not a JSON object of the expected shape; nothing is published: " + e.Message);
            return null;
        }
    }

    /// <summary>The conversion record: read from the SDK's JSON and written, keys in declaration order.</summary>
    [Serializable]
    public sealed class AppsFlyerJsonData
    {
        public string? af_status;
        public string? media_source;
        public string? zemba_u_id;
        public int act;
        public int err;
        public string? ext;
        public string? appsflyerId;

        /// <summary>A flat object of all seven keys; texts not set are empty strings.</summary>
        public string ToJson() => JsonSerializer.Serialize(new Written(
            af_status ?? "", media_source ?? "", zemba_u_id ?? "", act, err, ext ?? "", appsflyerId ?? ""), _json);

        private sealed record Written(
            [property: JsonPropertyName("af_status")] string AfStatus,
            [property: JsonPropertyName("media_source")] string MediaSource,
            [property: JsonPropertyName("zemba_u_id")] string UserId,
            [property: JsonPropertyName("act")] int Act,
            [property: JsonPropertyName("err")] int Err,
            [property: JsonPropertyName("ext")] string Ext,
            [property: JsonPropertyName("appsflyerId")] string AppsflyerId);
    }
}
