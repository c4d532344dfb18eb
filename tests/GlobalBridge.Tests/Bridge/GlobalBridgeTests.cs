using Zemba.Engine;
using GB = global::GlobalBridge;

namespace Zemba.GlobalBridge.Tests.Bridge;

[Collection("Engine")]
public sealed class GlobalBridgeTests
{
    public GlobalBridgeTests() => EngineRuntime.ResetForTests();

    // Everything the game has not bound or set yet: values answer their defaults, text forwarders an empty
    // text, object forwarders none, and action forwarders return without effect (null here).
    public static TheoryData<string, Func<object?>, object?> Unfilled => new()
    {
        { "Lua_ArabDisplay", () => GB.Lua_ArabDisplay, false },
        { "BaseDefine_AttStatus", () => GB.BaseDefine_AttStatus, AuthorizationTrackingStatus.RESTRICTED },
        { "BaseDefine_AFConversionData", () => GB.BaseDefine_AFConversionData, "" },
        { "BaseDefine_AFConversionData2", () => GB.BaseDefine_AFConversionData2, "" },
        { "PaymentManager_UseConfirm2", () => GB.PaymentManager_UseConfirm2, true },
        { "PaymentManager_UsePay2", () => GB.PaymentManager_UsePay2, true },
        { "LocalizationManager_GetStringFromResource", () => GB.LocalizationManager_GetStringFromResource("k"), "" },
        { "LocalizationManager_GetString", () => GB.LocalizationManager_GetString("k"), "" },
        { "PaymentManager_DestroyAll", Act(GB.PaymentManager_DestroyAll), null },
        { "SocialNetworkConnector_DestoryAll", Act(GB.SocialNetworkConnector_DestoryAll), null },
        { "SocialNetworkConnector_VKLoginFinish", Act(() => GB.SocialNetworkConnector_VKLoginFinish("id")), null },
        { "GuideManagerWrapper_DestroyAll", Act(GB.GuideManagerWrapper_DestroyAll), null },
        { "Tracker_PostAppsFlyerData", Act(() => GB.Tracker_PostAppsFlyerData("n", "v")), null },
        { "BaseDefine_GetUserId", () => GB.BaseDefine_GetUserId(), "" },
        { "BaseDefine_GetDeviceId", () => GB.BaseDefine_GetDeviceId(), "" },
        { "BindEngine_BindList", () => GB.BindEngine_BindList, null },
        { "BindDll_BindList", () => GB.BindDll_BindList, null },
        { "BindCustom_BindList", () => GB.BindCustom_BindList, null },
        { "BundleManager_GetAsset", () => GB.BundleManager_GetAsset("a", typeof(Material)), null },
        { "BundleManager_GetAsset(doSmobe)", () => GB.BundleManager_GetAsset("a", typeof(Material), true), null },
        { "BundleManager_GetBundle", () => GB.BundleManager_GetBundle("b", false), null },
        { "BundleManager_UnloadBundle", Act(() => GB.BundleManager_UnloadBundle("b")), null },
        { "BundleManager_Clear", Act(() => GB.BundleManager_Clear(true)), null },
        { "CameraManager_AddOverLayCamera", Act(() => GB.CameraManager_AddOverLayCamera(NewCamera())), null },
        { "CameraManager_CurrentCamStack", () => GB.CameraManager_CurrentCamStack, null },
        { "LuaManager_CallMyFuntion", () => GB.LuaManager_CallMyFuntion("f", []), null },
        { "LuaManager_DestroyLuaState", Act(GB.LuaManager_DestroyLuaState), null },
        { "LuaManager_LuaGC", Act(GB.LuaManager_LuaGC), null },
        { "ResManager_GetTexture", () => GB.ResManager_GetTexture("t"), null },
        { "ResManager_GetAsset", () => GB.ResManager_GetAsset("m", typeof(Material)), null },
        { "ResManager_Clear", Act(GB.ResManager_Clear), null },
        { "ResManager_ClearAllCachedAsset", Act(GB.ResManager_ClearAllCachedAsset), null },
        { "ResManager_PreferredFont (set, then get)", () => { GB.ResManager_PreferredFont = new SceneObject("font"); return GB.ResManager_PreferredFont; }, null },
        { "GetShader", () => GB.GetShader("s"), null },
        { "GetShader(fallback)", () => GB.GetShader("s", "f"), null },
    };

