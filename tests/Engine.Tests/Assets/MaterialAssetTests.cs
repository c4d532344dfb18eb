/*
 * Covers the way from JSON documents to usable materials, shaders and renderer features, through
 * resource files and through bundles. Two documents, a shader and a material naming it, are loaded
 * by both routes and checked by the same AssertCloud, so the routes must agree. Further tests give
 * one fault per document and look for the message it causes. The last ones follow materials into
 * renderer assets and check which of them survive an unload. Each test starts from a reset engine
 * and writes its own resources.
 */
namespace Zemba.Engine.Tests.Assets;

[Collection("Engine")]
public sealed class MaterialAssetTests
{
    public MaterialAssetTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// The two passes differ on purpose: the first names a program and sets render state, the
    /// second brings its own sources and no state.
    /// </summary>
    private const string CloudShader = """
        { "name": "Game/Cloud", "renderQueue": 3000, "passes": [
            { "name": "Cloud", "program": "unlit", "cull": "Off", "depthWrite": false, "blend": "Multiply" },
            { "name": "Sources", "vertex": "void main() {}", "fragment": "void main() {}" } ] }
        """;

    /// <summary>
    /// Overrides the shader's queue of 3000, turns one pass off by name and sets one property of
    /// each form: number, list of four, texture name and list of sixteen.
    /// </summary>
    private const string CloudMaterial = """
        { "shader": "Game/Cloud", "renderQueue": 3100, "passes": { "Sources": false },
          "properties": { "_Strength": 0.25, "_Color": [0.5, 0.6, 0.7, 1], "_MainTex": "noise",
                          "_M": [1, 2, 3, 4, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1] } }
        """;

    private static void AssertCloud(Material? material)
    {
        Assert.NotNull(material);
        // 3100 is the material's queue, so it wins over the 3000 of the shader.
        Assert.Equal(("Game/Cloud", 2, 3100), (material.Shader.Name, material.PassCount, material.RenderQueue));
        // The pass sets cull, depthWrite and blend; the true stands for what it leaves out.
        Assert.Equal(new RenderState(CullMode.Off, true, false, BlendMode.Multiply), material.Shader.Passes[0].State);
        Assert.Equal("void main() {}", material.Shader.Passes[1].FragmentSource);
        // "Cloud" is not mentioned in the material's "passes", and a pass not mentioned stays
        // enabled.
        Assert.True(material.GetShaderPassEnabled("Cloud"));
        Assert.False(material.GetShaderPassEnabled("Sources"));
        Assert.Equal(0.25f, material.GetFloat("_Strength"));
        Assert.Equal(new Vector4(0.5f, 0.6f, 0.7f, 1), material.GetVector("_Color"));
        // The sides of the image differ, so swapped width and height would fail here.
        Assert.Equal((16, 8), (material.MainTexture!.Width, material.MainTexture.Height));
        // The sixteen numbers are read row by row: the fourth, 4, lands in row 0, column 3.
        Assert.Equal(4f, material.GetMatrix("_M")[0, 3]);
    }

    /// <summary>
    /// A material is asked for without ".mat.json" or, as in the second row, with ".mat" kept in
    /// the name.
    /// </summary>
    [Theory]
    [InlineData("Materials/mat_cloud", "Materials/mat_cloud.mat.json")]
    [InlineData("mat_screenBlur.mat", "mat_screenBlur.mat.json")]
    public void Material_loads_from_the_resources_with_its_shader_and_texture(string name, string file)
    {
        TestAssets.WriteResource("Shaders/Cloud.shader.json", CloudShader);
        TestAssets.WriteResource("noise.png", TestAssets.Png(16, 8));
        // The shader is found as a resource by its asset name, and then also by its own name.
        TestAssets.WriteResource(file, CloudMaterial.Replace("\"Game/Cloud\"", "\"Shaders/Cloud\""));

        var material = PackageResources.Load<Material>(name);

        AssertCloud(material);
        // Loading the material also made its shader findable by its own name, and as the same
        // object, not a second copy.
        Assert.Same(material!.Shader, Shader.Find("Game/Cloud"));
        // A repeated load returns the same instance, so a change made to it is seen by every
        // holder.
        Assert.Same(material, PackageResources.Load<Material>(name));
    }

