using Zemba.Engine;

/// <summary>
/// Makes its camera a base camera and hands it to the camera manager, which keeps only the controller of the
/// greatest <see cref="depth"/> switched on.
/// </summary>
[RequireComponent(typeof(Camera))]
[LuaCallable]
public sealed class CameraCtrl_Base : Component
{
    private Camera? baseCamera;

    /// <summary>Rank among base controllers; the greatest is the active base camera. Not the camera's own depth.</summary>
    public int depth;

    /// <summary>While true, enabling and disabling registers and unregisters the controller with the manager.</summary>
    public bool openSetBaseCameraFunc = true;

    public Camera? GetCamera() => baseCamera;

    /// <summary>The camera's live overlay stack.</summary>
    public List<Camera>? GetCameraStack() => baseCamera?.CameraStack;

    /// <summary>Makes the camera's stack a copy of <paramref name="cameraStack"/>; later changes of the list do not reach it.</summary>
    public void SetCameraStack(List<Camera>? cameraStack)
    {
        if (cameraStack is null || baseCamera is null)
            return;
        // Copied first: the list may be the camera's own stack, which is emptied next.
        var cameras = cameraStack.ToArray();
        baseCamera.CameraStack.Clear();
        baseCamera.CameraStack.AddRange(cameras);
    }

    /// <summary>Switches the controller without registering or unregistering it.</summary>
    public void SetEnable(bool enabled)
    {
        if (Enabled == enabled)
            return;
        openSetBaseCameraFunc = false;
        Enabled = enabled;
        openSetBaseCameraFunc = true;
    }

    protected override void OnWake()
    {
        baseCamera = GetComponent<Camera>();
        if (baseCamera is not null)
            baseCamera.RenderType = CameraRenderType.Base;
    }

    protected override void OnEnabled()
    {
        if (baseCamera is not null)
            baseCamera.Enabled = true;
        if (openSetBaseCameraFunc)
            CameraManager.Instance?.AddBaseCameraCtrl(this);
    }

    protected override void OnDisabled()
    {
        if (baseCamera is not null)
            baseCamera.Enabled = false;
        if (openSetBaseCameraFunc)
            CameraManager.Instance?.RemoveBaseCameraCtrl(this);
    }
}
