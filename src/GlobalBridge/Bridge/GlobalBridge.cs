/*
 * Keeps one static slot per delegate or manager and one ValueBridge per shared value, so that
 * callers need not know whether the other side is installed yet. A forwarder reads its slot at the
 * moment of the call and passes the arguments on unchanged. With an empty slot, string forwarders
 * answer "", the other queries answer null, and commands do nothing. Nothing is queued or
 * replayed, so a slot has to be set before the first call that matters. ResetForTests, registered
 * as a reset hook, empties the slots and unbinds the values again.
 */
using Zemba.Engine;

/// <summary>
/// The one registry between this system and the downloaded game: values whose storage lives in the game,
/// delegates and managers the game sets, and null-safe forwarders that answer empty until the game has set
/// them. Main thread only. Exceptions of the game's delegates and managers reach the forwarder's caller.
/// </summary>
public static class GlobalBridge
{
    /// <summary>
    /// As a public constant this text is compiled into the assemblies that use it, so they keep the
    /// old name until rebuilt.
    /// </summary>
    public const string DefaultFallbackShader = "Mobile/Diffuse";

    public static readonly ValueBridge<bool> ArabDisplay = new(false);
    /// <summary>
    /// The constructor argument is the answer while no getter is installed. Writing AUTHORIZED
    /// before the game has called SetData is dropped, and the next read still gives RESTRICTED.
    /// </summary>
    public static readonly ValueBridge<AuthorizationTrackingStatus> AttStatus = new(AuthorizationTrackingStatus.RESTRICTED);
    public static readonly ValueBridge<string> AFConversionData = new("");
    public static readonly ValueBridge<string> AFConversionData2 = new("");
    /// <summary>
    /// Both payment switches read as true until a getter is installed, so an unbound bridge means
    /// on, not off.
    /// </summary>
    public static readonly ValueBridge<bool> UseConfirm2 = new(true);
    public static readonly ValueBridge<bool> UsePay2 = new(true);

    /// <summary>
    /// Runs before the first use of any member here, after the field initialisers above, so the
    /// hook finds the value bridges already built.
    /// </summary>
    static GlobalBridge() => EngineRuntime.RegisterResetHook(ResetForTests);

    public static bool Lua_ArabDisplay { get => ArabDisplay.Value; set => ArabDisplay.Value = value; }

    public static AuthorizationTrackingStatus BaseDefine_AttStatus { get => AttStatus.Value; set => AttStatus.Value = value; }

    public static string BaseDefine_AFConversionData { get => AFConversionData.Value; set => AFConversionData.Value = value; }

    /// <summary>
    /// Receives the SDK's text as it came, while BaseDefine_AFConversionData receives the record
    /// built from it; AppsFlyerObjectScript writes both, one after the other, for a non-organic
    /// conversion.
    /// </summary>
    public static string BaseDefine_AFConversionData2 { get => AFConversionData2.Value; set => AFConversionData2.Value = value; }

    public static bool PaymentManager_UseConfirm2 { get => UseConfirm2.Value; set => UseConfirm2.Value = value; }

    public static bool PaymentManager_UsePay2 { get => UsePay2.Value; set => UsePay2.Value = value; }

    // Slots: only the forwarders below read them; the game sets them.
    public static Func<string, string>? GetStringFromResource { private get; set; }
    /// <summary>
    /// With the getter private, outside code can only assign: a second assignment replaces the
    /// first delegate, and += does not compile.
    /// </summary>
    public static Func<string, string>? GetString { private get; set; }
    public static Action? PM_DestroyAll { private get; set; }
    public static Action? SNC_DestoryAll { private get; set; }
    public static Action<string>? SNC_VKLoginFinish { private get; set; }
    public static Action? GMW_DestroyAll { private get; set; }
    public static Action<string, string>? PostAppsFlyerData { private get; set; }
    public static Func<string>? GetUserId { private get; set; }
    public static Func<string>? GetDeviceId { private get; set; }
    public static Func<Action<IntPtr>[]>? GetBindList_Engine { private get; set; }
    public static Func<Action<IntPtr>[]>? GetBindList_Dll { private get; set; }
    public static Func<Action<IntPtr>[]>? GetBindList_Custom { private get; set; }
    public static IBundleManager? BundleManager { private get; set; }
    public static ICameraManager? CameraManager { private get; set; }
    public static ILuaManager? LuaManager { private get; set; }
    public static IResManager? ResManager { private get; set; }
    public static IShadersCache? ShadersCache { private get; set; }

    /// <summary>
    /// The "" stands for an empty slot and equally for a delegate that returned null, so the caller
    /// never gets null but cannot tell the cases apart.
    /// </summary>
    public static string LocalizationManager_GetStringFromResource(string name) => GetStringFromResource?.Invoke(name) ?? "";

    public static string LocalizationManager_GetString(string name) => GetString?.Invoke(name) ?? "";

    public static void PaymentManager_DestroyAll() => PM_DestroyAll?.Invoke();

    public static void SocialNetworkConnector_DestoryAll() => SNC_DestoryAll?.Invoke();

