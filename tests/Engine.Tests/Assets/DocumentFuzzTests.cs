/*
 * Feeds thousands of damaged documents to the engine's readers and checks that each is either used
 * without an exception or turned down in the agreed way. A test passes a valid seed document and a
 * callback to Fuzz, which edits the seed, runs the callback and counts the inputs it took. Several
 * callbacks reuse one file name and then forget the loaded asset or unload the bundle, so that the
 * next input is read afresh. The template and bundle tests also search the console for exceptions
 * that the engine caught itself.
 */
using System.Text;
using Xunit.Abstractions;
using Zemba.Engine.Tests.Rendering;

namespace Zemba.Engine.Tests.Assets;

/// <summary>
/// Random edits of valid documents on a fixed seed, through each reader's public entry point. Each reader may fail
/// only as it promises: none with an error line naming the document, or an <see cref="InvalidDataException"/>;
/// any other exception, out of a load, an instantiation, a click or a frame, is a fault.
/// </summary>
[Collection("Engine")]
public sealed class DocumentFuzzTests
{
    /// <summary>
    /// With this fixed, a failure comes back on the same input at each run; another value gives
    /// another set of inputs.
    /// </summary>
    private const int Seed = 2027;

    private readonly ITestOutputHelper _output;

    public DocumentFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        EngineRuntime.ResetForTests();
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Runs <paramref name="read"/> on each edited input; it answers whether the reader took the input.</summary>
    private void Fuzz(string what, byte[] seed, int inputs, Func<byte[], bool> read)
    {
        // New for each call, so one test's inputs do not depend on which others ran. Within a call
        // the edits share one sequence, so input 500 is reproduced only by making the 500 before
        // it.
        var random = new Random(Seed);
        var taken = 0;
        for (var i = 0; i < inputs; i++)
        {
            var input = DocumentMutator.Mutate(seed, random);
            try
            {
                if (read(input))
                    taken++;
            }
            catch (Exception e)
            {
                // Also catches failed assertions inside read, so that their message shows the
                // input that caused them.
                Assert.Fail($"{what} input {i} [{DocumentMutator.Show(input)}] failed: {e}");
            }
        }
        // Written out, not asserted: a count near zero or near the total means that the edits
        // hardly test one of the two outcomes.
        _output.WriteLine($"{what}: {inputs} inputs, {taken} taken");
    }

    /// <summary>
    /// Only InvalidDataException counts as a refusal; another type escapes to Fuzz and fails the
    /// test.
    /// </summary>
    private static bool Refuses(Action check)
    {
        try
        {
            check();
            return false;
        }
        catch (InvalidDataException)
        {
            return true;
        }
    }

    private static void AssertErrorNaming(ConsoleCapture console, string name) =>
        Assert.True(console.Entries.Any(e => e.Kind == LogKind.Error && e.Text.Contains(name, StringComparison.Ordinal)),
            $"no error line names {name}: {string.Join(" | ", console.Texts)}");

    private const string MaterialSeed = """
        { "shader": "Zemba/Lit", "renderQueue": 2100, "passes": { "ShadowCaster": false },
          "properties": { "_Color": [1, 0.5, 0, 1], "_Strength": 0.5, "_MainTex": "noise", "_M": [1,0,0,0, 0,1,0,0, 0,0,1,0, 0,0,0,1] } }
        """;

    private const string ShaderSeed = """
        { "name": "Game/Fuzz", "renderQueue": 3000, "passes": [
            { "name": "Cloud", "program": "unlit", "cull": "Off", "depthTest": true, "depthWrite": false, "blend": "Multiply" },
            { "name": "Sources", "vertexText": "Shaders/fuzz.vert", "fragment": "void main() {}" } ] }
        """;

    [Fact]
    public void Material_documents_load_or_are_none_with_a_line_and_the_bundle_check_refuses_no_more()
    {
        TestAssets.WriteResource("noise.png", TestAssets.Png(4, 4));
        FuzzAgainstCheck<Material>("material", MaterialSeed, "fuzz.mat.json", input => MaterialDocument.Check(input));
    }

