using Zemba.Engine;

/// <summary>Settings of the per-object shadow receiver, stored in the renderer asset.</summary>
[Serializable]
public sealed class PerObjectShadowRenderSetting
{
    public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingTransparents;
    /// <summary>The receiver material, drawn with its pass 0 over each slot's receiving box; without it nothing is drawn.</summary>
    public Material? renderMat;
    /// <summary>Draw into "_ScreenSpaceShadowMap", cleared to white, instead of onto the camera image.</summary>
    public bool renderToRenderTexture;
    public RenderTextureFormat renderTextureFormat = RenderTextureFormat.R8;
}
