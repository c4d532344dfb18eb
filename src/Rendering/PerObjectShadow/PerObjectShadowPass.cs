/*
 * Draws the casters, as seen from the light, into one shared atlas in which each drawn slot of the
 * slot table owns a region. Configure has to come before Execute: it sets the atlas size that the
 * packing works with, allocates the texture and, in PerFrame mode, refreshes the slots. Execute
 * hands the table to the helper, has the table fit its slots to the camera and lets DrawSlice
 * record them one by one. The table lives as long as the pass, the texture only until
 * FrameCleanup.
 */
using Zemba.Engine;

/// <summary>Allocates and clears the atlas, registers and fits the slots, and draws the casters slice by slice.</summary>
public sealed class PerObjectShadowPass : RenderPass
{
    private const int PlaceholderSide = 16;

    private RenderTargetIdentifier perObjectShadowMapAtlasTextureID;
    private readonly RenderTargetHandle perObjectShadowMapAtlasHandle;
    private readonly PerObjectShadowSetting setting;
    private readonly PerObjectShadowSliceManager sliceManager;

    public PerObjectShadowPass(PerObjectShadowSetting setting, RenderPassEvent renderPassEvent) : base("PerObjectShadowPass")
    {
        ArgumentNullException.ThrowIfNull(setting);
        this.setting = setting;
        Event = renderPassEvent;
        sliceManager = new PerObjectShadowSliceManager(setting);
        // In OnInit mode this is the pass's only registration, so it does not pick up objects
        // tagged later. It needs the table built just above.
        if (setting.updateMethod == PerObjectShadowSetting.UpdateMethod.OnInit)
            RegisterObjects();
        perObjectShadowMapAtlasHandle = new RenderTargetHandle(PerObjectShadowSliceManager.s_PerObjectShadowAtlas);
    }

    internal PerObjectShadowSliceManager SliceManager => sliceManager;

    /// <summary>True for the pass of the feature named "PerObjectShadowPrepareFeature": it hands its slot table to the helper.</summary>
    internal bool LinksHelper { get; init; }

    private void RegisterObjects()
    {
        if (setting.objectToDraw == PerObjectShadowSetting.ObjectToDraw.ByTag)
            sliceManager.RegisterObjectsByTag(setting.tag, false);
    }

    private void UpdateObjects() => sliceManager.UpdateObjects();

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        if (setting.SlotCount == 0)
            return;
        if (PerObjectShadowManager.Enable)
        {
            sliceManager.SetupAtlasProperty();
            var size = sliceManager.ShadowMapAtlasResolution;
            // The side is an enum cast to int, so a stored value of 0 can arrive here; the
            // placeholder is then allocated and ShouldEvenRender keeps Execute from drawing.
            AllocateAtlas(cmd, size.X > 0 && size.Y > 0 ? size : new Vector2Int(PlaceholderSide, PlaceholderSide));
            // Done before Execute fits the slots, so an object registered now can cast in this
            // same frame.
            if (setting.updateMethod == PerObjectShadowSetting.UpdateMethod.PerFrame)
            {
                sliceManager.UpdateObjects();
                RegisterObjects();
            }
        }
        else
        {
            // Shaders that sample the atlas always find a cleared one, also while the renderer is off.
            AllocateAtlas(cmd, new Vector2Int(PlaceholderSide, PlaceholderSide));
        }
    }

    private void AllocateAtlas(CommandBuffer cmd, Vector2Int size)
    {
        cmd.GetTemporaryRT(perObjectShadowMapAtlasHandle.Name, size.X, size.Y, 24, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
        perObjectShadowMapAtlasTextureID = perObjectShadowMapAtlasHandle.Identifier();
        ConfigureTarget(perObjectShadowMapAtlasTextureID);
        ConfigureClear(ClearFlag.All, new Color(0, 0, 0, 1));
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        // Comes before the early exits, so the helper gets the table even when nothing is drawn.
        if (LinksHelper && PerObjectShadowHelper.Instance is { } helper)
            helper.sliceManager = sliceManager;
        // ShouldEvenRender alone is not enough: the table keeps its last atlas size after Enable
        // goes false, while Configure then allocates only the 16 by 16 placeholder.
        if (!PerObjectShadowManager.Enable || !sliceManager.ShouldEvenRender)
            return;
        var camera = renderingData.Camera;
        if (camera.PixelRect.Width <= 0 || camera.PixelRect.Height <= 0)
            return;
        // False means the smallest slice side exceeds the largest, say 1024 against 512; the atlas
        // then stays cleared.
        if (!sliceManager.UpdateSliceData(camera))
            return;
        var cmd = CommandBufferPool.Get();
        try
        {
            using (new ProfilingScope(cmd, ProfilingName))
            {
                cmd.SetGlobalTexture(PerObjectShadowSliceManager.s_PerObjectShadowAtlas, perObjectShadowMapAtlasTextureID);
                var published = false;
                foreach (var slice in sliceManager.SliceDataList)
                {
                    if (slice.ShouldRender)
                        DrawSlice(context, cmd, slice, ref published);
                }
                // DrawSlice leaves the light's matrices set; without this, later draws would use
                // the last slice's view.
                cmd.SetViewProjectionMatrices(renderingData.ViewMatrix, renderingData.ProjectionMatrix);
            }
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            CommandBufferPool.Release(cmd);
        }
    }

    private void DrawSlice(RenderContext context, CommandBuffer cmd, PerObjectShadowSliceManager.SliceData slice, ref bool published)
    {
        var data = slice.sliceDataPerFrame;
        cmd.SetViewport(new Rect(data.sliceOffset.X, data.sliceOffset.Y, data.sliceResolution.X, data.sliceResolution.Y));
        cmd.SetViewProjectionMatrices(data.shadowViewMatrix, data.shadowProjMatrix);
        // Submits the previous slice's draws together with this slice's viewport and matrices. The
        // Clear must follow, or the next submit would replay them; the last slice's draws go out
        // with Execute's final submit.
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        foreach (var renderer in slice.renderers)
        {
            // The "or" belongs to the type pattern, so IsDrawable is required of both renderer
            // types.
            if (PerObjectShadowSliceManager.SliceData.IsDrawable(renderer) && renderer is MeshRenderer or SkinnedMeshRenderer
                && renderer.DrawnMesh is { } mesh && renderer.SharedMaterial is { IsDestroyed: false } material)
            {
                // All sub-meshes use the one shared material.
                for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
                    cmd.DrawRenderer(renderer, material, subMesh, setting.usePass);
            }
            // Every caster of this camera would publish the same values, and the buffer copies each array it
            // records: once, after the first caster, is enough.
            if (!published)
                cmd.SetGlobalMatrixArray(PerObjectShadowSliceManager.s_WorldToUVMatrix, sliceManager.WorldToShadowMapAtlasUVMatrixArray);
            published = true;
        }
    }

    public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(perObjectShadowMapAtlasHandle.Name);
}
