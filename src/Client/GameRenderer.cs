using Zemba.Engine;

namespace Zemba.Client;

/// <summary>The package's renderer asset: the shadow and cloud features the game's scenes are drawn with.</summary>
internal static class GameRenderer
{
    public const string ResourceName = "Rendering/GameRenderer";

    /// <summary>Before the first frame. A missing or malformed asset is logged and the pipeline runs without features.</summary>
    public static void Load()
    {
        // The materials of the asset name these shaders; they must be known before it is read.
        Zemba.Rendering.StandInShaders.Register();
        if (RendererAsset.LoadResource(ResourceName) is { } asset)
            RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }
}
