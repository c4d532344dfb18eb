namespace Zemba.Engine;

/// <summary>
/// Runs one camera's passes: the built-in stages plus what the asset's features enqueue, in ascending
/// event order and, for equal events, in enqueue order.
/// </summary>
public sealed class ForwardRenderer
{
    private readonly List<RenderPass> _queue = [];
    private readonly List<RenderPass> _ordered = [];
    private readonly DrawObjectsPass _opaques = new("DrawOpaqueObjects", RenderQueueRange.Opaque, (RenderPassEvent)250, SortOrder.FrontToBack);
    private readonly CopyDepthPass _copyDepth = new();
    private readonly DrawObjectsPass _transparents = new("DrawTransparentObjects", RenderQueueRange.Transparent, (RenderPassEvent)475, SortOrder.BackToFront);
    private readonly CommandBuffer _setupBuffer = new("Camera Setup");

    internal ForwardRenderer(RendererAsset asset)
    {
        Asset = asset;
        Data = new RenderingData(this);
    }

    public RendererAsset Asset { get; }

    /// <summary>The camera's colour target, with its depth buffer.</summary>
    public RenderTargetIdentifier CameraColorTarget { get; private set; }

    public RenderTargetIdentifier CameraDepthTarget { get; private set; }

    internal RenderingData Data { get; }

    /// <summary>The passes of the camera being rendered, in the order they run.</summary>
    public IReadOnlyList<RenderPass> ActivePasses => _ordered;

    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        _queue.Add(pass);
    }

    internal void RenderCamera(RenderContext context, RenderTexture cameraTarget)
    {
        var data = Data;
        CameraColorTarget = cameraTarget;
        CameraDepthTarget = cameraTarget;
        _queue.Clear();
        _queue.Add(_opaques);
        if (data.IsBaseCamera)
            _queue.Add(_copyDepth);
        _queue.Add(_transparents);
        foreach (var feature in Asset.Features)
        {
            if (!feature.IsActive)
                continue;
            try
            {
                feature.AddRenderPasses(this, data);
            }
            catch (Exception e)
            {
                EngineConsole.LogError($"Render feature '{feature}' failed to add its passes: {e}");
            }
        }

        // A stable sort: equal events keep their enqueue order.
        _ordered.Clear();
        _ordered.AddRange(_queue.OrderBy(p => (int)p.Event));

        foreach (var pass in _ordered)
            RunStep(context, pass, "camera setup", () => pass.OnCameraSetup(_setupBuffer, data));
        foreach (var pass in _ordered)
        {
            pass.ResetTarget();
            if (!RunStep(context, pass, "configure", () => pass.Configure(_setupBuffer, data.CameraTargetDescriptor)))
                continue;
            context.BeginPass(pass);
            RunStep(context, pass, "execute", () => pass.Execute(context, data));
        }
        foreach (var pass in _ordered)
            RunStep(context, pass, "frame clean-up", () => pass.FrameCleanup(_setupBuffer));
    }

    /// <summary>Runs one step and the commands it left in the set-up buffer; a failure is logged and the frame goes on.</summary>
    private bool RunStep(RenderContext context, RenderPass pass, string step, Action action)
    {
        try
        {
            action();
            context.ExecuteCommandBuffer(_setupBuffer);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.LogError($"Render pass '{pass.DisplayName}' failed in {step}: {e}");
            return false;
        }
        finally
        {
            _setupBuffer.Clear();
        }
    }
}
