using Zemba.Engine;

/// <summary>Settings of a blit feature, stored in the renderer asset.</summary>
[Serializable]
public sealed class BlitRenderPassSetting
{
    public enum SourceTextureFrom
    {
        RenderTextureObject = 0,
        GlobalTexture = 1,
    }

    public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingTransparents;
    /// <summary>Blitted through with all its passes; none: a plain copy.</summary>
    public Material? blitMat;
    public SourceTextureFrom sourceTextureFrom = SourceTextureFrom.GlobalTexture;
    public RenderTexture? renderTextureObject;
    public string globalTextureName = "";
}

/// <summary>Copies a global texture by name, or a given texture, onto the current target, optionally through a material.</summary>
public sealed class BlitRenderFeature : RenderFeature
{
    public BlitRenderPassSetting setting = new();
    private BlitRenderPass? blitRenderPass;

    public override void Create() => blitRenderPass = new BlitRenderPass(setting);

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        if (blitRenderPass is not null)
            renderer.EnqueuePass(blitRenderPass);
    }
}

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
        if (settings.blitMat is { IsDestroyed: false } material)
            cmd.Blit(source, RenderTargetIdentifier.CurrentActive, material);
        else
            cmd.Blit(source, RenderTargetIdentifier.CurrentActive);
    }
}
