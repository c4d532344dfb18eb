namespace Zemba.Engine;

/// <summary>
/// The stock feature around <see cref="RenderObjectsPass"/>: one pass built from <see cref="settings"/> on create,
/// enqueued for every camera. The depth state applies only with <see cref="RenderObjectsSettings.OverrideDepthState"/>,
/// the stencil state only with its override flag.
/// </summary>
public sealed class RenderObjectsFeature : RenderFeature
{
    public RenderObjectsSettings settings = new();

    public RenderObjectsPass? Pass { get; private set; }

    public override void Create() => Pass = Build(settings);

    /// <summary>
    /// The pass a settings record describes, under the record's tag: its event, filter, camera, override material,
    /// and the depth and stencil states only where their override flags are set.
    /// </summary>
    public static RenderObjectsPass Build(RenderObjectsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var filter = settings.FilterSettings;
        var pass = new RenderObjectsPass(settings.PassTag, settings.Event, filter.PassNames, filter.RenderQueueType, filter.LayerMask, settings.CameraSettings)
        {
            OverrideMaterial = settings.OverrideMaterial,
            OverrideMaterialPassIndex = settings.OverrideMaterialPassIndex,
        };
        if (settings.OverrideDepthState)
            pass.SetDepthState(settings.EnableWrite, settings.DepthCompareFunction);
        var stencil = settings.StencilSettings;
        if (stencil.OverrideStencilState)
            pass.SetStencilState(stencil.StencilReference, stencil.StencilCompareFunction, stencil.PassOperation, stencil.FailOperation, stencil.ZFailOperation);
        return pass;
    }

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        if (Pass is not null)
            renderer.EnqueuePass(Pass);
    }
}
