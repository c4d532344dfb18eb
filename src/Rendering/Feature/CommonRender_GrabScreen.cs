/*
 * Enabling writes this camera's entry into the render feature's static registry and disabling
 * removes it; the feature looks the entry up whenever it adds passes for a camera.
 */
using Zemba.Engine;

/// <summary>Registers its camera for the screen grab while enabled, optionally with a render-objects pass after it.</summary>
[RequireComponent(typeof(Camera))]
[LuaCallable]
public sealed class CommonRender_GrabScreen : Component
{
    [HideFromLua] public RenderPassEvent grabPassEvent = RenderPassEvent.AfterRenderingTransparents;
    [HideFromLua] public RenderObjectsSettings renderSetting = new();
    [HideFromLua] public bool isRenderObject;

    private Camera? myCamera;

    protected override void OnEnabled()
    {
        myCamera ??= GetComponent<Camera>();
        // grabPassEvent and isRenderObject are read only here, so a change to either waits for the
        // next enable.
        if (myCamera is not null)
            Common_RenderFeature.AddCamera_GrabScreen(myCamera, grabPassEvent, isRenderObject ? renderSetting : null);
    }

    protected override void OnDisabled()
    {
        if (myCamera is not null)
            Common_RenderFeature.RemoveCamera_GrabScreen(myCamera);
    }
}
