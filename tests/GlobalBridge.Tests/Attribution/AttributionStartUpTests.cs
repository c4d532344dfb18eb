using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.Attribution;

[Collection("Engine")]
public sealed class AttributionStartUpTests
{
    private readonly SdkFakes _sdks;

    public AttributionStartUpTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
        RuntimeData.Use(RuntimeData.FromJson("""{"_afDevKey":"dev-key","_appleID":"id123"}"""));
    }

    [Fact]
    public void Start_up_runs_debug_off_host_init_consent_action_start_in_that_order()
    {
        var script = Create();
        var order = new List<string>();

        script.Init(() => _sdks.Log.Add(new SdkCall("test", "consent", [])));

        Assert.Equal(["attribution.SetIsDebug", "attribution.SetHost", "attribution.InitSdk", "test.consent", "attribution.StartSdk"], _sdks.Log.Names);
        Assert.Equal([false], _sdks.Attribution.CallsOf("SetIsDebug")[0].Args);
        Assert.Equal(["", _sdks.Attribution.StandardHostName], _sdks.Attribution.CallsOf("SetHost")[0].Args);
        Assert.Equal(["dev-key", "id123", script], _sdks.Attribution.CallsOf("InitSdk")[0].Args);
    }

    [Fact]
    public void Destroying_the_object_stops_the_sdk()
    {
        var script = Create();
        script.Init(null);

        EngineObject.Destroy(script.Owner);
        TestFrames.Step();

        Assert.Equal([true], Assert.Single(_sdks.Attribution.CallsOf("StopSdk")).Args);
    }

    [Fact]
    public void Non_organic_conversion_publishes_the_record_byte_for_byte_and_the_raw_text_unchanged()
    {
        var (data, data2) = BindConversionValues();
        _sdks.Attribution.DeviceId = "1700000000000-123";
        var script = Create();
        script.Init(null);
        const string raw = "{\"af_status\":\"Non-organic\",\"media_source\":\"ads & \\\"more\\\" é\",\"zemba_u_id\":\"77\",\"campaign\":\"spring\"}";

        _sdks.Attribution.DeliverConversionSuccess(raw);

        const string record = "{\"af_status\":\"\",\"media_source\":\"\",\"zemba_u_id\":\"\",\"act\":101,\"err\":1,\"ext\":\"ads & \\\"more\\\" é;77\",\"appsflyerId\":\"1700000000000-123\"}";
        Assert.Equal(record, data.Single());
        Assert.Equal(raw, data2.Single());
        Assert.Equal(record, AppsFlyerObjectScript.appsFlyerConversionData);
        Assert.Equal(["didReceiveConversionData", raw], _sdks.Attribution.CallsOf("Log")[0].Args);
    }

    [Theory]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"m\",\"zemba_u_id\":\"\"}")]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"m\"}")]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"m\",\"zemba_u_id\":null}")]
    public void Without_a_user_id_the_extension_is_the_media_source_alone(string raw)
    {
        var script = Create();
        script.Init(null);

        _sdks.Attribution.DeliverConversionSuccess(raw);

        Assert.Contains("\"ext\":\"m\",", AppsFlyerObjectScript.appsFlyerConversionData, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"media_source\":\"m\"}")]
    [InlineData("{\"af_status\":\"non-organic\",\"media_source\":\"m\"}")]
    [InlineData("{\"media_source\":\"m\"}")]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Other_conversions_publish_nothing(string raw)
    {
        var (data, data2) = BindConversionValues();
        var script = Create();
        script.Init(null);

        _sdks.Attribution.DeliverConversionSuccess(raw);

        Assert.Null(AppsFlyerObjectScript.appsFlyerConversionData);
        Assert.Empty(data);
        Assert.Empty(data2);
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"af_status\":5}")]
    public void Conversion_text_that_is_not_a_json_object_of_texts_is_logged(string raw)
    {
        var script = Create();
        script.Init(null);
        using var console = EngineConsole.Capture();

        _sdks.Attribution.DeliverConversionSuccess(raw);

        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData("fail", "didReceiveConversionDataWithError")]
    [InlineData("open", "onAppOpenAttribution")]
    [InlineData("openFail", "onAppOpenAttributionFailure")]
    public void Other_callbacks_only_log_under_their_tag(string callback, string tag)
    {
        var script = Create();
        script.Init(null);
        _sdks.Log.Clear();

        Action<string> deliver = callback switch
        {
            "fail" => _sdks.Attribution.DeliverConversionFail,
            "open" => _sdks.Attribution.DeliverAppOpenAttribution,
            _ => _sdks.Attribution.DeliverAppOpenAttributionFailure,
        };
        deliver("text");

        Assert.Equal([tag, "text"], Assert.Single(_sdks.Log.Calls).Args);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tracking_status_refresh_writes_restricted_into_the_bridge(bool request)
    {
        AuthorizationTrackingStatus? stored = null;
        global::GlobalBridge.AttStatus.SetData(() => stored ?? AuthorizationTrackingStatus.NOT_DETERMINED, s => stored = s);
        using var console = EngineConsole.Capture();

        ATTrackingStatusBinding.RefreshAttStatus(request);

        Assert.Equal(AuthorizationTrackingStatus.RESTRICTED, stored);
        Assert.True(console.Contains("BaseDefine.AttStatus = RESTRICTED"));
    }

    [Fact]
    public void Games_sign_in_reads_its_ids_from_the_settings_when_it_first_initialises()
    {
        var sdk = GamesServicesGameInfo.SignInSdk;
        RuntimeData.Use(RuntimeData.FromJson("""{"_googleApplicationID":"app-7","_googleWebclientID":"web-7"}"""));

        sdk.SignIn(_ => { });

        Assert.Equal(new GamesSignInIds("app-7", "web-7"), sdk.GameInfo);
    }

    private static AppsFlyerObjectScript Create() => new SceneObject(AppsFlyerObjectScript.ObjectName).AddComponent<AppsFlyerObjectScript>();

    private static (List<string> Data, List<string> Data2) BindConversionValues()
    {
        var data = new List<string>();
        var data2 = new List<string>();
        global::GlobalBridge.AFConversionData.SetData(() => data.LastOrDefault() ?? "", data.Add);
        global::GlobalBridge.AFConversionData2.SetData(() => data2.LastOrDefault() ?? "", data2.Add);
        return (data, data2);
    }
}
