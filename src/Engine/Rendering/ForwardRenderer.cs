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

        // A stable sort: equal events keep their enqueue order. By insertion, in place: it runs for every camera
        // in every frame, over a handful of passes.
        _ordered.Clear();
        foreach (var pass in _queue)
        {
            var at = _ordered.Count;
            while (at > 0 && (int)_ordered[at - 1].Event > (int)pass.Event)
                at--;
            _ordered.Insert(at, pass);
        }

        foreach (var pass in _ordered)
            RunStep(context, pass, Step.CameraSetup);
        foreach (var pass in _ordered)
        {
            pass.ResetTarget();
            if (!RunStep(context, pass, Step.Configure))
                continue;
            context.BeginPass(pass);
            RunStep(context, pass, Step.Execute);
        }
        foreach (var pass in _ordered)
            RunStep(context, pass, Step.FrameCleanup);
    }

    private enum Step
    {
        CameraSetup,
        Configure,
        Execute,
        FrameCleanup,
    }

    /// <summary>Runs one step and the commands it left in the set-up buffer; a failure is logged and the frame goes on.</summary>
    private bool RunStep(RenderContext context, RenderPass pass, Step step)
    {
        var data = Data;
        try
        {
            switch (step)
            {
                case Step.CameraSetup:
                    pass.OnCameraSetup(_setupBuffer, data);
                    break;
                case Step.Configure:
                    pass.Configure(_setupBuffer, data.CameraTargetDescriptor);
                    break;
                case Step.Execute:
                    pass.Execute(context, data);
                    break;
                default:
                    pass.FrameCleanup(_setupBuffer);
                    break;
            }
            context.ExecuteCommandBuffer(_setupBuffer);
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.LogError($"Render pass '{pass.DisplayName}' failed in {StepName(step)}: {e}");
            return false;
        }
        finally
        {
            _setupBuffer.Clear();
        }
    }

    private static string StepName(Step step) => step switch
    {
        Step.CameraSetup => "camera setup",
        Step.Configure => "configure",
        Step.Execute => "execute",
        _ => "frame clean-up",
    };
}
