using Zemba.Engine;

/// <summary>An outline through the game's material, after transparent objects; without a material it draws nothing.</summary>
[LuaCallable]
public sealed class Common_ScreenOutline : CommonRender_ScreenEffect
{
    private Material? outlineMat;

    public void SetMaterial(Material material) => outlineMat = material;

    // Always after transparent objects, whatever the scene says.
    protected override void OnWake() => passEvent = RenderPassEvent.AfterRenderingTransparents;

    protected override void RenderAction(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass) =>
        MaterialPassEffect.Record(cmd, renderingData, renderPass, outlineMat);
}
