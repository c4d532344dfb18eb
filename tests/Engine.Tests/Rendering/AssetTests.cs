/*
 * Checks how renderer assets are read from JSON and how the features they hold behave once created
 * and drawn. CloudLikeFeature draws nothing; it exists so that documents can name it by its full
 * type name and fill its nested settings object and its Level property. Tests call FromJson where
 * bad input should throw InvalidDataException, and LoadResource where it should give null and log
 * an error. The tests with the engine's own RenderObjectsFeature share one document builder and
 * look at the draws or at the pass the feature builds. The constructor resets the engine before
 * each test, because the pipeline asset and the scene are static state.
 */
using Zemba.Engine;
using Zemba.Engine.Tests.Assets;

namespace Zemba.Engine.Tests.Rendering;

public sealed class CloudLikeFeature : RenderFeature
{
    /// <summary>
    /// These initial values are the defaults a document may leave out, so the 250 of size is what
    /// the test with an empty settings object expects.
    /// </summary>
    public sealed class Settings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
        public Material? material;
        public Vector3 position;
        public float size = 250;
    }

    /// <summary>
    /// The field is itself called settings, which is why documents nest "settings" twice: the outer
    /// object belongs to the feature entry, the inner one fills this field.
    /// </summary>
    public Settings settings = new();

    /// <summary>
    /// A setting held by a property directly on the feature, so the reader is tried on properties
    /// as well as on the fields of a nested object.
    /// </summary>
    public int Level { get; set; }

    public override void Create()
    {
    }

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
    }
}

/// <summary>
/// xUnit runs classes of one collection one after another, which the static engine state needs: a
/// reset from a parallel class would wipe a scene in mid-test.
/// </summary>
[Collection("Engine")]
public sealed class AssetTests
{
    public AssetTests() => EngineRuntime.ResetForTests();

    private static readonly Material Cloud = new(Shader.Unlit, "mat_cloud");

    /// <summary>
    /// Answers only when the name and the requested type both match, so the material arrives only
    /// if the reader asks with the type of the field it is filling.
    /// </summary>
    private static EngineObject? Lookup(string name, Type type) => name == Cloud.Name && type == typeof(Material) ? Cloud : null;

    [Fact]
    public void Renderer_asset_builds_features_with_their_settings_by_name()
    {
        // With two dollar signs, single braces are plain JSON and doubled ones interpolate.
        // Closing braces of the JSON must therefore stay apart, as in "} }", or they would be
        // taken for the end of an interpolation.
        var json = $$"""
        {
          "name": "GameRenderer",
          "features": [
            { "type": "{{typeof(CloudLikeFeature).FullName}}", "name": "Clouds", "active": false,
              "settings": { "settings": { "material": "mat_cloud", "size": 100, "position": { "X": 10, "Y": 5, "Z": 0 }, "renderPassEvent": 600 }, "Level": 3 } }
          ]
        }
        """;

        var asset = RendererAsset.FromJson(json, Lookup);

        var feature = Assert.IsType<CloudLikeFeature>(Assert.Single(asset.Features));
        Assert.Equal(("GameRenderer", "Clouds", false, 3), (asset.Name, feature.Name, feature.IsActive, feature.Level));
        Assert.Same(Cloud, feature.settings.material);
        // The values differ from the defaults in Settings, so they can only have come from the
        // document; the number 600 arrives as AfterRenderingPostProcessing.
        Assert.Equal((100f, new Vector3(10, 5, 0), RenderPassEvent.AfterRenderingPostProcessing), (feature.settings.size, feature.settings.position, feature.settings.renderPassEvent));
    }

