/*
 * Reports its camera to the manager on enable and disable; the manager keeps the depth-sorted
 * overlay list and copies it into the active base camera's stack.
 */
using Zemba.Engine;

/// <summary>Makes its camera an overlay camera that joins the active base camera's stack while enabled.</summary>
[RequireComponent(typeof(Camera))]
[LuaCallable]
public sealed class CameraCtrl_OverLay : Component
{
    private Camera? overLayCamera;

    public Camera? GetCamera() => overLayCamera;

    protected override void OnWake()
    {
        overLayCamera = GetComponent<Camera>();
        if (overLayCamera is null)
            return;
        overLayCamera.RenderType = CameraRenderType.Overlay;
        overLayCamera.AllowMsaa = false;
    }

    protected override void OnEnabled()
    {
        if (overLayCamera is not null)
            overLayCamera.Enabled = true;
        // The manager fetches the camera through GetCamera, so with no camera found on waking this
        // registers nothing.
        CameraManager.Instance?.AddOverLayCamera(this);
    }

    protected override void OnDisabled()
    {
        if (overLayCamera is not null)
            overLayCamera.Enabled = false;
        CameraManager.Instance?.RemoveOverLayCamera(this);
    }
}
