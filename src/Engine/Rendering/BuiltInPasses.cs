namespace Zemba.Engine;

/// <summary>The built-in opaque and transparent stages.</summary>
internal sealed class DrawObjectsPass : RenderPass
{
    private readonly FilteringSettings _filtering;
    private readonly DrawingSettings _drawing;

    public DrawObjectsPass(string name, RenderQueueRange range, RenderPassEvent passEvent, SortOrder sort) : base(name)
    {
        Event = passEvent;
        _filtering = new FilteringSettings(range);
        _drawing = new DrawingSettings(DrawingSettings.DefaultPassNames, sort);
    }

    public override void Execute(RenderContext context, RenderingData renderingData) =>
        context.DrawRenderers(renderingData, _drawing, _filtering);
}

/// <summary>Copies the camera's depth into "_CameraDepthTexture" once the opaque objects are drawn.</summary>
internal sealed class CopyDepthPass : RenderPass
{
    public const string TextureName = ShaderGlobals.CameraDepthTexture;

    public CopyDepthPass() : base("CopyDepth") => Event = RenderPassEvent.AfterRenderingOpaques;

    public override void Execute(RenderContext context, RenderingData renderingData) => context.CopyCameraDepth(TextureName);
}

/// <summary>Settings of the stock pass's camera override.</summary>
public sealed class RenderObjectsCameraSettings
{
    public bool OverrideCamera { get; set; }
    public bool RestoreCamera { get; set; } = true;
    /// <summary>Moves the camera by this much in its own space for the draw.</summary>
    public Vector4 Offset { get; set; }
    public float CameraFieldOfView { get; set; } = 60f;
}

/// <summary>Stencil values the stock pass records; this pipeline does not test stencil.</summary>
public sealed class StencilSettings
{
    public bool OverrideStencilState { get; set; }
    public int StencilReference { get; set; }
    public CompareFunction StencilCompareFunction { get; set; } = CompareFunction.Always;
    public StencilOp PassOperation { get; set; }
    public StencilOp FailOperation { get; set; }
    public StencilOp ZFailOperation { get; set; }
}

public enum RenderQueueType
{
    Opaque,
    Transparent,
}

/// <summary>Which renderers the stock pass draws.</summary>
public sealed class RenderObjectsFilter
{
    public RenderQueueType RenderQueueType { get; set; } = RenderQueueType.Opaque;
    public int LayerMask { get; set; } = -1;
    public string[] PassNames { get; set; } = [];
}

/// <summary>The stock render-objects pass's settings record.</summary>
public sealed class RenderObjectsSettings
{
    public string PassTag { get; set; } = "RenderObjectsFeature";
    public RenderPassEvent Event { get; set; } = RenderPassEvent.AfterRenderingOpaques;
    public RenderObjectsFilter FilterSettings { get; set; } = new();
    public Material? OverrideMaterial { get; set; }
    public int OverrideMaterialPassIndex { get; set; }
    public bool OverrideDepthState { get; set; }
    public CompareFunction DepthCompareFunction { get; set; } = CompareFunction.LessEqual;
    public bool EnableWrite { get; set; } = true;
    public StencilSettings StencilSettings { get; set; } = new();
    public RenderObjectsCameraSettings CameraSettings { get; set; } = new();
}

/// <summary>
/// Draws the visible renderers that match a queue range, a layer mask and shader pass names, optionally
/// with an override material, depth state or camera.
/// </summary>
public sealed class RenderObjectsPass : RenderPass
{
    private readonly FilteringSettings _filtering;
    private readonly RenderObjectsCameraSettings _camera;
    private readonly IReadOnlyList<string> _passNames;

    public RenderObjectsPass(string profilingTag, RenderPassEvent passEvent, string[]? shaderPassNames, RenderQueueType queueType,
        int layerMask, RenderObjectsCameraSettings cameraSettings) : base(profilingTag)
    {
        Event = passEvent;
        _passNames = shaderPassNames is { Length: > 0 } ? shaderPassNames.ToArray() : DrawingSettings.DefaultPassNames;
        _filtering = new FilteringSettings(queueType == RenderQueueType.Transparent ? RenderQueueRange.Transparent : RenderQueueRange.Opaque, layerMask);
        QueueType = queueType;
        _camera = cameraSettings;
    }

    public RenderQueueType QueueType { get; }
    public IReadOnlyList<string> PassNames => _passNames;
    public int LayerMask => _filtering.LayerMask;

    public Material? OverrideMaterial { get; set; }
    public int OverrideMaterialPassIndex { get; set; }

    public (bool Write, CompareFunction Compare)? DepthState { get; private set; }

    /// <summary>Recorded only: the devices have no stencil buffer.</summary>
    public StencilSettings? StencilState { get; private set; }

    public void SetDepthState(bool writeEnabled, CompareFunction function = CompareFunction.Less) => DepthState = (writeEnabled, function);

    public void SetStencilState(int reference, CompareFunction compareFunction, StencilOp passOp, StencilOp failOp, StencilOp zFailOp) =>
        StencilState = new StencilSettings
        {
            OverrideStencilState = true,
            StencilReference = reference,
            StencilCompareFunction = compareFunction,
            PassOperation = passOp,
            FailOperation = failOp,
            ZFailOperation = zFailOp,
        };

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var drawing = new DrawingSettings(_passNames, QueueType == RenderQueueType.Transparent ? SortOrder.BackToFront : SortOrder.FrontToBack)
        {
            OverrideMaterial = OverrideMaterial,
            OverrideMaterialPass = OverrideMaterialPassIndex,
            DepthOverride = DepthState,
        };
        if (!_camera.OverrideCamera)
        {
            context.DrawRenderers(renderingData, drawing, _filtering);
            return;
        }
        var camera = renderingData.Camera;
        var projection = Matrix4x4.Perspective(_camera.CameraFieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        var view = Matrix4x4.Translate(new Vector3(-_camera.Offset.X, -_camera.Offset.Y, -_camera.Offset.Z)) * renderingData.ViewMatrix;
        context.SetViewProjection(view, projection);
        context.DrawRenderers(renderingData, drawing, _filtering);
        if (_camera.RestoreCamera)
            context.SetViewProjection(renderingData.ViewMatrix, renderingData.ProjectionMatrix);
    }
}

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
