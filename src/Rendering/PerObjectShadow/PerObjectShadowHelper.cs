using System.Reflection;
using Zemba.Engine;

/// <summary>
/// The scene side of the per-object shadows, kept across scene loads: the receiver pass reaches the atlas pass's
/// slot table through it, and it shows the slots' statistics and gizmos.
/// </summary>
public sealed class PerObjectShadowHelper : Component
{
    private static PerObjectShadowHelper? instance;

    // Debug
    public bool drawBounds;
    public bool drawFrustumMesh;
    public bool onScreenStatistics;

    private PerObjectShadowPrepareFeature? modifyFeature;

    static PerObjectShadowHelper() => EngineRuntime.RegisterResetHook(() => instance = null);

    /// <summary>The helper in use: the first one found on an active object while none is stored.</summary>
    public static PerObjectShadowHelper? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
                instance = SceneObject.FindComponents<PerObjectShadowHelper>().FirstOrDefault();
            return instance;
        }
    }

    /// <summary>The slot table applied and shown; the atlas pass of "PerObjectShadowPrepareFeature" sets it when it runs.</summary>
    public PerObjectShadowSliceManager? sliceManager { get; set; }

    protected override void OnWake()
    {
        GetFeature();
        // A second helper would stay behind in every later scene while the first one serves.
        if (instance is { IsDestroyed: false } other && other != this && other.Owner.ActiveInHierarchy)
            return;
        instance = this;
        World.Keep(Owner);
    }

    private void GetFeature()
    {
        modifyFeature = null;
        var field = typeof(RenderPipelineAsset).GetField("_rendererDataList", BindingFlags.Instance | BindingFlags.NonPublic);
        if (field?.GetValue(RenderPipeline.Asset) is not RendererAsset[] { Length: > 0 } renderers)
            return;
        foreach (var feature in renderers[0].Features)
        {
            if (feature.Name == PerObjectShadowPrepareFeature.FeatureName)
                modifyFeature = feature as PerObjectShadowPrepareFeature;
        }
    }

    protected override void OnGUI()
    {
        if (!onScreenStatistics || sliceManager is not { } table)
            return;
        DebugGUI.Label("-- Per Object Shadow ---");
        DebugGUI.Label("AtlasRes: " + table.ShadowMapAtlasResolution);
        DebugGUI.Label("ObjectCount: " + table.ValidSliceCount);
        foreach (var slice in table.SliceDataList)
        {
            if (!slice.ShouldRender)
                continue;
            var line = new System.Text.StringBuilder(" - ");
            foreach (var member in slice.objects)
                line.Append(member.Name).Append(' ');
            line.Append(", res: ").Append(slice.sliceDataPerFrame.sliceResolution);
            DebugGUI.Label(line.ToString());
        }
        DebugGUI.Label("");
    }

    protected override void OnDrawGizmos()
    {
        if (drawBounds && sliceManager is not null)
            sliceManager.DrawBoundsGizmos();
        if (drawFrustumMesh && sliceManager is not null)
            sliceManager.DrawFrustumCubeGizmos();
    }
}
