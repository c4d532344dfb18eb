using Zemba.Engine;

/// <summary>
/// Blur by distance from a focal point: a half-size copy and a one-pass blur of it go to the game's depth material,
/// which mixes them by the camera depth. Both materials come from the game's resource manager.
/// </summary>
[LuaCallable]
public sealed class Common_DepthOfField : CommonRender_ScreenEffect
{
    public const string DepthMaterialName = "mat_depthField.mat";

    /// <summary>Kept for the game's scenes; the effect does not read it.</summary>
    public int interator = 2;
    public float blurSize = 0.1f;
    /// <summary>When set, the focal distance is this object's distance from the camera.</summary>
    public Transform? focusTransform;
    public float focalDistance = 10;
    public float aperture = 3;

    private Material? blurMat;
    private Material? depthMat;

    /// <summary>The distance in focus: to <see cref="focusTransform"/> while its object lives, else <see cref="focalDistance"/>.</summary>
    internal float FocalDistance =>
        focusTransform is { Owner.IsDestroyed: false } focus ? Vector3.Distance(Owner.Transform.Position, focus.Position) : focalDistance;

    protected override void RenderAction(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass)
    {
        if (!IsAlive(blurMat) || !IsAlive(depthMat))
        {
            blurMat = EffectMaterials.FromBridge(BlurChain.MaterialName);
            depthMat = EffectMaterials.FromBridge(DepthMaterialName);
        }
        if (blurMat is null || depthMat is null)
            return;

        Shader.SetGlobalFloat("_DepthFar", FocalDistance);
        Shader.SetGlobalFloat("_DepthAperture", aperture);

        var descriptor = renderingData.CameraTargetDescriptor;
        var width = Math.Max(1, descriptor.Width / 2);
        var height = Math.Max(1, descriptor.Height / 2);
        cmd.GetTemporaryRT(renderPass.tempRT.Name, width, height, 0, FilterMode.Point, RenderTextureFormat.Default);
        cmd.GetTemporaryRT(renderPass.tempRT2.Name, width, height, 0, FilterMode.Point, RenderTextureFormat.Default);
        blurMat.SetFloat("_Offset", blurSize);

        var temp = renderPass.tempRT.Identifier();
        var temp2 = renderPass.tempRT2.Identifier();
        cmd.Blit(renderPass.rtSource, temp);
        cmd.Blit(temp, temp2, blurMat, 0);
        cmd.SetGlobalTexture("_BlurTex", temp2);
        cmd.Blit(renderPass.rtSource, temp);
        cmd.Blit(temp, renderPass.rtSource, depthMat);
    }
}
