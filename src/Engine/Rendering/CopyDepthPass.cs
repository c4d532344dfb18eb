namespace Zemba.Engine;

/// <summary>Copies the camera's depth into "_CameraDepthTexture" once the opaque objects are drawn.</summary>
internal sealed class CopyDepthPass : RenderPass
{
    public const string TextureName = ShaderGlobals.CameraDepthTexture;

    public CopyDepthPass() : base("CopyDepth") => Event = RenderPassEvent.AfterRenderingOpaques;

    public override void Execute(RenderContext context, RenderingData renderingData) => context.CopyCameraDepth(TextureName);
}
