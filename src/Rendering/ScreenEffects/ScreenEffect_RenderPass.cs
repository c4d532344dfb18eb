using Zemba.Engine;

/// <summary>
/// Runs the current camera's screen-effect action with a pooled command buffer; what is drawn is the action's. The
/// action takes "temp" and "temp2" itself at the sizes it needs; the pass releases both after the camera.
/// </summary>
public sealed class ScreenEffect_RenderPass : RenderPass
{
    public static readonly string k_RenderTag = "Screen Effect";

    public RenderTargetIdentifier rtSource;
    public RenderTargetHandle tempRT = new("temp");
    public RenderTargetHandle tempRT2 = new("temp2");
    public Action<CommandBuffer, RenderingData, ScreenEffect_RenderPass>? renderAction;
    public int screenWidth;
    public int screenHeight;

    public ScreenEffect_RenderPass() : base(k_RenderTag) => Event = RenderPassEvent.AfterRenderingTransparents;

    /// <summary>One camera's screen-effect registration.</summary>
    public sealed class Setting
    {
        public RenderPassEvent passEvent = RenderPassEvent.AfterRenderingTransparents;
        public Action<CommandBuffer, RenderingData, ScreenEffect_RenderPass>? renderAction;
    }

    public override void OnCameraSetup(CommandBuffer cmd, RenderingData renderingData) => rtSource = renderingData.Renderer.CameraColorTarget;

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        ConfigureTarget(rtSource);
        (screenWidth, screenHeight) = CameraPixelSize(cameraTextureDescriptor);
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(k_RenderTag);
        try
        {
            renderAction?.Invoke(cmd, renderingData, this);
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }

    public override void FrameCleanup(CommandBuffer cmd)
    {
        cmd.ReleaseTemporaryRT(tempRT.Name);
        cmd.ReleaseTemporaryRT(tempRT2.Name);
    }

    /// <summary>The pixel size of the engine's current camera, else of the camera target.</summary>
    internal static (int Width, int Height) CameraPixelSize(RenderTextureDescriptor cameraTextureDescriptor) =>
        Camera.Current is { } current
            ? ((int)current.PixelRect.Width, (int)current.PixelRect.Height)
            : (cameraTextureDescriptor.Width, cameraTextureDescriptor.Height);
}
