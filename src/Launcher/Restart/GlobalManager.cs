using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// The persistent root of the process: the objects that must survive scene changes are parked under it. It
/// creates the camera manager once, opens and closes the log viewer, and restarts the game into the launcher.
/// </summary>
public sealed class GlobalManager : Component
{
    public const string RootName = "GlobalManager";
    internal const string ReporterTemplate = "Reporter";
    internal const string CameraManagerTemplate = "CameraManager";
    internal const string PaymentManagerName = "PaymentManager";

    // The game's persistent objects that a restart removes before the launcher scene comes back.
    private static readonly string[] _gameRootNames = ["Network", "Main", "Game"];

    private static GlobalManager? _instance;

    private SceneObject? reporterGo;
    private SceneObject? cameraManager;
    private Routine? _restart;

    static GlobalManager() => EngineRuntime.RegisterResetHook(() => _instance = null);

    /// <summary>The root; created, and kept across scene loads, on first use.</summary>
    public static GlobalManager Instance
    {
        get
        {
            if (!IsAlive(_instance))
            {
                var root = new SceneObject(RootName);
                World.Keep(root);
                _instance = root.AddComponent<GlobalManager>();
            }
            return _instance!;
        }
    }

    /// <summary>True from <see cref="RestartGame"/> until the restart's last step has ended.</summary>
    internal bool IsRestarting => _restart is { IsDone: false };

    internal SceneObject? ReporterObject => IsAlive(reporterGo) ? reporterGo : null;

    internal SceneObject? CameraManagerObject => IsAlive(cameraManager) ? cameraManager : null;

    /// <summary>Makes <paramref name="go"/> a child of the root, so that it survives scene loads.</summary>
    public void AddDontDestroyGo(SceneObject go)
    {
        if (IsAlive(go))
            go.SetParent(Owner);
    }

    public SceneObject? FindDontDestroyGo(string name) =>
        Owner.Children.FirstOrDefault(child => child.Name == name && !child.IsDestroyed);

    public void DestroyDontDestroyGo(string name) => Destroy(FindDontDestroyGo(name));

    /// <summary>Opens the log viewer, which switches logging on; nothing happens while one is open.</summary>
    public void CheckReporter()
    {
        if (IsAlive(reporterGo))
            return;
        var template = LoadTemplate(ReporterTemplate);
        if (template is null)
            return;
        reporterGo = template.Instantiate(Owner);
        Logger.SetDebug(true);
    }

    /// <summary>Closes the log viewer; logging stays as it is.</summary>
    public void CloseReporter()
    {
        Destroy(reporterGo);
        reporterGo = null;
    }

    /// <summary>Creates the camera manager once; it registers itself in the game bridge when it wakes.</summary>
    public void CheckCameraManager()
    {
        if (IsAlive(cameraManager))
            return;
        // The template names the manager's type, and types are found among loaded assemblies only.
        _ = typeof(CameraManager).Assembly;
        var template = LoadTemplate(CameraManagerTemplate);
        if (template is null)
            return;
        cameraManager = template.Instantiate();
        World.Keep(cameraManager);
    }

    /// <summary>
    /// Removes the game's persistent objects, stores the new account, reloads the launcher scene (whose launcher
    /// takes the relaunch road) and has the game's managers clear their state. A request while a restart runs is
    /// ignored: a second routine would load the launcher twice and clear the game under the first relaunch.
    /// </summary>
    public void RestartGame(string authKey, long uid)
    {
        if (IsRestarting)
            return;
        _restart = StartRoutine(Restart(authKey, uid));
    }

    protected override void OnWake()
    {
        if (!IsAlive(_instance))
            _instance = this;
    }

    private IEnumerator Restart(string authKey, long uid)
    {
        foreach (var name in _gameRootNames)
            DestroyDontDestroyGo(name);
        yield return null;

        BaseDefine.SaveAuthKey(authKey, uid);

        var load = SceneLoader.LoadAsync(HybridStart.SceneName);
        if (load is not null)
            yield return load;

        GlobalBridge.LuaManager_DestroyLuaState();
        GlobalBridge.ResManager_ClearAllCachedAsset();
        GlobalBridge.BundleManager_Clear(true);
        DestroyDontDestroyGo(PaymentManagerName);

        yield return PackageResources.UnloadUnusedAssets();
    }

    // A missing template is no fault: the build may ship without it.
    private static ObjectTemplate? LoadTemplate(string name) =>
        PackageResources.Exists<ObjectTemplate>(name) ? PackageResources.Load<ObjectTemplate>(name) : null;
}