    [Fact]
    public void Shader_documents_load_or_are_none_with_a_line_and_the_bundle_check_refuses_no_more()
    {
        TestAssets.WriteResource("Shaders/fuzz.vert", "void main() {}");
        FuzzAgainstCheck<Shader>("shader", ShaderSeed, "fuzz.shader.json", input => ShaderDocument.Check("fuzz", input));
    }

    // The loader and the bundle writer's check read with one code: what the check refuses never loads, and what
    // fails to load is refused by the check unless a shader or text it names was not found.
    private void FuzzAgainstCheck<T>(string what, string seed, string file, Action<byte[]> check) where T : EngineObject =>
        Fuzz(what, Utf8(seed), 6000, input =>
        {
            TestAssets.WriteResource(file, input);
            using var console = EngineConsole.Capture();
            var asset = PackageResources.Load<T>("fuzz");
            var refused = Refuses(() => check(input));
            if (asset is not null)
            {
                Assert.False(refused, $"the bundle writer refuses a {what} that loads");
                // Takes the asset out of the cache, so that the next round reads its own input
                // instead of getting this one back.
                PackageResources.Forget(asset);
                return true;
            }
            AssertErrorNaming(console, "'fuzz'");
            // An edited shader name such as "Zemba/Lix" is a case of this: well formed for the
            // check, not found by the loader.
            Assert.True(refused || console.Contains("was not found"), $"a {what} the writer accepts failed for another reason than a look-up");
            return false;
        });

    [Fact]
    public void Renderer_assets_load_and_draw_a_frame_or_are_none_with_a_line()
    {
        // Both features of the seed point at this material, and the cube below gives the frame
        // something to draw.
        TestAssets.WriteResource("Materials/outline.mat.json", """{ "shader": "Zemba/Unlit" }""");
        RenderFixture.AddCamera();
        RenderFixture.AddCube("cube", new Vector3(0, 0, 5));
        var seed = $$"""
            { "name": "GameRenderer", "features": [
                { "type": "{{typeof(CloudLikeFeature).FullName}}", "name": "Clouds", "active": true,
                  "settings": { "settings": { "material": "Materials/outline", "size": 100, "position": { "X": 1, "Y": 2, "Z": 3 }, "renderPassEvent": 600 }, "Level": 2 } },
                { "type": "Zemba.Engine.RenderObjectsFeature", "name": "Outline",
                  "settings": { "settings": { "PassTag": "Outline", "Event": 300,
                    "FilterSettings": { "RenderQueueType": "Opaque", "LayerMask": 8, "PassNames": [ "Forward" ] },
                    "OverrideMaterial": "Materials/outline", "OverrideDepthState": true, "DepthCompareFunction": "Always" } } } ] }
            """;
        Fuzz("renderer asset", Utf8(seed), 4000, input =>
        {
            TestAssets.WriteResource("Fuzz.json", input);
            using var console = EngineConsole.Capture();
            var asset = RendererAsset.LoadResource("Fuzz");
            // Done before the null test, because the text is cached even when its content is
            // refused. Single also fails the round if the text is cached twice or not at all.
            PackageResources.Forget(PackageResources.Cached.OfType<TextAsset>().Single(t => t.Name == "Fuzz"));
            if (asset is null)
            {
                AssertErrorNaming(console, "Renderer asset resource 'Fuzz'");
                return false;
            }
            // Loading is not enough: a frame is rendered with the asset so that odd values in the
            // features' settings are put to use.
            RenderPipeline.Asset = new RenderPipelineAsset(asset);
            RenderFixture.Render();
            return true;
        });
    }

    [Fact]
    public void Layer_tables_keep_the_built_in_names_and_never_throw()
    {
        // Input is not refused as a whole here: a table of 32 names must come back whatever the
        // bytes are, with slots 0 and 5 fixed. "Taken" only means that slot 8 still has a name.
        Fuzz("layer table", Utf8("""{ "8": "FocusSp", "9": "Hero", "31": "Top" }"""), 60000, input =>
        {
            var names = LayerMask.ReadTable(input);
            Assert.Equal(32, names.Length);
            Assert.Equal(("Default", "UI"), (names[0], names[5]));
            return names[8].Length > 0;
        });
    }

