using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// The launcher component of the scene "InitialSceneHybrid": starts the SDKs once per process, shows the
/// launcher screen and runs the cold start on the first start in the process, the short relaunch after that.
/// </summary>
public sealed partial class HybridStart : Component
{
    public const string SceneName = "InitialSceneHybrid";

    // One shared 0.2 s wait for every poll of the launcher's routines.
    internal static readonly WaitRealSeconds _GENERAL_SPAN = new(0.2f);
    internal static readonly WaitRealSeconds _SMALL_SPAN = new(0.2f);

    private static string? _LOCAL_MANIFEST_PATH;
    private static string? _LOCAL_DATA_PATH;

    static HybridStart() => EngineRuntime.RegisterResetHook(() =>
    {
        _LOCAL_MANIFEST_PATH = null;
        _LOCAL_DATA_PATH = null;
        HybridChoose = null;
    });

    // References set by the launcher scene before the component wakes.
    public SceneObject? ctn_MessageBox;
    public Canvas? canvas;
    public UIText? text_ProgressDesc;
    public UIImage? img_Progress;
    public UIText? text_UserId;
    public SceneObject? eventSystem;

    // State of the later steps: the remote roots, the server-list query and its reconnect errors.
    internal List<string>? _remoteDataRoots;
    internal int _rdrCount = -1;
    internal string _rdrDesc = "__INIT__";
    internal int _currentRemoteDataRootIndex = -1;
    internal string? _urlParam;
    internal readonly Dictionary<string, string> reconnectErrors = [];

    /// <summary>The launcher's chooser while a launcher component is enabled: user id, error text, answer (true gives up).</summary>
    public static Action<string, string, Action<bool>>? HybridChoose { get; set; }

    internal static string? LocalManifestPath => _LOCAL_MANIFEST_PATH;
    internal static string? LocalDataPath => _LOCAL_DATA_PATH;

    protected override void OnWake()
    {
        // Once a process: a relaunch finds its code compiled by the first start.
        LauncherWarmUp.StartOnce();
        CheckPackageSettings();
        InitSDK();
        CheckCameraManager();
        WorkerPool.SetMaxThreads(16, 16);
        Preferences.SetInt("isTradeMarkReview", 1);
        ShowLogo();
        OpenLogViewerWhenMarked();
    }

    protected override void OnEnabled() => HybridChoose = ChooseFinishOrNot;

    // The package's keys are checked once, at the start, so a broken package says so before a step needs them.
    private static void CheckPackageSettings()
    {
        try
        {
            _ = ZembaBuild.PackageSettings.Current;
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            EngineConsole.LogError(e.Message);
        }
    }

    protected override void OnDisabled() => HybridChoose = null;

    protected override void OnStart()
    {
        if (BaseDefine.IsJumpLoadCSharp)
        {
            DropSecondEventSystem();
            StartRoutine(HybridStartup2());
            return;
        }
        KeepEventSystem();
        SetLocalPaths();
        InitResourcePaths();
        StartRoutine(HybridStartup());
        BaseDefine.IsJumpLoadCSharp = true;
    }

    /// <summary>The cold start: each step runs to its end before the next begins.</summary>
    public IEnumerator HybridStartup()
    {
        yield return CheckNetwork();

        SetProcess("Check connectivity", 0.02f);
        Log("HybridStartup _LOCAL_MANIFEST_PATH = " + _LOCAL_MANIFEST_PATH);
        Log("HybridStartup _LOCAL_DATA_PATH = " + _LOCAL_DATA_PATH);
        StartErrorPoster();
        PrepareSceneChanger();
        yield return SSOTest();

        SetProcess("Test sso", 0.05f);
        yield return CommunicateWithSSO();

        SetProcess("Get update location", 0.08f);
        var noted = Clock.RealTimeSinceStartupAsDouble;
        yield return PrepareLocalData();

        LogSpent("PrepareLocalData", noted);
        noted = Clock.RealTimeSinceStartupAsDouble;
        yield return UpdateHybridData();

        LogSpent("UpdateHybridData", noted);
        noted = Clock.RealTimeSinceStartupAsDouble;
        yield return LoadData();

        LogSpent("LoadData", noted);
        StartEnterInitial();
    }

    /// <summary>The relaunch after a game restart: the code loaded on the first start stays loaded.</summary>
    public IEnumerator HybridStartup2()
    {
        yield return CommunicateWithSSO();
        SetProcess("Get update location", 0.08f);
        StartEnterInitial();
    }

    internal static double MillisecondsSince(double noted) => (Clock.RealTimeSinceStartupAsDouble - noted) * 1000;

