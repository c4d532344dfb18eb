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
