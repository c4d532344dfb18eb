/*
 * Runs one table of malformed documents through three paths: a resource file, a bundle entry and
 * the bundle writer. Loading must return null and log one error for each path, while the writer
 * must throw and stay empty. The engine's state is shared, so the class joins the "Engine"
 * collection, whose tests do not run in parallel, and its constructor resets the engine before
 * each case.
 */
namespace Zemba.Engine.Tests.Assets;

/// <summary>Material and shader documents that once escaped their loaders as exceptions of the JSON library.</summary>
[Collection("Engine")]
public sealed class MalformedMaterialTests
{
    public MalformedMaterialTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// A complete pass for the shader rows whose fault lies elsewhere, so that the pass is not what
    /// gets refused.
    /// </summary>
    private const string Pass = """{"name":"A","program":"lit"}""";

    // "<FF>" stands for a byte that is not UTF-8, which no C# text can carry.
    public static TheoryData<string, string, string> Reproducers => new()
    {
        { "material", """{"shader":"Zemba/Lit","renderQueue":{}}""", "\"renderQueue\" is not a whole number" },
        { "material", """{"shader":"\ud800"}""", "not valid UTF-8" },
        { "material", """{"shader":"Zemba/Lit","properties":{"_MainTex":"noise<FF>"}}""", "'/properties/_MainTex' is not valid UTF-8" },
        { "material", """{"shader":"Zemba/Lit","passes":{"\udc00":false}}""", "not valid UTF-8" },
        { "shader", $$"""{"renderQueue":[],"passes":[{{Pass}}]}""", "\"renderQueue\" is not a whole number" },
        { "shader", $$"""{"name":"\ud800","passes":[{{Pass}}]}""", "not valid UTF-8" },
        { "shader", """{"passes":[{"name":"A","program":"lit","blend":"Mul<FF>"}]}""", "not valid UTF-8" },
    };

    /// <summary>
    /// Puts 0xFF before each part but the first: "Mul&lt;FF&gt;" splits into "Mul" and "", giving
    /// the bytes of Mul and then 0xFF.
    /// </summary>
    private static byte[] Bytes(string document) =>
        [.. document.Split("<FF>").SelectMany((part, i) => (i == 0 ? [] : new byte[] { 0xFF }).Concat(System.Text.Encoding.UTF8.GetBytes(part)))];

    [Theory]
    [MemberData(nameof(Reproducers))]
    public void Malformed_document_loads_as_none_with_a_line_naming_it_from_the_resources_and_a_bundle(string kind, string document, string expected)
    {
        var type = kind == "material" ? typeof(Material) : typeof(Shader);
        TestAssets.WriteResource(kind == "material" ? "broken.mat.json" : "broken.shader.json", Bytes(document));
        var path = Path.Combine(AppPaths.PersistentDataPath, "looks.zmbbundle");
        // BundleFormat.Write takes the bytes as they are. BundleWriter would refuse these
        // documents, as the next test shows, and the bundle could not be built.
        File.WriteAllBytes(path, BundleFormat.Write([(kind == "material" ? BundleEntryKind.Material : BundleEntryKind.Shader, "broken", Bytes(document))]));
        var bundle = Bundle.LoadFromFile(path)!;
        // Capture starts once the bundle is open, so the entries counted below come from the two
        // loads.
        using var console = EngineConsole.Capture();

        Assert.Null(PackageResources.Load("broken", type));
        Assert.Null(bundle.LoadAsset("broken", type));

        // Assert.Collection wants exactly two entries in this order, so a second line about the
        // same fault fails the test as well.
        Assert.Collection(console.Entries,
            resource => Assert.Contains($"Resource 'broken' ({type.Name}) is malformed", resource.Text),
            entry => Assert.Contains("Asset 'broken' of bundle 'looks' is malformed", entry.Text));
        Assert.All(console.Entries, e => Assert.True(e.Kind == LogKind.Error && e.Text.Contains(expected, StringComparison.Ordinal), e.Text));
    }

    [Theory]
    [MemberData(nameof(Reproducers))]
    public void Bundle_writer_refuses_what_the_reader_refuses(string kind, string document, string expected)
    {
        // The writer takes texts; a byte that is not UTF-8 cannot reach it.
        var text = document.Replace("<FF>", "\ud800", StringComparison.Ordinal);
        var writer = new BundleWriter();

        var error = Assert.Throws<InvalidDataException>(() => kind == "material" ? writer.AddMaterial("broken", text) : writer.AddShader("broken", text));

        Assert.Contains("'broken'", error.Message);
        // The rows with "<FF>" reach the writer with a different fault, a lone surrogate, so the
        // reader's wording is not required of them.
        if (!document.Contains("<FF>", StringComparison.Ordinal))
            Assert.Contains(expected, error.Message);
        // A refused document must leave no entry behind in the writer.
        Assert.Equal(0, writer.Count);
    }
}
