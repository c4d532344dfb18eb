/*
 * Draws a filtered part of the camera's visible renderers once per Execute. The constructor fixes
 * the filter, pass names and queue type, while the override properties may change between frames.
 * Execute takes from Drawing a cached DrawingSettings that matches the current overrides, then
 * makes one DrawRenderers call, with other view and projection matrices around it when the camera
 * override is on.
 */
namespace Zemba.Engine;

/// <summary>
/// Draws the visible renderers that match a queue range, a layer mask and shader pass names, optionally
/// with an override material, depth state or camera.
/// </summary>
public sealed class RenderObjectsPass : RenderPass
{
    private readonly FilteringSettings _filtering;
    /// <summary>
    /// Held by reference, not copied: a change to the caller's settings object shows in the next
    /// Execute.
    /// </summary>
    private readonly RenderObjectsCameraSettings _camera;
    private readonly IReadOnlyList<string> _passNames;

    public RenderObjectsPass(string profilingTag, RenderPassEvent passEvent, string[]? shaderPassNames, RenderQueueType queueType,
        int layerMask, RenderObjectsCameraSettings cameraSettings) : base(profilingTag)
    {
        Event = passEvent;
        // Null or empty means the default pass names. A given array is copied, so later edits to
        // it can't reach the pass or its cached drawing settings.
        _passNames = shaderPassNames is { Length: > 0 } ? shaderPassNames.ToArray() : DrawingSettings.DefaultPassNames;
        // Any queue type other than Transparent gets the opaque range.
        _filtering = new FilteringSettings(queueType == RenderQueueType.Transparent ? RenderQueueRange.Transparent : RenderQueueRange.Opaque, layerMask);
        QueueType = queueType;
        _camera = cameraSettings;
    }

    public RenderQueueType QueueType { get; }
    public IReadOnlyList<string> PassNames => _passNames;
    public int LayerMask => _filtering.LayerMask;

    public Material? OverrideMaterial { get; set; }
    public int OverrideMaterialPassIndex { get; set; }

    /// <summary>
    /// Null until SetDepthState is called. After that it can be replaced but not set back to null.
    /// </summary>
    public (bool Write, CompareFunction Compare)? DepthState { get; private set; }

    // Made again only when an override changes: the pass runs every frame.
    private DrawingSettings? _drawing;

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
        var drawing = Drawing();
        if (!_camera.OverrideCamera)
        {
            context.DrawRenderers(renderingData, drawing, _filtering);
            return;
        }
        var camera = renderingData.Camera;
        var projection = Matrix4x4.Perspective(_camera.CameraFieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        // Moving the camera one way equals moving the view-space world the other way, hence the
        // negation. With Offset (0, 1, 0), a point at view position (0, 0, -5) lands at (0, -1,
        // -5), as if the camera had risen by 1. Offset.W is ignored.
        var view = Matrix4x4.Translate(new Vector3(-_camera.Offset.X, -_camera.Offset.Y, -_camera.Offset.Z)) * renderingData.ViewMatrix;
        context.SetViewProjection(view, projection);
        context.DrawRenderers(renderingData, drawing, _filtering);
        // With RestoreCamera off, the override matrices stay set on the context after this pass.
        if (_camera.RestoreCamera)
            context.SetViewProjection(renderingData.ViewMatrix, renderingData.ProjectionMatrix);
    }

    private DrawingSettings Drawing()
    {
        // Pass names and queue type are not compared because they can't change after construction.
        // Two null depth states count as equal.
        if (_drawing is null || _drawing.OverrideMaterial != OverrideMaterial || _drawing.OverrideMaterialPass != OverrideMaterialPassIndex
            || !Nullable.Equals(_drawing.DepthOverride, DepthState))
        {
            // Transparent surfaces blend over what lies behind them, so the far ones go first.
            // Opaque ones go near to far, so the depth test can reject hidden pixels.
            _drawing = new DrawingSettings(_passNames, QueueType == RenderQueueType.Transparent ? SortOrder.BackToFront : SortOrder.FrontToBack)
            {
                OverrideMaterial = OverrideMaterial,
                OverrideMaterialPass = OverrideMaterialPassIndex,
                DepthOverride = DepthState,
            };
        }
        return _drawing;
    }
}
