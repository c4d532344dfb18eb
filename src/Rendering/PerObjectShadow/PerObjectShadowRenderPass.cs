/*
 * Stretches the unit box over the receiving box of each drawn slot, all in one instanced draw with
 * the receiver material. It fits nothing itself: matrices and atlas rectangles come from the slot
 * table that the atlas pass hands to the helper, so that pass must run earlier for the same
 * camera. When the settings ask for a texture, Configure redirects the output there and Execute
 * publishes it to the shaders.
 */
using Zemba.Engine;

/// <summary>Draws the receiving boxes with the receiver material, onto the camera image or into its own shadow map.</summary>
public sealed class PerObjectShadowRenderPass : RenderPass
{
    private RenderTargetIdentifier screenSpaceShadowMapTextureID;
    private readonly RenderTargetHandle screenSpaceShadowMapHandle = new(PerObjectShadowSliceManager.s_ScreenSpaceShadowmap);
    private readonly PerObjectShadowRenderSetting renderSetting;
    private readonly MaterialPropertyBlock block = new();

    public PerObjectShadowRenderPass(PerObjectShadowRenderSetting renderSetting) : base("PerObjectShadowRenderPass")
    {
        ArgumentNullException.ThrowIfNull(renderSetting);
        this.renderSetting = renderSetting;
        // Copied once, so a changed event needs a new pass from Create; the other settings are
        // read through the reference at each use.
        Event = renderSetting.renderPassEvent;
    }

    /// <summary>
    /// Null without a helper, or until the atlas pass has linked its table.
    /// </summary>
    private PerObjectShadowSliceManager? SliceManager => PerObjectShadowHelper.Instance?.sliceManager;

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        if (!renderSetting.renderToRenderTexture)
            return;
        // Not released here: the pipeline frees it after the camera, so later passes can still read it.
        cmd.GetTemporaryRT(screenSpaceShadowMapHandle.Name, cameraTextureDescriptor.Width, cameraTextureDescriptor.Height, 0, FilterMode.Bilinear,
            renderSetting.renderTextureFormat);
        screenSpaceShadowMapTextureID = screenSpaceShadowMapHandle.Identifier();
        ConfigureTarget(screenSpaceShadowMapTextureID);
        ConfigureClear(ClearFlag.All, Color.White);
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        if (SliceManager is not { ShouldEvenRender: true } sliceManager || renderSetting.renderMat is not { IsDestroyed: false } material)
            return;
        var camera = renderingData.Camera;
        if (camera.PixelRect.Width <= 0 || camera.PixelRect.Height <= 0)
            return;
        var cmd = CommandBufferPool.Get();
        try
        {
            using (new ProfilingScope(cmd, ProfilingName))
            {
                if (renderSetting.renderToRenderTexture)
                    cmd.SetGlobalTexture(PerObjectShadowSliceManager.s_ScreenSpaceShadowmap, screenSpaceShadowMapTextureID);
                // All three arrays are filled in slot order with the same filter, so index k means
                // the same slot in each: with slots 0 and 2 drawn, entry 1 is slot 2.
                var worldToUV = sliceManager.WorldToShadowMapAtlasUVMatrixArray;
                if (worldToUV.Length > 0)
                {
                    var boxes = sliceManager.FrustumLocalToWorldMatrixArray;
                    var rectangles = sliceManager.SliceUVOffsetExtendArray;
                    block.SetMatrixArray(PerObjectShadowSliceManager.s_WorldToUVMatrix, worldToUV);
                    block.SetVectorArray(PerObjectShadowSliceManager.s_SliceUVOffsetExtend, rectangles);
                    var texel = sliceManager.TexelSize;
                    cmd.SetGlobalVector(PerObjectShadowSliceManager.s_TexelSize, new Vector4(texel.X, texel.Y, 0, 0));
                    // The box runs from 0 to 1 in z, so it grows from the near face: a half depth
                    // of 1 and a frustumExtend of 3 give a depth of 5.
                    cmd.DrawMeshInstanced(PerObjectShadowSliceManager.FrustumCube, 0, material, 0, boxes, boxes.Length, block);
                }
            }
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }
}