    private const string TemplateSeed = """
        { "name": "Box", "tag": "Player", "layer": 5, "components": [
            { "type": "Zemba.Engine.Tests.Assets.ClickCounter" },
            { "type": "Zemba.Engine.Tests.Assets.Configured", "enabled": true,
              "values": { "count": 3, "speed": 1.5, "label": "hi", "mood": "Eager", "words": ["a", "b"], "_secret": 42, "Flag": true,
                          "target": { "$object": "Button" }, "peer": { "$object": "" }, "icon": { "$asset": "icon" } } } ],
          "children": [
            { "name": "Button", "components": [ { "type": "Zemba.Engine.UIButton", "values": { "OnClick": [
                { "component": "ClickCounter", "method": "Press" }, { "object": "", "component": "ClickCounter", "method": "Twice" } ] } },
                { "type": "Zemba.Engine.Tests.Assets.ClickCounter" } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Zemba.Engine.Tests.Assets.Marker", "values": { "note": "n" } } ] } ] }
        """;

    [Fact]
    public void Templates_are_refused_as_invalid_data_or_instantiate_click_and_run_a_frame_without_an_exception()
    {
        TestAssets.WriteResource("icon.png", TestAssets.Png(4, 2));
        Fuzz("template", Utf8(TemplateSeed), 40000, input =>
        {
            using var console = EngineConsole.Capture();
            ObjectTemplate template;
            try
            {
                // The only call here allowed to throw InvalidDataException. Instantiate stands
                // outside the try, so data it cannot handle fails the test instead of passing as a
                // refusal.
                template = ObjectTemplate.FromJson("Fuzz", input, null);
            }
            catch (InvalidDataException e)
            {
                Assert.Contains("'Fuzz'", e.Message);
                return false;
            }
            var root = template.Instantiate();
            // Inactive ones are included, so an edit that switches an object off does not hide its
            // click list.
            foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: true))
                button.Click();
            TestFrames.Step();
            EngineObject.Destroy(root);
            // A second frame, with the root destroyed, so that faults in teardown are logged
            // before the check below.
            TestFrames.Step();
            // Exceptions the engine catches and logs do not reach Fuzz, so they are looked for
            // here. Plain error lines are allowed, as an edited click binding earns one.
            Assert.DoesNotContain(console.Entries, e => e.Kind == LogKind.Exception);
            return true;
        });
    }

    /// <summary>
    /// Each asset name is asked for as each of these, so requests for the wrong kind are covered
    /// too.
    /// </summary>
    private static readonly Type[] AssetKinds = [typeof(ObjectTemplate), typeof(TextAsset), typeof(Texture2D), typeof(Sprite), typeof(Material), typeof(Shader)];

    [Fact]
    public void Bundles_are_none_with_a_line_or_their_entries_load_or_are_skipped_with_a_line()
    {
        (BundleEntryKind Kind, string Name, byte[] Data)[] entries =
        [
            (BundleEntryKind.Scene, "Menu", Utf8($$"""{ "roots": [ {{TemplateSeed}}, { "name": "Second" } ] }""")),
            (BundleEntryKind.Template, "Box", Utf8(TemplateSeed)),
            (BundleEntryKind.Text, "notes", Utf8("hello")),
            (BundleEntryKind.Image, "icon", TestAssets.Png(4, 2)),
            (BundleEntryKind.Material, "mat", Utf8(MaterialSeed.Replace("\"noise\"", "\"icon\"", StringComparison.Ordinal))),
            (BundleEntryKind.Shader, "Game/Fuzz", Utf8(ShaderSeed.Replace("\"vertexText\": \"Shaders/fuzz.vert\"", "\"vertex\": \"void main() {}\"", StringComparison.Ordinal))),
        ];
        // Unlike in the seeds above, the texture is the bundle's own icon and the vertex text is
        // inline, so neither needs a resource on disk.
        var whole = BundleFormat.Write(entries);
        var path = Path.Combine(AppPaths.PersistentDataPath, "fuzz.zmbbundle");
        var random = new Random(Seed);
        // In the rebuilt half each of the six entries is edited with a chance of 1/3, so about 9 %
        // of those bundles (64/729) come out with no edit at all.
        Fuzz("bundle", whole, 3000, mutatedWhole =>
        {
            // Half the time the entries' documents are edited and the layout kept; else the layout itself.
            var input = random.Next(2) == 0
                ? BundleFormat.Write([.. entries.Select(e => random.Next(3) == 0 ? e with { Data = DocumentMutator.Mutate(e.Data, random) } : e)])
                : mutatedWhole;
            File.WriteAllBytes(path, input);
            using var console = EngineConsole.Capture();
            var bundle = Bundle.LoadFromFile(path);
            if (bundle is null)
            {
                AssertErrorNaming(console, "Bundle '");
                return false;
            }
            foreach (var name in bundle.AssetNames)
            {
                foreach (var kind in AssetKinds)
                {
                    // Null is accepted, as an entry may be damaged or of another kind. A template
                    // is also instantiated, so that its contents are put to use.
                    if (bundle.LoadAsset(name, kind) is ObjectTemplate template)
                        template.Instantiate();
                }
            }
            foreach (var scene in bundle.SceneNames)
                SceneLoader.Load(scene);
            TestFrames.Step();
            // Needed for the next round as well: the path is the same, and a bundle still loaded
            // from it would make that load fail.
            bundle.Unload(unloadLoadedObjects: true);
            // Copied first, because destroying a root can change the list being walked.
            foreach (var root in World.ActiveScene.RootObjects.ToArray())
                EngineObject.Destroy(root);
            TestFrames.Step();
            Assert.DoesNotContain(console.Entries, e => e.Kind == LogKind.Exception);
            return true;
        });
    }

    [Fact]
    public void Sprite_atlases_load_or_are_none_with_a_line()
    {
        TestAssets.WriteResource("fuzz.png", TestAssets.Png(64, 32));
        // Both rectangles lie inside the 64 by 32 image: b spans 32 to 64 in x and 0 to 16 in y,
        // so a larger edited number can push one out.
        var seed = """{ "image": "fuzz.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "width": 32, "height": 32 }, { "name": "b", "x": 32, "y": 0, "width": 32, "height": 16 } ] }""";
        Fuzz("sprite atlas", Utf8(seed), 4000, input =>
        {
            TestAssets.WriteResource("fuzz.atlas.json", input);
            using var console = EngineConsole.Capture();
            if (PackageResources.Load<SpriteAtlas>("fuzz") is not { } atlas)
            {
                AssertErrorNaming(console, "'fuzz'");
                return false;
            }
            PackageResources.Forget(atlas);
            return true;
        });
    }

    /// <summary>
    /// The fields carry the names of the seed's keys and cover text, a number, an enum, a list and
    /// a dictionary.
    /// </summary>
    public sealed class FuzzSettings
    {
        public string version = "";
        public int limit = 3;
        public Mood mood;
        public List<string> addresses = [];
        public Dictionary<string, float>? weights;
    }

    [Fact]
    public void Settings_assets_load_or_are_none_with_a_line()
    {
        var seed = """{ "version": "1.2", "limit": 8, "mood": "Eager", "addresses": [ "http://a", "http://b" ], "weights": { "a": 0.5 } }""";
        Fuzz("settings asset", Utf8(seed), 6000, input =>
        {
            TestAssets.WriteResource("FuzzSettings.json", input);
            using var console = EngineConsole.Capture();
            if (PackageResources.LoadSettings<FuzzSettings>("FuzzSettings") is not null)
                return true;
            AssertErrorNaming(console, "'FuzzSettings'");
            return false;
        });
    }
}
