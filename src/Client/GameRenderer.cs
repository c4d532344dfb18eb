using Zemba.Engine;

namespace Zemba.Client;

/// <summary>The package's renderer asset: the shadow and cloud features the game's scenes are drawn with.</summary>
internal static class GameRenderer
{
    public const string ResourceName = "Rendering/GameRenderer";
    private const string MaterialSuffix = ".mat.json";

    /// <summary>Before the first frame. A missing or malformed asset is logged and the pipeline runs without features.</summary>
    public static void Load()
    {
        // The materials of the asset name these shaders; they must be known before it is read.
        Zemba.Rendering.StandInShaders.Register();
        if (RendererAsset.LoadResource(ResourceName) is { } asset)
            RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }

    /// <summary>
    /// The shaders the game's frames draw with: the engine's own and those of every material the package ships,
    /// which are the renderer asset's and the ones the effects fetch by name. Call it after <see cref="Load"/>.
    /// </summary>
    public static IReadOnlyList<Shader> Shaders()
    {
        List<Shader> shaders = [Shader.Lit, Shader.LitCaster, Shader.Unlit, Shader.UnlitTransparent, Shader.Blit];
        var root = AppPaths.ResourcesPath;
        if (!Directory.Exists(root))
            return shaders;
        foreach (var file in Directory.EnumerateFiles(root, "*" + MaterialSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            if (PackageResources.Load<Material>(name) is { Shader: { } shader } && !shaders.Contains(shader))
                shaders.Add(shader);
        }
        return shaders;
    }
}
