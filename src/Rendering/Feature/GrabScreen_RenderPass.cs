/*
 * Setup allocates a temporary target and binds it to a global texture name, Execute blits the
 * camera's colour into it, and cleanup releases it. The two target fields carry state between
 * these steps, so setup must come before Execute.
 */
using Zemba.Engine;

/// <summary>Copies the camera image at half the screen size into the global texture "_GrabPassTexture".</summary>
public sealed class GrabScreen_RenderPass : RenderPass
{
    public static readonly string k_RenderTag = "grab pass";

    public string m_GrabPassName = "_GrabPassTexture";
    public RenderTargetHandle tempColorTarget;
    public RenderTargetIdentifier currentTarget;

    public GrabScreen_RenderPass() : base(k_RenderTag)
    {
        tempColorTarget = new RenderTargetHandle(m_GrabPassName);
        Event = RenderPassEvent.AfterRenderingTransparents;
    }

    /// <summary>One camera's grab registration.</summary>
    public sealed class Setting
    {
        public RenderPassEvent grabPassEvent = RenderPassEvent.AfterRenderingTransparents;
        /// <summary>
        /// Null when only the grab is wanted; otherwise it is enqueued along with the grab but runs
        /// at its own event.
        /// </summary>
        public RenderObjectsPass? renderObjectPass;
    }

    /// <summary>Half the screen (not the viewport), whole pixels rounded down, never below one.</summary>
    internal static (int Width, int Height) GrabSize(int screenWidth, int screenHeight) => (Math.Max(1, screenWidth / 2), Math.Max(1, screenHeight / 2));

    public override void OnCameraSetup(CommandBuffer cmd, RenderingData renderingData)
    {
        // Rebuilt from the public name, so a changed m_GrabPassName reaches the allocation, the
        // binding and the release alike.
        tempColorTarget = new RenderTargetHandle(m_GrabPassName);
        // A 1921 by 1080 screen gives 960 by 540; a side of 1 halves to 0 and is raised to 1.
        var (width, height) = GrabSize(RenderPipeline.ScreenWidth, RenderPipeline.ScreenHeight);
        cmd.GetTemporaryRT(tempColorTarget.Name, width, height, 0, FilterMode.Point, RenderTextureFormat.Default);
        cmd.SetGlobalTexture(m_GrabPassName, tempColorTarget.Identifier());
        currentTarget = renderingData.Renderer.CameraColorTarget;
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(k_RenderTag);
        try
        {
            cmd.Blit(currentTarget, tempColorTarget.Identifier());
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }

    /// <summary>
    /// The image lasts only until this release, so passes that sample it must run after Execute and
    /// before cleanup.
    /// </summary>
    public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(tempColorTarget.Name);
}
