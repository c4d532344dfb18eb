using Zemba.Engine;

/// <summary>
/// The per-object shadow atlas: for every camera its pass registers the tagged objects, fits their slots and draws
/// each drawn slot's renderers into the slot's region of "_PerObjectShadowAtlas", as seen from the light.
/// </summary>
public sealed class PerObjectShadowPrepareFeature : RenderFeature
{
    /// <summary>The object name the shadow helper and the receiver pass know the feature by.</summary>
    internal const string FeatureName = "PerObjectShadowPrepareFeature";

    public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingShadows;
    public PerObjectShadowSetting perObjectShadowSetting = new();
    private PerObjectShadowPass? perObjectShadowPass;

    public PerObjectShadowPrepareFeature() => Name = FeatureName;

    /// <summary>The slot table of the pass built last, or none before <see cref="Create"/>.</summary>
    internal PerObjectShadowSliceManager? SliceManager => perObjectShadowPass?.SliceManager;

    public override void Create() => perObjectShadowPass = new PerObjectShadowPass(perObjectShadowSetting, renderPassEvent)
    {
        LinksHelper = Name == FeatureName,
    };

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        if (perObjectShadowPass is not null)
            renderer.EnqueuePass(perObjectShadowPass);
    }
}
