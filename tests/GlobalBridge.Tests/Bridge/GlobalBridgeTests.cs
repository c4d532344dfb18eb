using Zemba.Engine;

namespace Zemba.GlobalBridge.Tests.Bridge;

[Collection("Engine")]
public sealed class GlobalBridgeTests
{
    public GlobalBridgeTests() => EngineRuntime.ResetForTests();

    public static TheoryData<string, Func<object?>> EmptyAnswers => new()
    {
        { "GetStringFromResource", () => global::GlobalBridge.LocalizationManager_GetStringFromResource("k") },
        { "GetString", () => global::GlobalBridge.LocalizationManager_GetString("k") },
        { "GetUserId", () => global::GlobalBridge.BaseDefine_GetUserId() },
        { "GetDeviceId", () => global::GlobalBridge.BaseDefine_GetDeviceId() },
    };

    public static TheoryData<string, Func<object?>> NoneAnswers => new()
    {
        { "BindEngine", () => global::GlobalBridge.BindEngine_BindList },
        { "BindDll", () => global::GlobalBridge.BindDll_BindList },
        { "BindCustom", () => global::GlobalBridge.BindCustom_BindList },
        { "BundleAsset", () => global::GlobalBridge.BundleManager_GetAsset("a", typeof(Material)) },
        { "BundleAssetSmobe", () => global::GlobalBridge.BundleManager_GetAsset("a", typeof(Material), true) },
        { "Bundle", () => global::GlobalBridge.BundleManager_GetBundle("b", false) },
        { "CamStack", () => global::GlobalBridge.CameraManager_CurrentCamStack },
        { "Lua", () => global::GlobalBridge.LuaManager_CallMyFuntion("f", []) },
        { "Texture", () => global::GlobalBridge.ResManager_GetTexture("t") },
        { "ResAsset", () => global::GlobalBridge.ResManager_GetAsset("m", typeof(Material)) },
        { "Font", () => global::GlobalBridge.ResManager_PreferredFont },
        { "Shader", () => global::GlobalBridge.GetShader("s") },
        { "ShaderFallback", () => global::GlobalBridge.GetShader("s", "f") },
    };

    [Theory]
    [MemberData(nameof(EmptyAnswers))]
    public void Text_forwarders_answer_empty_text_while_the_slot_is_empty(string slot, Func<object?> forwarder)
    {
        Assert.True(Equals("", forwarder()), slot);
    }

    [Theory]
    [MemberData(nameof(NoneAnswers))]
    public void Object_forwarders_answer_none_while_the_slot_is_empty(string slot, Func<object?> forwarder)
    {
        Assert.True(forwarder() is null, slot);
    }

    [Fact]
    public void Action_forwarders_and_font_write_do_nothing_while_the_slots_are_empty()
    {
        global::GlobalBridge.PaymentManager_DestroyAll();
        global::GlobalBridge.SocialNetworkConnector_DestoryAll();
        global::GlobalBridge.SocialNetworkConnector_VKLoginFinish("id");
        global::GlobalBridge.GuideManagerWrapper_DestroyAll();
        global::GlobalBridge.Tracker_PostAppsFlyerData("n", "v");
        global::GlobalBridge.BundleManager_UnloadBundle("b");
        global::GlobalBridge.BundleManager_Clear(true);
        global::GlobalBridge.CameraManager_AddOverLayCamera(new SceneObject("cam").AddComponent<Camera>());
        global::GlobalBridge.LuaManager_DestroyLuaState();
        global::GlobalBridge.LuaManager_LuaGC();
        global::GlobalBridge.ResManager_Clear();
        global::GlobalBridge.ResManager_ClearAllCachedAsset();
        global::GlobalBridge.ResManager_PreferredFont = new SceneObject("font stand-in");

        Assert.Null(global::GlobalBridge.ResManager_PreferredFont);
    }

    [Fact]
    public void Unbound_values_answer_their_defaults()
    {
        Assert.False(global::GlobalBridge.Lua_ArabDisplay);
        Assert.Equal(AuthorizationTrackingStatus.RESTRICTED, global::GlobalBridge.BaseDefine_AttStatus);
        Assert.Equal("", global::GlobalBridge.BaseDefine_AFConversionData);
        Assert.Equal("", global::GlobalBridge.BaseDefine_AFConversionData2);
        Assert.True(global::GlobalBridge.PaymentManager_UseConfirm2);
        Assert.True(global::GlobalBridge.PaymentManager_UsePay2);
    }

    [Fact]
    public void A_value_write_without_a_setter_is_dropped_and_reads_stay_with_the_getter()
    {
        global::GlobalBridge.BaseDefine_AFConversionData = "dropped";
        Assert.Equal("", global::GlobalBridge.BaseDefine_AFConversionData);

        global::GlobalBridge.AFConversionData.SetData(() => "game's", null);
        global::GlobalBridge.BaseDefine_AFConversionData = "dropped too";
        Assert.Equal("game's", global::GlobalBridge.BaseDefine_AFConversionData);
    }

    [Fact]
    public void A_value_with_only_a_setter_passes_writes_on_and_reads_the_default()
    {
        var stored = new List<bool>();
        global::GlobalBridge.UsePay2.SetData(null, stored.Add);

        global::GlobalBridge.PaymentManager_UsePay2 = false;

        Assert.Equal([false], stored);
        Assert.True(global::GlobalBridge.PaymentManager_UsePay2);
    }

    [Fact]
    public void Value_bridge_of_any_type_defaults_to_the_types_zero()
    {
        Assert.Equal(0, new ValueBridge<int>().Value);
        Assert.Null(new ValueBridge<string?>().Value);
    }

    [Fact]
    public void Forwarders_pass_arguments_unchanged_and_a_cleared_slot_is_empty_again()
    {
        global::GlobalBridge.GetString = name => "text of " + name;
        Assert.Equal("text of hello", global::GlobalBridge.LocalizationManager_GetString("hello"));

        global::GlobalBridge.GetString = null;
        Assert.Equal("", global::GlobalBridge.LocalizationManager_GetString("hello"));
    }

    [Fact]
    public void Shader_by_name_alone_asks_the_cache_with_the_standard_fallback()
    {
        var cache = new ShaderCache();
        global::GlobalBridge.ShadersCache = cache;

        global::GlobalBridge.GetShader("Custom/Water");

        Assert.Equal(("Custom/Water", "Mobile/Diffuse"), cache.Asked);
    }

    [Fact]
    public void An_exception_of_the_game_reaches_the_caller_unchanged()
    {
        var thrown = new InvalidOperationException("game failure");
        global::GlobalBridge.PostAppsFlyerData = (_, _) => throw thrown;

        Assert.Same(thrown, Assert.Throws<InvalidOperationException>(() => global::GlobalBridge.Tracker_PostAppsFlyerData("n", "v")));
    }

    [Fact]
    public void Quit_game_asks_the_application_to_quit()
    {
        global::GlobalBridge.QuitGame();

        Assert.True(AppHost.QuitRequested);
    }

    private sealed class ShaderCache : IShadersCache
    {
        public (string, string)? Asked { get; private set; }

        public Shader? Get(string shaderName, string fallbackShader)
        {
            Asked = (shaderName, fallbackShader);
            return null;
        }
    }
}