    [Theory]
    [MemberData(nameof(Unfilled))]
    public void Before_the_game_fills_the_bridge_every_entry_answers_its_empty_result(string entry, Func<object?> read, object? expected)
    {
        Assert.True(Equals(expected, read()), $"{entry} answered {read() ?? "null"}, expected {expected ?? "null"}");
    }

    // Each forwarder with its slot filled: the game sees the operation of the same name with the arguments
    // unchanged, and the caller gets the game's answer (the row's last value says whether one is returned).
    public static TheoryData<string, Func<object?>, string, bool> Filled => new()
    {
        { "GetStringFromResource", () => GB.LocalizationManager_GetStringFromResource("k"), "GetStringFromResource(k)", true },
        { "GetString", () => GB.LocalizationManager_GetString("k"), "GetString(k)", true },
        { "PM_DestroyAll", Act(GB.PaymentManager_DestroyAll), "PM_DestroyAll()", false },
        { "SNC_DestoryAll", Act(GB.SocialNetworkConnector_DestoryAll), "SNC_DestoryAll()", false },
        { "SNC_VKLoginFinish", Act(() => GB.SocialNetworkConnector_VKLoginFinish("vk-1")), "SNC_VKLoginFinish(vk-1)", false },
        { "GMW_DestroyAll", Act(GB.GuideManagerWrapper_DestroyAll), "GMW_DestroyAll()", false },
        { "PostAppsFlyerData", Act(() => GB.Tracker_PostAppsFlyerData("n", "v")), "PostAppsFlyerData(n, v)", false },
        { "GetUserId", () => GB.BaseDefine_GetUserId(), "GetUserId()", true },
        { "GetDeviceId", () => GB.BaseDefine_GetDeviceId(), "GetDeviceId()", true },
        { "GetBindList_Engine", () => GB.BindEngine_BindList, "GetBindList_Engine()", true },
        { "GetBindList_Dll", () => GB.BindDll_BindList, "GetBindList_Dll()", true },
        { "GetBindList_Custom", () => GB.BindCustom_BindList, "GetBindList_Custom()", true },
        { "Bundle.GetAsset", () => GB.BundleManager_GetAsset("a", typeof(Material)), "Bundle.GetAsset(a, Material)", true },
        { "Bundle.GetAsset(doSmobe)", () => GB.BundleManager_GetAsset("a", typeof(Material), true), "Bundle.GetAsset(a, Material, True)", true },
        { "Bundle.GetBundle", () => GB.BundleManager_GetBundle("b", true), "Bundle.GetBundle(b, True)", false },
        { "Bundle.UnloadBundle", Act(() => GB.BundleManager_UnloadBundle("b")), "Bundle.UnloadBundle(b)", false },
        { "Bundle.Clear", Act(() => GB.BundleManager_Clear(true)), "Bundle.Clear(True)", false },
        { "Camera.AddOverLayCamera", Act(() => GB.CameraManager_AddOverLayCamera(NewCamera("overlay"))), "Camera.AddOverLayCamera(overlay)", false },
        { "Camera.CurrentCamStack", () => GB.CameraManager_CurrentCamStack, "Camera.CurrentCamStack", true },
        { "Lua.CallMyFuntion", () => GB.LuaManager_CallMyFuntion("f", ["x", 2]), "Lua.CallMyFuntion(f, x, 2)", true },
        { "Lua.DestroyLuaState", Act(GB.LuaManager_DestroyLuaState), "Lua.DestroyLuaState()", false },
        { "Lua.LuaGC", Act(GB.LuaManager_LuaGC), "Lua.LuaGC()", false },
        { "Res.GetTexture", () => GB.ResManager_GetTexture("t"), "Res.GetTexture(t)", true },
        { "Res.GetAsset", () => GB.ResManager_GetAsset("m", typeof(Material)), "Res.GetAsset(m, Material)", true },
        { "Res.Clear", Act(GB.ResManager_Clear), "Res.Clear()", false },
        { "Res.ClearAllCachedAsset", Act(GB.ResManager_ClearAllCachedAsset), "Res.ClearAllCachedAsset()", false },
        { "Res.PreferredFont (get)", () => GB.ResManager_PreferredFont, "Res.PreferredFont", true },
        { "Res.PreferredFont (set)", Act(() => GB.ResManager_PreferredFont = new SceneObject("font-2")), "Res.PreferredFont = font-2", false },
        { "Shaders.Get", () => GB.GetShader("s"), "Shaders.Get(s, Mobile/Diffuse)", true },
        { "Shaders.Get(fallback)", () => GB.GetShader("s", "f"), "Shaders.Get(s, f)", true },
    };

