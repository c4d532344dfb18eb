using Zemba.Engine;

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
