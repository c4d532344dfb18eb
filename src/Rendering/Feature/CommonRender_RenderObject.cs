using Zemba.Engine;

/// <summary>Registers a render-objects pass of its filter for its camera while enabled.</summary>
[RequireComponent(typeof(Camera))]
[LuaCallable]
public sealed class CommonRender_RenderObject : Component
{
    [HideFromLua] public RenderObjectsFilter filterSetting = new();
    [HideFromLua] public RenderPassEvent renderEvent = RenderPassEvent.AfterRenderingOpaques;

    private Camera? myCamera;

    /// <summary>Draws only these shader passes from now on; registers the pass even while the component is disabled.</summary>
    public void SetPassNames(string[] names)
    {
        filterSetting.PassNames = names ?? [];
        if (myCamera is not null)
            Common_RenderFeature.AddCamera_RenderObject(myCamera, filterSetting, renderEvent);
    }

    protected override void OnEnabled()
    {
        myCamera ??= GetComponent<Camera>();
        if (myCamera is not null)
            Common_RenderFeature.AddCamera_RenderObject(myCamera, filterSetting, renderEvent);
    }

    protected override void OnDisabled()
    {
        if (myCamera is not null)
            Common_RenderFeature.RemoveCamera_RenderObject(myCamera);
    }
}
