using Zemba.Engine;

/// <summary>Blurs the whole image at reduced size; the blur material comes from the package's resources.</summary>
[LuaCallable]
public sealed class Common_BlurScreen : CommonRender_ScreenEffect
{
    public float blurRadius = 1;
    /// <summary>Halvings of each side before blurring: 1 halves, 2 quarters.</summary>
    public int downSample = 1;
    public int iteration = 3;

    private Material? blurMat;

    protected override void RenderAction(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass)
    {
        if (!IsAlive(blurMat))
            blurMat = EffectMaterials.FromResources(BlurChain.MaterialName);
        if (blurMat is not null)
            BlurChain.Record(cmd, renderingData, renderPass, blurMat, blurRadius, downSample, iteration);
    }
}
