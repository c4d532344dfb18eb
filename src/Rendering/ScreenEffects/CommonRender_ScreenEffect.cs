using Zemba.Engine;

/// <summary>
/// The base of the full-screen effects: while enabled, its camera is registered with the subclass's
/// <see cref="RenderAction"/>. A camera carries one effect, the one enabled last; disabling an effect removes the
/// camera's entry only while it is still this effect's.
/// </summary>
[RequireComponent(typeof(Camera))]
[LuaCallable]
public abstract class CommonRender_ScreenEffect : Component
{
    public RenderPassEvent passEvent = RenderPassEvent.AfterRenderingOpaques;

    protected Camera? myCamera;

    private Action<CommandBuffer, RenderingData, ScreenEffect_RenderPass>? _registered;

    protected override void OnEnabled()
    {
        myCamera ??= GetComponent<Camera>();
        if (myCamera is null)
            return;
        _registered = RenderAction;
        Common_RenderFeature.AddCamera_ScreenEffect(myCamera, passEvent, _registered);
        OnAddCamera();
    }

    protected virtual void OnAddCamera()
    {
    }

    protected abstract void RenderAction(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass);

    protected override void OnDisabled()
    {
        if (myCamera is null)
            return;
        // Another effect enabled on this camera since keeps its registration.
        if (Common_RenderFeature.cam2ScreenEffect.TryGetValue(myCamera, out var entry) && entry.renderAction == _registered)
            Common_RenderFeature.RemoveCamera_ScreenEffect(myCamera);
        _registered = null;
        OnRemoveCamera();
    }

    protected virtual void OnRemoveCamera()
    {
    }

    /// <summary>The target size halved <paramref name="downSample"/> times (0 to 8), never below a pixel.</summary>
    internal static (int Width, int Height) Downsampled(RenderTextureDescriptor descriptor, int downSample)
    {
        var shift = Math.Clamp(downSample, 0, 8);
        return (Math.Max(1, descriptor.Width >> shift), Math.Max(1, descriptor.Height >> shift));
    }
}
