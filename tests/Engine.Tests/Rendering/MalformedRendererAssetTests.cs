/*
 * Feeds damaged or awkward renderer asset documents to the reader and checks that each ends in a
 * controlled result. A malformed document must give null and one logged error through
 * LoadResource, and InvalidDataException through FromJson. The remaining tests cover which members
 * count as settings and what happens when a feature that was read correctly fails in Create. That
 * last step runs only when the asset's Renderer is first asked for, so such a failure shows up
 * later than a reading error.
 */
using Zemba.Engine.Tests.Assets;

namespace Zemba.Engine.Tests.Rendering;

/// <summary>Renderer asset documents that once escaped as exceptions of the JSON library or the type parser.</summary>
[Collection("Engine")]
public sealed class MalformedRendererAssetTests
{
    public MalformedRendererAssetTests() => EngineRuntime.ResetForTests();

    private static readonly string Cloud = typeof(CloudLikeFeature).FullName!;

    /// <summary>
    /// Each row pairs a document with a fragment its error must contain. The surrogate row holds
    /// the escape as text, and half a surrogate pair has no UTF-8 form. The last row is joined from
    /// plain strings because its run of closing braces would clash with the interpolation marks of
    /// a raw string.
    /// </summary>
    public static TheoryData<string, string> Reproducers => new()
    {
        { "6", "not a JSON object" },
        { $$"""{"features":[{"type":"{{Cloud}}","active":[]}]}""", "\"active\" is not true or false" },
        { """{"features":[{"type":".,="}]}""", "feature type '.,=' is unknown" },
        { """{"features":[{"type":",Engine"}]}""", "feature type ',Engine' is unknown" },
        { """{"name":"\ud800"}""", "not valid UTF-8" },
        { """{"features":[7]}""", "feature 0 is not an object" },
        { $$"""{"features":[{"type":"{{Cloud}}","settings":[]}]}""", "\"settings\" is not an object" },
        { "{\"features\":[{\"type\":\"" + Cloud + "\",\"settings\":{\"settings\":{\"size\":{}}}}]}", "setting 'settings' of 'CloudLikeFeature' is invalid" },
    };

    [Theory]
    [MemberData(nameof(Reproducers))]
    public void Malformed_renderer_resource_is_none_with_a_line_and_the_reader_throws_only_invalid_data(string document, string expected)
    {
        TestAssets.WriteResource("Broken.json", document);
        using var console = EngineConsole.Capture();

        Assert.Null(RendererAsset.LoadResource("Broken"));

        // Single also rules out a second error line for the same document.
        var error = Assert.Single(console.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains("Renderer asset resource 'Broken' is malformed", error.Text);
        Assert.Contains(expected, error.Text);
        // The same text is read directly, so the log line and the exception must carry the same
        // reason.
        Assert.Contains(expected, Assert.Throws<InvalidDataException>(() => RendererAsset.FromJson(document)).Message);
    }

    [Fact]
    public void Member_without_a_public_setter_is_not_a_setting()
    {
        // The stock feature's pass is built by Create; a document must not reach its private setter.
        var document = """{"features":[{"type":"Zemba.Engine.RenderObjectsFeature","settings":{"Pass":{}}}]}""";
        using var console = EngineConsole.Capture();

        var feature = (RenderObjectsFeature)RendererAsset.FromJson(document).Features[0];

        // FromJson does not call Create, so Pass could only be set here if the document had
        // reached it.
        Assert.Null(feature.Pass);
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("has no setting 'Pass'"));
    }

    [Fact]
    public void Setting_hidden_by_a_derived_property_sets_the_derived_one()
    {
        // Three dollar signs let the JSON contain the doubled closing braces after "high" as plain
        // text.
        var document = $$$"""{"features":[{"type":"{{{typeof(RelevelledFeature).FullName}}}","settings":{"Level":"high"}}]}""";

        var feature = (RelevelledFeature)RendererAsset.FromJson(document).Features[0];

        // The base's Level is an int and would reject "high", so a successful read already shows
        // that the derived property was chosen.
        Assert.Equal("high", feature.Level);
    }

    [Fact]
    public void Feature_that_fails_to_create_is_left_out_with_its_line()
    {
        // The null replaces the settings object that the first feature needs in Create. Reading
        // accepts it, which is why the failure comes only when the renderer is built.
        var asset = RendererAsset.FromJson($$$"""
            {"name":"GameRenderer","features":[
                {"type":"Zemba.Engine.RenderObjectsFeature","name":"Outline","settings":{"settings":null}},
                {"type":"{{{Cloud}}}","name":"Clouds"}]}
            """);
        using var console = EngineConsole.Capture();

        // Reading the property is what builds the renderer and creates the features; without this
        // line nothing would fail and both would stay listed.
        _ = asset.Renderer;

        // The failed feature is removed from the asset's own list, and the one after it is still
        // kept.
        Assert.Equal(["Clouds"], asset.Features.Select(f => f.Name));
        var error = Assert.Single(console.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains("Renderer asset 'GameRenderer': render feature 'Outline' failed to create and is left out", error.Text);
    }
}

/// <summary>
/// Supplies the inherited int setting and is left unsealed so that RelevelledFeature can hide it.
/// </summary>
public class LevelledFeature : RenderFeature
{
    public int Level { get; set; }

    public override void Create()
    {
    }

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
    }
}

/// <summary>Hides its base's setting with one of another type and the same name.</summary>
public sealed class RelevelledFeature : LevelledFeature
{
    /// <summary>
    /// Hiding does not replace the base property: the object has both, an int and a string, so a
    /// lookup by name has to prefer the most derived one.
    /// </summary>
    public new string Level { get; set; } = "";
}
