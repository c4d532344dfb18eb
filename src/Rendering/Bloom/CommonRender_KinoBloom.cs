using Zemba.Engine;

/// <summary>Registers its camera for bloom while enabled; the registry holds <see cref="setting"/> itself, so edits apply at once.</summary>
[RequireComponent(typeof(Camera))]
[LuaCallable]
public sealed class CommonRender_KinoBloom : Component
{
    [HideFromLua] public KinoBloom_RenderPass.Setting setting = new();

    private Camera? myCamera;

    protected override void OnEnabled()
    {
        myCamera ??= GetComponent<Camera>();
        if (myCamera is not null)
            Common_RenderFeature.AddCamera_KinoBloom(myCamera, setting);
    }

    protected override void OnDisabled()
    {
        if (myCamera is not null)
            Common_RenderFeature.RemoveCamera_KinoBloom(myCamera);
    }
}
