using Zemba.Engine;

/// <summary>
/// The single camera-stack manager, kept across scene loads. Of the registered base controllers only the one of
/// the greatest depth is on, and its camera's stack is the overlay controllers' cameras by ascending camera depth.
/// The game may also pick a base camera itself (<see cref="CurrentBaseCamera"/>) and insert overlays into its
/// stack by depth.
/// </summary>
public sealed class CameraManager : Component, ICameraManager
{
    private readonly List<CameraCtrl_Base> baseCameraCtrlList = [];
    private readonly List<Camera> curOverlayCameraList = [];
    private CameraCtrl_Base? curBaseCameraCtrl;
    private AudioListener? audioListener;
    private Camera? _currentBase;
    private List<Camera>? _currentCamStack;

    static CameraManager() => EngineRuntime.RegisterResetHook(() => Instance = null);

    /// <summary>The manager that woke last; never cleared.</summary>
    public static CameraManager? Instance { get; private set; }

    /// <summary>The camera whose stack <see cref="AddOverLayCamera(Camera)"/> inserts into.</summary>
    public Camera? CurrentBaseCamera
    {
        get => _currentBase;
        set
        {
            _currentBase = value;
            _currentCamStack = value?.CameraStack;
        }
    }

    /// <summary>The live stack of <see cref="CurrentBaseCamera"/>, not a copy; none before the first set.</summary>
    public List<Camera>? CurrentCamStack => _currentCamStack;

    internal IReadOnlyList<CameraCtrl_Base> BaseControllers => baseCameraCtrlList;

    internal CameraCtrl_Base? ActiveBaseController => curBaseCameraCtrl;

    internal IReadOnlyList<Camera> OverlayCameras => curOverlayCameraList;

    public void AddBaseCameraCtrl(CameraCtrl_Base baseCameraCtrl)
    {
        if (baseCameraCtrl is null || baseCameraCtrlList.Contains(baseCameraCtrl))
            return;
        baseCameraCtrlList.Add(baseCameraCtrl);
        SelectBase();
    }

    public void RemoveBaseCameraCtrl(CameraCtrl_Base baseCameraCtrl)
    {
        if (!baseCameraCtrlList.Remove(baseCameraCtrl))
            return;
        SelectBase();
    }

    public void AddOverLayCamera(CameraCtrl_OverLay overLayCamera)
    {
        var camera = overLayCamera?.GetCamera();
        if (camera is null || curOverlayCameraList.Contains(camera))
            return;
        curOverlayCameraList.Add(camera);
        DropDestroyedOverlays();
        SortByDepth(curOverlayCameraList);
        GiveOverlaysToActiveBase();
    }

    public void RemoveOverLayCamera(CameraCtrl_OverLay overLayCamera)
    {
        var camera = overLayCamera?.GetCamera();
        if (camera is not null)
            curOverlayCameraList.Remove(camera);
        DropDestroyedOverlays();
        GiveOverlaysToActiveBase();
    }

    /// <summary>
    /// Inserts <paramref name="camera"/> into <see cref="CurrentCamStack"/> before the first camera of greater depth,
    /// so it goes behind cameras of equal depth; a camera already there moves to its place.
    /// </summary>
    public void AddOverLayCamera(Camera camera)
    {
        var stack = _currentCamStack;
        if (stack is null || camera is null)
            return;
        stack.Remove(camera);
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack[i] is { } entry && entry.Depth > camera.Depth)
            {
                stack.Insert(i, camera);
                return;
            }
        }
        stack.Add(camera);
    }

    public void EnabledAudiuListener(bool enabled)
    {
        if (IsAlive(audioListener))
            audioListener!.Enabled = enabled;
    }

    protected override void OnWake()
    {
        Instance = this;
        World.Keep(Owner);
        GlobalBridge.CameraManager = this;
        if (!IsAlive(audioListener))
            audioListener = Owner.GetComponentInChildren<AudioListener>();
    }

    /// <summary>Switches on the controller of the greatest depth only and gives it the overlay list.</summary>
    private void SelectBase()
    {
        // A controller destroyed while switched off never unregisters: its disable had already run.
        baseCameraCtrlList.RemoveAll(c => !IsAlive(c) || !IsAlive(c.GetCamera()));
        DropDestroyedOverlays();
        SortByDepth(baseCameraCtrlList, c => c.depth);
        if (baseCameraCtrlList.Count == 0)
        {
            curBaseCameraCtrl = null;
            return;
        }
        for (var i = 0; i < baseCameraCtrlList.Count - 1; i++)
            baseCameraCtrlList[i].SetEnable(false);
        curBaseCameraCtrl = baseCameraCtrlList[^1];
        curBaseCameraCtrl.SetEnable(true);
        curBaseCameraCtrl.SetCameraStack(curOverlayCameraList);
    }

    private void GiveOverlaysToActiveBase()
    {
        if (IsAlive(curBaseCameraCtrl))
            curBaseCameraCtrl!.SetCameraStack(curOverlayCameraList);
    }

    private void DropDestroyedOverlays() => curOverlayCameraList.RemoveAll(c => !IsAlive(c));

    private static void SortByDepth(List<Camera> cameras) => SortByDepth(cameras, c => c.Depth);

    // Stable, so equal depths keep the order in which they joined.
    private static void SortByDepth<T, TKey>(List<T> list, Func<T, TKey> key)
    {
        var sorted = list.OrderBy(key).ToArray();
        list.Clear();
        list.AddRange(sorted);
    }
}
