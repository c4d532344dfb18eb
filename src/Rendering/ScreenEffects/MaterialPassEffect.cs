using Zemba.Engine;

/// <summary>The one full-screen pass of the outline and volume effects: the image through the game's material, all its passes.</summary>
internal static class MaterialPassEffect
{
    public static void Record(CommandBuffer cmd, RenderingData renderingData, ScreenEffect_RenderPass renderPass, Material? material)
    {
        if (!EngineObject.IsAlive(material))
            return;
        var descriptor = renderingData.CameraTargetDescriptor;
        cmd.GetTemporaryRT(renderPass.tempRT.Name, descriptor.Width, descriptor.Height, 0, FilterMode.Point, RenderTextureFormat.Default);
        cmd.Blit(renderPass.rtSource, renderPass.tempRT.Identifier());
        cmd.Blit(renderPass.tempRT.Identifier(), renderPass.rtSource, material);
    }
}