    [Theory]
    [MemberData(nameof(Filled))]
    public void A_filled_slot_gets_the_call_with_its_arguments_and_the_caller_gets_the_games_answer(string slot, Func<object?> call, string expectedCall, bool answers)
    {
        var game = Game.FillEverySlot();

        var answer = call();

        Assert.True(game.Calls.SequenceEqual([expectedCall]), $"{slot}: the game saw [{string.Join("; ", game.Calls)}]");
        if (answers)
            Assert.Same(game.AnswerOf(expectedCall), answer);
    }

    [Fact]
    public void A_value_write_without_a_setter_is_dropped_and_reads_stay_with_the_getter()
    {
        GB.BaseDefine_AFConversionData = "dropped";
        Assert.Equal("", GB.BaseDefine_AFConversionData);

        GB.AFConversionData.SetData(() => "game's", null);
        GB.BaseDefine_AFConversionData = "dropped too";
        Assert.Equal("game's", GB.BaseDefine_AFConversionData);
    }

    [Fact]
    public void A_value_with_only_a_setter_passes_writes_on_and_reads_the_default()
    {
        var stored = new List<bool>();
        GB.UsePay2.SetData(null, stored.Add);

        GB.PaymentManager_UsePay2 = false;

        Assert.Equal([false], stored);
        Assert.True(GB.PaymentManager_UsePay2);
    }

    [Fact]
    public void A_bound_value_stores_nothing_itself_and_reads_whatever_the_game_answers()
    {
        var gameSide = AuthorizationTrackingStatus.NOT_DETERMINED;
        GB.AttStatus.SetData(() => gameSide, _ => { });

        GB.BaseDefine_AttStatus = AuthorizationTrackingStatus.AUTHORIZED;

        Assert.Equal(AuthorizationTrackingStatus.NOT_DETERMINED, GB.BaseDefine_AttStatus);
    }

    [Fact]
    public void Value_bridge_of_any_type_defaults_to_the_types_zero()
    {
        Assert.Equal(0, new ValueBridge<int>().Value);
        Assert.Null(new ValueBridge<string?>().Value);
        Assert.Equal(AuthorizationTrackingStatus.NOT_DETERMINED, new ValueBridge<AuthorizationTrackingStatus>().Value);
    }

    [Fact]
    public void Setting_a_slot_to_none_again_restores_its_empty_answer()
    {
        Game.FillEverySlot();

        GB.GetString = null;
        GB.ResManager = null;

        Assert.Equal("", GB.LocalizationManager_GetString("hello"));
        Assert.Null(GB.ResManager_GetTexture("t"));
    }

    [Fact]
    public void An_exception_of_the_game_reaches_the_caller_unchanged()
    {
        var thrown = new InvalidOperationException("game failure");
        GB.PostAppsFlyerData = (_, _) => throw thrown;

        Assert.Same(thrown, Assert.Throws<InvalidOperationException>(() => GB.Tracker_PostAppsFlyerData("n", "v")));
    }

    [Fact]
    public void Quit_game_asks_the_application_to_quit()
    {
        GB.QuitGame();

        Assert.True(AppHost.QuitRequested);
    }

    private static Func<object?> Act(Action action) => () =>
    {
        action();
        return null;
    };

    private static Camera NewCamera(string name = "cam") => new SceneObject(name).AddComponent<Camera>();

    /// <summary>The game's side: every delegate and manager, writing each call it gets and answering a fresh object.</summary>
    private sealed class Game : IBundleManager, ICameraManager, ILuaManager, IResManager, IShadersCache
    {
        private readonly Dictionary<string, object> _answers = [];

