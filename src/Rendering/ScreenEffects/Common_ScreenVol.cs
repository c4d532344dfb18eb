using Zemba.Engine;

/// <summary>A full-screen volume pass through the game's material, after transparent objects; without a material it draws nothing.</summary>
[LuaCallable]
public sealed class Common_ScreenVol : CommonRender_ScreenEffect
{
    private Material? volMat;

    public void SetMaterial(Material material) => volMat = material;

    // Always after transparent objects, whatever the scene says.
    protected override void OnWake() => passEvent = RenderPassEvent.AfterRenderingTransparents;

    protected override void RenderAction(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass) =>
        MaterialPassEffect.Record(cmd, renderingData, renderPass, volMat);
}
