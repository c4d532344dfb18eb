/*
 * Loads the renderer asset through GameRenderer.Load and inspects the features it leaves on the
 * static RenderPipeline.Asset. One test reads the asset in the package, the other a broken asset
 * written to a temporary folder. The resource path decides which asset is found, so it is set
 * before Load and put back by Dispose.
 */
using Zemba.Engine;

namespace Zemba.Client.Tests;

/// <summary>The package's renderer asset, as the Client loads it before the first frame.</summary>
[Collection("Engine")]
public sealed class GameRendererTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor changes it.
    /// </summary>
    private readonly string _savedResources = AppPaths.ResourcesPath;

    public GameRendererTests()
    {
        EngineRuntime.ResetForTests();
        AppPaths.ResourcesPath = Path.Combine(ClientPaths.PackageRoot, "Resources");
    }

    public void Dispose()
    {
        AppPaths.ResourcesPath = _savedResources;
        EngineRuntime.ResetForTests();
    }

    [Fact]
    public void Package_renderer_lists_atlas_receiver_blit_cloud_and_the_common_feature_with_their_materials()
    {
        // Capturing starts before Load, so that an error or warning logged while loading reaches
        // the last assertion.
        using var console = EngineConsole.Capture();

        GameRenderer.Load();

        var features = RenderPipeline.Asset.DefaultRenderer.Features;
        // The order is part of the check, and the casts below pick features by their index in this
        // list.
        Assert.Equal(["PerObjectShadowPrepareFeature", "PerObjectShadowRenderFeature", "ScreenSpaceShadowBlit", "FakeCloudShadowFeature", "CommonRenderFeature"],
            features.Select(f => f.Name));
        Assert.IsType<Common_RenderFeature>(features[4]);
        var receiver = Assert.IsType<PerObjectShadowRenderFeature>(features[1]).perObjectShadowRenderSetting;
        var blit = Assert.IsType<BlitRenderFeature>(features[2]).setting;
        var cloud = Assert.IsType<FakeCloudShadowFeature>(features[3]).fakeCloudShadowSetting;
        // The expected shader depends on the asset's own flag: ReceiverMap when the receiver
        // renders to a texture, otherwise Receiver. A missing material gives null and fails the
        // comparison.
        Assert.Equal(receiver.renderToRenderTexture ? Zemba.Rendering.StandInShaders.ReceiverMap : Zemba.Rendering.StandInShaders.Receiver, receiver.renderMat?.Shader.Name);
        Assert.Equal((Zemba.Rendering.StandInShaders.ScreenSpaceShadowBlit, "_ScreenSpaceShadowMap"), (blit.blitMat?.Shader.Name, blit.globalTextureName));
        Assert.Equal(Zemba.Rendering.StandInShaders.FakeCloudShadow, cloud.fakeCloudShadowMat?.Shader.Name);
        Assert.DoesNotContain(console.Entries, e => e.Kind is LogKind.Error or LogKind.Warning);
    }

    [Fact]
    public void Malformed_renderer_asset_is_an_error_naming_it_and_the_pipeline_runs_without_features()
    {
        var folder = Directory.CreateTempSubdirectory("zemba-renderer-").FullName;
        AppPaths.ResourcesPath = folder;
        Directory.CreateDirectory(Path.Combine(folder, "Rendering"));
        // The text is valid JSON, but it names a feature type that does not exist.
        File.WriteAllText(Path.Combine(folder, "Rendering", "GameRenderer.json"), """{ "features": [ { "type": "NoSuchFeature" } ] }""");
        using var console = EngineConsole.Capture();

        GameRenderer.Load();
        // Rendering after the failed load shows that a frame can still be drawn, since an
        // exception here would fail the test.
        RenderPipeline.RenderAll(new RecordingDevice(), 32, 32);

        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("'Rendering/GameRenderer'"));
        Assert.Empty(RenderPipeline.Asset.DefaultRenderer.Features);
        Directory.Delete(folder, recursive: true);
    }
}