    public static void SocialNetworkConnector_VKLoginFinish(string id) => SNC_VKLoginFinish?.Invoke(id);

    public static void GuideManagerWrapper_DestroyAll() => GMW_DestroyAll?.Invoke();

    /// <summary>
    /// An event posted while the slot is empty is lost; setting the slot later does not deliver it.
    /// </summary>
    public static void Tracker_PostAppsFlyerData(string name, string value) => PostAppsFlyerData?.Invoke(name, value);

    public static string BaseDefine_GetUserId() => GetUserId?.Invoke() ?? "";

    public static string BaseDefine_GetDeviceId() => GetDeviceId?.Invoke() ?? "";

    /// <summary>
    /// Unlike the string forwarders, the three bind lists stay null while their slot is empty, so
    /// check before looping over one. The delegate is invoked again on each read.
    /// </summary>
    public static Action<IntPtr>[]? BindEngine_BindList => GetBindList_Engine?.Invoke();

    public static Action<IntPtr>[]? BindDll_BindList => GetBindList_Dll?.Invoke();

    public static Action<IntPtr>[]? BindCustom_BindList => GetBindList_Custom?.Invoke();

    /// <summary>
    /// Null means either that no manager is set or that the manager itself answered null; this
    /// holds for the other manager queries too.
    /// </summary>
    public static EngineObject? BundleManager_GetAsset(string name, Type type) => BundleManager?.GetAsset(name, type);

    public static EngineObject? BundleManager_GetAsset(string name, Type type, bool doSmobe) => BundleManager?.GetAsset(name, type, doSmobe);

    public static AssetBundle? BundleManager_GetBundle(string bundle, bool doSmobe) => BundleManager?.GetBundle(bundle, doSmobe);

    public static void BundleManager_UnloadBundle(string bundle) => BundleManager?.UnloadBundle(bundle);

    public static void BundleManager_Clear(bool unloadBundles) => BundleManager?.Clear(unloadBundles);

    public static void CameraManager_AddOverLayCamera(Camera camera) => CameraManager?.AddOverLayCamera(camera);

    public static List<Camera>? CameraManager_CurrentCamStack => CameraManager?.CurrentCamStack;

    /// <summary>
    /// A null result does not prove that the Lua function ran: it is also the answer without a
    /// manager.
    /// </summary>
    public static object? LuaManager_CallMyFuntion(string functionStr, object?[] args) => LuaManager?.CallMyFuntion(functionStr, args);

    public static void LuaManager_DestroyLuaState() => LuaManager?.DestroyLuaState();

    public static void LuaManager_LuaGC() => LuaManager?.LuaGC();

    public static Texture? ResManager_GetTexture(string resName) => ResManager?.GetTexture(resName);

    public static EngineObject? ResManager_GetAsset(string name, Type type) => ResManager?.GetAsset(name, type);

    public static void ResManager_Clear() => ResManager?.Clear();

    public static void ResManager_ClearAllCachedAsset() => ResManager?.ClearAllCachedAsset();

    public static Font? ResManager_PreferredFont
    {
        get => ResManager?.PreferredFont;
        set
        {
            // Without a manager the font is dropped, not remembered, and the getter keeps
            // answering null. A caller that sets it early must set it again once the manager is
            // there.
            if (ResManager is { } manager)
                manager.PreferredFont = value;
        }
    }

    public static Shader? GetShader(string shaderName) => GetShader(shaderName, DefaultFallbackShader);

    /// <summary>
    /// The fallback name is only handed to the cache. Without a cache the result is null, even for
    /// "Mobile/Diffuse", so callers must handle null.
    /// </summary>
    public static Shader? GetShader(string shaderName, string fallbackShader) => ShadersCache?.Get(shaderName, fallbackShader);

    /// <summary>
    /// Goes straight to the host and calls none of the destroy-all slots; a caller that needs them
    /// run must do so first.
    /// </summary>
    public static void QuitGame()
    {
        Logger.Log("Quit Game");
        AppHost.Quit();
    }

    /// <summary>Back to the state of a new process: every value unbound, every slot empty.</summary>
    internal static void ResetForTests()
    {
        // Clearing both delegates is enough to bring the default back, because ValueBridge keeps
        // it in a read-only field. A value or slot added to this class needs its own line here, or
        // its delegates outlive the reset and still reach the earlier game objects.
        ArabDisplay.SetData(null, null);
        AttStatus.SetData(null, null);
        AFConversionData.SetData(null, null);
        AFConversionData2.SetData(null, null);
        UseConfirm2.SetData(null, null);
        UsePay2.SetData(null, null);
        GetStringFromResource = null;
        GetString = null;
        PM_DestroyAll = null;
        SNC_DestoryAll = null;
        SNC_VKLoginFinish = null;
        GMW_DestroyAll = null;
        PostAppsFlyerData = null;
        GetUserId = null;
        GetDeviceId = null;
        GetBindList_Engine = null;
        GetBindList_Dll = null;
        GetBindList_Custom = null;
        BundleManager = null;
        CameraManager = null;
        LuaManager = null;
        ResManager = null;
        ShadersCache = null;
    }
}