        public List<string> Calls { get; } = [];

        public static Game FillEverySlot()
        {
            var game = new Game();
            GB.GetStringFromResource = name => game.Answer<string>($"GetStringFromResource({name})");
            GB.GetString = name => game.Answer<string>($"GetString({name})");
            GB.PM_DestroyAll = () => game.Record("PM_DestroyAll()");
            GB.SNC_DestoryAll = () => game.Record("SNC_DestoryAll()");
            GB.SNC_VKLoginFinish = id => game.Record($"SNC_VKLoginFinish({id})");
            GB.GMW_DestroyAll = () => game.Record("GMW_DestroyAll()");
            GB.PostAppsFlyerData = (name, value) => game.Record($"PostAppsFlyerData({name}, {value})");
            GB.GetUserId = () => game.Answer<string>("GetUserId()");
            GB.GetDeviceId = () => game.Answer<string>("GetDeviceId()");
            GB.GetBindList_Engine = () => game.Answer<Action<IntPtr>[]>("GetBindList_Engine()");
            GB.GetBindList_Dll = () => game.Answer<Action<IntPtr>[]>("GetBindList_Dll()");
            GB.GetBindList_Custom = () => game.Answer<Action<IntPtr>[]>("GetBindList_Custom()");
            GB.BundleManager = game;
            GB.CameraManager = game;
            GB.LuaManager = game;
            GB.ResManager = game;
            GB.ShadersCache = game;
            return game;
        }

        public object AnswerOf(string call) => _answers[call];

        public EngineObject? GetAsset(string name, Type type) => Answer<EngineObject>($"Bundle.GetAsset({name}, {type.Name})");

        public EngineObject? GetAsset(string name, Type type, bool doSmobe) => Answer<EngineObject>($"Bundle.GetAsset({name}, {type.Name}, {doSmobe})");

        // A bundle comes only from a file; the call is what matters here.
        public Bundle? GetBundle(string bundle, bool doSmobe)
        {
            Record($"Bundle.GetBundle({bundle}, {doSmobe})");
            return null;
        }

        public void UnloadBundle(string bundle) => Record($"Bundle.UnloadBundle({bundle})");

        public void Clear(bool unloadBundles) => Record($"Bundle.Clear({unloadBundles})");

        public void AddOverLayCamera(Camera camera) => Record($"Camera.AddOverLayCamera({camera.Owner.Name})");

        public List<Camera>? CurrentCamStack => Answer<List<Camera>>("Camera.CurrentCamStack");

        public object? CallMyFuntion(string functionStr, object?[] args) => Answer<object>($"Lua.CallMyFuntion({functionStr}, {string.Join(", ", args)})");

        public void DestroyLuaState() => Record("Lua.DestroyLuaState()");

        public void LuaGC() => Record("Lua.LuaGC()");

        public Texture? GetTexture(string resName) => Answer<Texture>($"Res.GetTexture({resName})");

        EngineObject? IResManager.GetAsset(string name, Type type) => Answer<EngineObject>($"Res.GetAsset({name}, {type.Name})");

        void IResManager.Clear() => Record("Res.Clear()");

        public void ClearAllCachedAsset() => Record("Res.ClearAllCachedAsset()");

        public EngineObject? PreferredFont
        {
            get => Answer<EngineObject>("Res.PreferredFont");
            set => Record($"Res.PreferredFont = {value?.Name}");
        }

        public Shader? Get(string shaderName, string fallbackShader) => Answer<Shader>($"Shaders.Get({shaderName}, {fallbackShader})");

        private void Record(string call) => Calls.Add(call);

        private T Answer<T>(string call) where T : class
        {
            Record(call);
            object answer = typeof(T) == typeof(string) ? new string(call.ToCharArray())
                : typeof(T) == typeof(Action<IntPtr>[]) ? new Action<IntPtr>[] { _ => { } }
                : typeof(T) == typeof(List<Camera>) ? new List<Camera>()
                : typeof(T) == typeof(Texture) ? Texture2D.FromPixels(call, 1, 1, new byte[4])
                : typeof(T) == typeof(Shader) ? new Shader(call, [])
                : new SceneObject(call);
            _answers[call] = answer;
            return (T)answer;
        }
    }
}