    [Fact]
    public void Shader_sources_may_be_text_resources_beside_it()
    {
        TestAssets.WriteResource("Shaders/tint.vert", "// vertex");
        TestAssets.WriteResource("Shaders/tint.frag", "// fragment");
        TestAssets.WriteResource("Shaders/Tint.shader.json",
            """{ "passes": [ { "name": "Tint", "vertexText": "Shaders/tint.vert", "fragmentText": "Shaders/tint.frag" } ] }""");

        var shader = PackageResources.Load<Shader>("Shaders/Tint")!;

        // The document gives the shader no name, yet "Tint" is expected, which both the file and
        // the pass carry.
        Assert.Equal(("Tint", "// vertex", "// fragment"), (shader.Name, shader.Passes[0].VertexSource, shader.Passes[0].FragmentSource));
        // A pass that sets no state gets RenderState.Opaque.
        Assert.Equal(RenderState.Opaque, shader.Passes[0].State);
    }

    [Fact]
    public void Material_and_shader_load_from_a_bundle()
    {
        var path = Path.Combine(AppPaths.PersistentDataPath, "looks.zmbbundle");
        // The shader's entry name equals the "shader" value in CloudMaterial, so the document
        // needs no replacement here as it did for the resources.
        new BundleWriter()
            .AddShader("Game/Cloud", CloudShader)
            .AddImage("noise", TestAssets.Png(16, 8))
            .AddMaterial("mat_cloud", CloudMaterial)
            .WriteFile(path);
        var bundle = Bundle.LoadFromFile(path)!;

        var material = bundle.LoadAsset<Material>("mat_cloud");

        AssertCloud(material);
        Assert.Same(material, bundle.LoadAsset<Material>("mat_cloud"));
    }