    private void LogSpent(string step, double noted) =>
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} finish {1:F2}ms spent", step, MillisecondsSince(noted)));

    // Wake steps.

    /// <summary>Starts the SDKs once per process, in the order the consent hand-over needs.</summary>
    public void InitSDK()
    {
        if (BaseDefine.IsInitSDK)
            return;
        BaseDefine.IsInitSDK = true;
        InitConsent();
        InitAIHelp();
        InitAF(DMABridge.AFInit);
        InitFireBase();
        InitSocialNetwork();
    }

    private static void InitConsent() => DMAHelper.Init();

    public void InitAIHelp() => AIhelpService.Instance.Initialize(RuntimeData.AIHelperAppKey, RuntimeData.AIHelperDomain,
        RuntimeData.AIHelperAppID, Multilanguage.GetLanguageData().aiHelpKey);

    /// <summary>Creates the kept attribution object, unless one exists, and starts the SDK with the consent action inside.</summary>
    public void InitAF(Action? dmaAction)
    {
        if (SceneObject.Find(AppsFlyerObjectScript.ObjectName) is not null)
            return;
        var holder = new SceneObject(AppsFlyerObjectScript.ObjectName);
        holder.AddComponent<AppsFlyerObjectScript>().Init(dmaAction);
        World.Keep(holder);
    }

    public void InitFireBase() => Tracker_FA.InitFirebase(this);

    private static void InitSocialNetwork() => SocialNetworkConnector.FBInitAndActivateApp();

    /// <summary>Creates the persistent root and, once per process, the camera manager.</summary>
    private static void CheckCameraManager() => GlobalManager.Instance.CheckCameraManager();

    private static void OpenLogViewerWhenMarked()
    {
        if (File.Exists(AppPaths.PersistentDataPath + "/open_log.txt"))
            CheckReporter();
    }

    /// <summary>Opens the in-game log viewer, which switches logging on.</summary>
    private static void CheckReporter() => GlobalManager.Instance.CheckReporter();

    // Start steps.

    /// <summary>Moves the event system under the persistent root so it survives the scene change.</summary>
    private void KeepEventSystem()
    {
        if (eventSystem is not null)
            GlobalManager.Instance.AddDontDestroyGo(eventSystem);
    }

    // The relaunched launcher scene brings its own event system; the one kept from the first start goes on,
    // since two would both take the pointer.
    private void DropSecondEventSystem()
    {
        if (eventSystem is null)
            return;
        var root = GlobalManager.Instance.Owner;
        var kept = root.GetComponentsInChildren<EventSystem>(includeInactive: true).Any(e => e.Owner != eventSystem);
        if (kept && eventSystem.Parent != root)
        {
            Destroy(eventSystem);
            eventSystem = null;
        }
    }

    internal static void SetLocalPaths()
    {
        _LOCAL_MANIFEST_PATH = AppPaths.PersistentDataPath + "/" + HybridIdentifier() + "_cli";
        _LOCAL_DATA_PATH = AppPaths.PersistentDataPath + "/" + HybridIdentifier() + "_cld";
    }

    private static string HybridIdentifier() => RuntimeData.HybridID;

    private static void InitResourcePaths() => ResPathDefine.InitPaths();

    // Cold-start steps.

    private static void StartErrorPoster() => HybridErrorPoster.StartService();

    private static void PrepareSceneChanger() => HybridSceneChanger.Prepare();

    /// <summary>Loads the first-scene bundle and enters the game's first scene.</summary>
    private static void StartEnterInitial() => HybridSceneChanger.StartEnterInitial();

    // Prompts.

    /// <summary>The prompt on the launcher's dialog, or none.</summary>
    internal LauncherPrompt? CurrentPrompt { get; private set; }

    /// <summary>Shows a prompt on the launcher's one dialog, replacing the one shown; its text is the launcher text under the key.</summary>
    internal LauncherPrompt ShowPrompt(string textKey, int? countDown, params LauncherButton[] buttons) =>
        ShowPrompt(textKey, LauncherText(textKey), countDown, buttons);

    internal LauncherPrompt ShowPrompt(string textKey, string message, int? countDown, params LauncherButton[] buttons)
    {
        var replaced = CurrentPrompt;
        var prompt = new LauncherPrompt(textKey, countDown, buttons, closed =>
        {
            if (CurrentPrompt != closed)
                return;
            CurrentPrompt = null;
            ctn_MessageBox?.SetActive(false);
        });
        CurrentPrompt = prompt;
        replaced?.Close();
        Log("Prompt: " + textKey);
        var infos = buttons.Select(button => new ButtonInfo
        {
            btnBg = button.Sprite,
            Text = LauncherText(button.TextKey),
            btnClickDefaultClose = button.Closes,
            Callback = _ => prompt.Click(button.TextKey),
        }).ToList();
        ShowMessageBox(message, null, countDown, infos);
        return prompt;
    }

    /// <summary>The launcher text under a key.</summary>
    internal static string LauncherText(string key) => Multilanguage.GetString(key);

    internal static void PostErrorReport(int type, string userID, string error, string errorExtend) =>
        HybridErrorPoster.PostError(type, userID, error, errorExtend);
}
