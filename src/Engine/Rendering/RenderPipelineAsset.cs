namespace Zemba.Engine;

/// <summary>The pipeline's top-level settings: its renderers, the first of which draws every camera.</summary>
public sealed class RenderPipelineAsset
{
    // Not public: a helper of the game reads the list by reflection under this name.
    private readonly RendererAsset[] _rendererDataList;

    public RenderPipelineAsset(params RendererAsset[] renderers)
    {
        _rendererDataList = renderers.Length > 0 ? renderers.ToArray() : [new RendererAsset()];
    }

    public RendererAsset DefaultRenderer => _rendererDataList[0];

    internal IReadOnlyList<RendererAsset> Renderers => _rendererDataList;
}
