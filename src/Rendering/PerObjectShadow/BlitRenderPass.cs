/*
 * Blits one source, picked from the settings on each Execute, onto the currently active target.
 * The settings object is kept by reference, so edits to the source or material apply at the next
 * Execute, while the event is read once, in the constructor.
 */
using Zemba.Engine;

public sealed class BlitRenderPass : RenderPass
{
    private readonly BlitRenderPassSetting settings;

    public BlitRenderPass(BlitRenderPassSetting settings) : base("BlitRenderPass")
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        Event = settings.renderPassEvent;
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get();
        try
        {
            using (new ProfilingScope(cmd, ProfilingName))
            {
                // An empty name or a missing or destroyed texture matches no case, and the buffer
                // is then submitted without a blit.
                switch (settings.sourceTextureFrom)
                {
                    case BlitRenderPassSetting.SourceTextureFrom.GlobalTexture when !string.IsNullOrEmpty(settings.globalTextureName):
                        Blit(cmd, new RenderTargetIdentifier(settings.globalTextureName));
                        break;
                    case BlitRenderPassSetting.SourceTextureFrom.RenderTextureObject when settings.renderTextureObject is { IsDestroyed: false } texture:
                        Blit(cmd, texture);
                        break;
                }
            }
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }

    private void Blit(CommandBuffer cmd, RenderTargetIdentifier source)
    {
        // A destroyed material counts as none, which falls back to the plain copy.
        if (settings.blitMat is { IsDestroyed: false } material)
            cmd.Blit(source, RenderTargetIdentifier.CurrentActive, material);
        else
            cmd.Blit(source, RenderTargetIdentifier.CurrentActive);
    }
}
