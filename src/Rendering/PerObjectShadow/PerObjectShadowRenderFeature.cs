using Zemba.Engine;

/// <summary>Applies the per-object shadows: one instanced draw of the unit box over every drawn slot's receiving box.</summary>
public sealed class PerObjectShadowRenderFeature : RenderFeature
{
    public PerObjectShadowRenderSetting perObjectShadowRenderSetting = new();
    private PerObjectShadowRenderPass? perObjectShadowRenderPass;

    public override void Create() => perObjectShadowRenderPass = new PerObjectShadowRenderPass(perObjectShadowRenderSetting);

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        if (perObjectShadowRenderPass is not null)
            renderer.EnqueuePass(perObjectShadowRenderPass);
    }
}