    /// <summary>
    /// A list of three fits neither of the lengths used in CloudMaterial, 4 and 16. The last row
    /// breaks off in the middle of the document, so it fails in parsing, before any field is looked
    /// at.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "No/Such" }""", "shader 'No/Such' was not found")]
    [InlineData("""{ "properties": { } }""", "names no \"shader\"")]
    [InlineData("""{ "shader": "Zemba/Lit", "properties": { "_V": [1, 2, 3] } }""", "'_V' holds 3 numbers")]
    [InlineData("""{ "shader": "Zemba/Lit", "properties": { "_V": true } }""", "'_V' is neither")]
    [InlineData("""{ "shader": "Zemba/Lit", "passes": { "ShadowCaster": "off" } }""", "pass 'ShadowCaster' is not true or false")]
    [InlineData("""[ "Zemba/Lit" ]""", "not a JSON object")]
    [InlineData("""{ "shader": """, "not valid JSON")]
    public void Malformed_material_is_an_error_naming_it_and_loads_as_none(string json, string message)
    {
        TestAssets.WriteResource("broken.mat.json", json);
        using var console = EngineConsole.Capture();

        Assert.Null(PackageResources.Load<Material>("broken"));

        // One fault gives one error; entries of other kinds are not counted.
        var error = Assert.Single(console.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains("'broken'", error.Text);
        Assert.Contains(message, error.Text);
    }

    /// <summary>
    /// A pass needs a "program" or its own sources. A vertex source must come with a fragment
    /// source, and a fragment source alone needs a "program". Passes are numbered from 0 in
    /// messages until they have a name.
    /// </summary>
    [Theory]
    [InlineData("""{ "passes": [] }""", "no list of \"passes\"")]
    [InlineData("""{ "passes": [ { "program": "lit" } ] }""", "pass 0 has no \"name\"")]
    [InlineData("""{ "passes": [ { "name": "A" } ] }""", "names neither a \"program\"")]
    [InlineData("""{ "passes": [ { "name": "A", "vertex": "x" } ] }""", "vertex source without its fragment")]
    [InlineData("""{ "passes": [ { "name": "A", "fragment": "x" } ] }""", "fragment source alone without the \"program\"")]
    [InlineData("""{ "passes": [ { "name": "A", "program": "lit", "blend": "Screen" } ] }""", "\"blend\" of pass 'A' is 'Screen'")]
    [InlineData("""{ "passes": [ { "name": "A", "program": "lit", "depthTest": 1 } ] }""", "\"depthTest\" of pass 'A' is not true or false")]
    public void Malformed_shader_is_refused_when_a_bundle_is_built(string json, string message)
    {
        // AddShader itself throws, so a bad shader is caught before a bundle file is written.
        var error = Assert.Throws<InvalidDataException>(() => new BundleWriter().AddShader("bad", json));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Renderer_asset_resolves_materials_from_the_resources_and_then_from_loaded_bundles()
    {
        // Each material exists in one place only, this one as a resource and the other in the
        // bundle, so both lookups have to work.
        TestAssets.WriteResource("Materials/mat_local.mat.json", """{ "shader": "Zemba/Unlit" }""");
        var path = Path.Combine(AppPaths.PersistentDataPath, "looks.zmbbundle");
        new BundleWriter().AddMaterial("mat_bundled", """{ "shader": "Zemba/Lit", "properties": { "_Color": [1, 0, 0, 1] } }""").WriteFile(path);
        // The returned bundle is not needed: loading it is enough for its assets to be found by
        // name. It comes before the renderer asset, whose features must hold their materials once
        // loaded.
        Bundle.LoadFromFile(path);
        // The outer "settings" holds the feature's values; the inner one is the feature's own
        // field of that name, read below as f.settings.material.
        TestAssets.WriteResource("GameRenderer.json", $$"""
            { "features": [
                { "type": "{{typeof(Rendering.CloudLikeFeature).FullName}}", "name": "Local", "settings": { "settings": { "material": "Materials/mat_local" } } },
                { "type": "{{typeof(Rendering.CloudLikeFeature).FullName}}", "name": "Bundled", "settings": { "settings": { "material": "mat_bundled" } } } ] }
            """);

        var asset = RendererAsset.LoadResource("GameRenderer")!;

        var materials = asset.Features.Cast<Rendering.CloudLikeFeature>().Select(f => f.settings.material).ToList();
        Assert.Equal(["Zemba/Unlit", "Zemba/Lit"], materials.Select(m => m!.Shader.Name));
        // The colour comes from the bundled document's _Color, which shows that its properties
        // were applied and not just its shader.
        Assert.Equal(Color.Red, materials[1]!.Color);
    }
}

[Collection("Engine")]
public sealed class RendererAssetSweepTests
{
    public RendererAssetSweepTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Both materials have the same content and differ only in who refers to them, so the outcome
    /// depends on that alone.
    /// </summary>
    [Fact]
    public void Unloading_unused_assets_keeps_the_materials_of_the_pipeline_features()
    {
        TestAssets.WriteResource("Materials/mat_kept.mat.json", """{ "shader": "Zemba/Unlit" }""");
        TestAssets.WriteResource("Materials/mat_loose.mat.json", """{ "shader": "Zemba/Unlit" }""");
        TestAssets.WriteResource("GameRenderer.json", $$"""
            { "features": [ { "type": "{{typeof(Rendering.CloudLikeFeature).FullName}}", "settings": { "settings": { "material": "Materials/mat_kept" } } } ] }
            """);
        // Being set as the pipeline's asset is what puts the feature, and through it the material,
        // in use.
        RenderPipeline.Asset = new RenderPipelineAsset(RendererAsset.LoadResource("GameRenderer")!);
        var kept = ((Rendering.CloudLikeFeature)RenderPipeline.Asset.DefaultRenderer.Features[0]).settings.material!;
        // The local variable does not count as a use: the material is still destroyed below.
        var loose = PackageResources.Load<Material>("Materials/mat_loose")!;

        PackageResources.UnloadUnusedAssets();
        // The outcome is checked after a frame has run, not straight after the call.
        TestFrames.Step();

        Assert.False(kept.IsDestroyed, "a feature's material was unloaded while the pipeline draws with it");
        Assert.True(loose.IsDestroyed);
    }
}
