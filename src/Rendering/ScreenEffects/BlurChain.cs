/*
 * Records a blur of the camera image into the command buffer; nothing is drawn until the
 * screen-effect pass executes that buffer and later releases both temporaries.
 */
using Zemba.Engine;

/// <summary>The blur the blur and focus effects share: down to "temp", ping-pong through the blur's two passes, back up.</summary>
internal static class BlurChain
{
    public const string MaterialName = "mat_screenBlur.mat";

    public static void Record(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass, Material blurMat,
        float blurRadius, int downSample, int iteration)
    {
        blurMat.SetFloat("_BlurRadius", blurRadius);
        // With downSample 1 a 1920x1080 target is blurred at 960x540, so the same radius spreads
        // wider on screen.
        var (width, height) = CommonRender_ScreenEffect.Downsampled(renderingData.CameraTargetDescriptor, downSample);
        cmd.GetTemporaryRT(renderPass.tempRT.Name, width, height, 0, FilterMode.Point, RenderTextureFormat.Default);
        cmd.GetTemporaryRT(renderPass.tempRT2.Name, width, height, 0, FilterMode.Point, RenderTextureFormat.Default);
        var temp = renderPass.tempRT.Identifier();
        var temp2 = renderPass.tempRT2.Identifier();
        cmd.Blit(renderPass.rtSource, temp);
        // Each round ends in temp, which the last copy reads; with zero iterations the image is
        // only scaled down and back.
        for (var i = 0; i < iteration; i++)
        {
            cmd.Blit(temp, temp2, blurMat, 0);
            cmd.Blit(temp2, temp, blurMat, 1);
        }
        cmd.Blit(temp, renderPass.rtSource);
    }
}