    [Fact]
    public void Settings_left_out_keep_their_defaults_and_unknown_ones_are_ignored_with_a_warning()
    {
        var json = $$"""{ "features": [ { "type": "{{typeof(CloudLikeFeature).FullName}}", "settings": { "settings": { }, "maxObjects": 4 } } ] }""";
        // Capture has to start before FromJson, because the warning is logged while the document
        // is read.
        using var console = EngineConsole.Capture();

        var feature = (CloudLikeFeature)RendererAsset.FromJson(json).Features[0];

        Assert.Equal(250f, feature.settings.size);
        // The document gives no name, so the feature falls back to the short name of its type.
        Assert.Equal(nameof(CloudLikeFeature), feature.Name);
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("'maxObjects'"));
    }

    /// <summary>
    /// The rows fail at different steps: no type given, a type that can't be found, a type that
    /// exists but is no render feature, and an object where the list should be. Only a fragment of
    /// the message is matched, so the wording around it may change.
    /// </summary>
    [Theory]
    [InlineData("""{ "features": [ { "name": "x" } ] }""", "has no \"type\"")]
    [InlineData("""{ "features": [ { "type": "No.Such.Feature" } ] }""", "'No.Such.Feature' is unknown")]
    [InlineData("""{ "features": [ { "type": "Zemba.Engine.Camera" } ] }""", "is not a render feature")]
    [InlineData("""{ "features": { } }""", "is not a list")]
    public void Broken_renderer_asset_names_what_is_wrong(string json, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => RendererAsset.FromJson(json));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Setting_of_the_wrong_kind_names_the_setting()
    {
        var json = $$"""{ "features": [ { "type": "{{typeof(CloudLikeFeature).FullName}}", "settings": { "Level": "high" } } ] }""";

        var error = Assert.Throws<InvalidDataException>(() => RendererAsset.FromJson(json));

        Assert.Contains("'Level'", error.Message);
    }

    /// <summary>
    /// Builds the same outline feature each time, varying only the two override flags. They are
    /// spelled out as "true" and "false" because a C# bool would be written as "True", which is not
    /// JSON. Enums appear both as numbers (Event 300) and as names ("Opaque"), so both forms must
    /// be readable.
    /// </summary>
    private static string StockFeatureJson(bool overrideDepth, bool overrideStencil) => $$"""
        {
          "name": "GameRenderer",
          "features": [
            { "type": "Zemba.Engine.RenderObjectsFeature", "name": "Outline",
              "settings": { "settings": {
                "PassTag": "Outline", "Event": 300,
                "FilterSettings": { "RenderQueueType": "Opaque", "LayerMask": 8, "PassNames": [ "Forward" ] },
                "OverrideMaterial": "outline", "OverrideMaterialPassIndex": 0,
                "OverrideDepthState": {{(overrideDepth ? "true" : "false")}}, "DepthCompareFunction": "Always", "EnableWrite": false,
                "StencilSettings": { "OverrideStencilState": {{(overrideStencil ? "true" : "false")}}, "StencilReference": 2, "StencilCompareFunction": "Equal" } } } }
          ]
        }
        """;

    [Fact]
    public void Stock_feature_from_a_resource_draws_its_layer_with_the_override_after_the_opaques()
    {
        // The file is written with its extension but loaded without it, and it must exist before
        // LoadResource is called.
        TestAssets.WriteResource("Rendering/GameRenderer.json", StockFeatureJson(overrideDepth: true, overrideStencil: false));
        var outline = new Material(Shader.Unlit, "outline");
        RenderFixture.AddCamera();
        RenderFixture.AddCube("default-layer", new Vector3(0, 0, 5));
        // LayerMask 8 is 1 << 3, so layer 3 is the one layer the feature's filter lets through.
        RenderFixture.AddCube("layer-3", new Vector3(1, 0, 5)).Owner.Layer = 3;

        var asset = RendererAsset.LoadResource("Rendering/GameRenderer", (name, type) => name == "outline" ? outline : null)!;
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
        var device = RenderFixture.Render();

        // Both cubes are drawn first with their own materials, then the layer 3 cube again with
        // the override. The other cube is not repeated because its layer is outside the mask.
        Assert.Equal([("default-layer", "default-layerMaterial"), ("layer-3", "layer-3Material"), ("layer-3", "outline")],
            device.Commands<DrawRecord>().Select(d => (d.Mesh, d.Material)));
        var pass = ((RenderObjectsFeature)asset.Features[0]).Pass!;
        Assert.Equal(("Outline", RenderPassEvent.AfterRenderingOpaques), (pass.DisplayName, pass.Event));
    }

    /// <summary>
    /// The rows set neither flag, depth alone and stencil alone, so neither override can bring the
    /// other with it unnoticed.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Stock_feature_applies_depth_and_stencil_only_when_their_override_is_set(bool overrideDepth, bool overrideStencil)
    {
        var feature = (RenderObjectsFeature)RendererAsset.FromJson(StockFeatureJson(overrideDepth, overrideStencil)).Features[0];

        // Nothing is rendered here, so the test calls Create itself; Pass is null until then.
        feature.Create();

        // The document always carries EnableWrite false, compare Always and reference 2. With a
        // flag off the state must still be null, which shows that the flag decides and not the
        // presence of values.
        Assert.Equal(overrideDepth ? (false, CompareFunction.Always) : null, feature.Pass!.DepthState);
        Assert.Equal(overrideStencil ? 2 : null, feature.Pass.StencilState?.StencilReference);
    }

    /// <summary>
    /// The null row writes no file and so relies on "Broken" being absent when the test starts. The
    /// other row is valid JSON whose features value is a number.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"features\": 3 }", "malformed")]
    public void Missing_or_broken_renderer_resource_is_logged_and_gives_none(string? text, string message)
    {
        if (text is not null)
            TestAssets.WriteResource("Broken.json", text);
        using var console = EngineConsole.Capture();

        Assert.Null(RendererAsset.LoadResource("Broken"));
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error && e.Text.Contains(message));
    }

    [Fact]
    public void Pipeline_asset_keeps_its_renderer_list_under_a_fixed_private_name()
    {
        var renderer = new RendererAsset("first");
        var pipeline = new RenderPipelineAsset(renderer, new RendererAsset("second"));

        // The field is looked up by a string, so renaming it still compiles and only this test
        // notices. IsType also demands exactly an array; a List would fail.
        var field = typeof(RenderPipelineAsset).GetField("_rendererDataList", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

        var list = Assert.IsType<RendererAsset[]>(field!.GetValue(pipeline));
        Assert.Same(renderer, list[0]);
        Assert.Same(renderer, pipeline.DefaultRenderer);
    }
}
