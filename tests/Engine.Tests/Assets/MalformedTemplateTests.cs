/*
 * Checks that hostile templates are refused or contained instead of throwing out of an
 * instantiation, looping or using up memory. The helpers build template JSON around one variable
 * piece: a method name for the encoding tests, a list of bindings for the click loops. Loads by
 * name must return null and log, while FromJson and the bundle writer throw. The last test
 * measures the memory allocated for a very large template. Each test starts from a reset engine.
 */
using System.Text;
using Xunit.Abstractions;

namespace Zemba.Engine.Tests.Assets;

/// <summary>Templates that once threw out of an instantiation, recursed without end, or cost memory out of all proportion.</summary>
[Collection("Engine")]
public sealed class MalformedTemplateTests
{
    private readonly ITestOutputHelper _output;

    public MalformedTemplateTests(ITestOutputHelper output)
    {
        _output = output;
        EngineRuntime.ResetForTests();
    }

    // "<FF>" stands for a byte that is not UTF-8.
    private static string Box(string method) => $$"""
        { "name": "Box", "components": [ { "type": "Zemba.Engine.Tests.Assets.ClickCounter" } ],
          "children": [ { "name": "Button", "components": [ { "type": "Zemba.Engine.UIButton",
              "values": { "OnClick": [ { "object": "", "component": "ClickCounter", "method": "{{method}}" } ] } } ] } ] }
        """;

    /// <summary>
    /// The bad byte is spliced in after encoding, since Encoding.UTF8 would replace an unpaired
    /// surrogate with a valid substitute character.
    /// </summary>
    private static byte[] Bytes(string document) =>
        [.. document.Split("<FF>").SelectMany((part, i) => (i == 0 ? [] : new byte[] { 0xFF }).Concat(Encoding.UTF8.GetBytes(part)))];

    /// <summary>
    /// The first row puts a raw bad byte in the document. The second is plain ASCII, a JSON escape,
    /// so its fault shows only when the string is unescaped.
    /// </summary>
    [Theory]
    [InlineData("Pre<FF>ss")]
    [InlineData("Pre\\ud800ss")]
    public void Click_binding_with_a_text_that_is_not_unicode_refuses_the_template_at_every_entry_point(string method)
    {
        var document = Bytes(Box(method));
        TestAssets.WriteResource("Box.template.json", document);
        var path = Path.Combine(AppPaths.PersistentDataPath, "ui.zmbbundle");
        // The scene has the same document as its single root, so the one bad binding is met
        // through a resource, a bundled template and a bundled scene.
        File.WriteAllBytes(path, BundleFormat.Write([(BundleEntryKind.Template, "Box", document),
            (BundleEntryKind.Scene, "Menu", [.. """{ "roots": [ """u8, .. document, .. " ] }"u8])]));
        var bundle = Bundle.LoadFromFile(path)!;
        using var console = EngineConsole.Capture();

        Assert.Null(PackageResources.Load<ObjectTemplate>("Box"));
        Assert.Null(bundle.LoadAsset<ObjectTemplate>("Box"));
        Assert.Null(SceneLoader.LoadAsync("Menu"));

        // One error for each of the three loads. The path '[0]/method' leads to the first binding
        // of OnClick and its "method" field.
        Assert.True(console.Entries.Count(e => e.Kind == LogKind.Error && e.Text.Contains("value 'OnClick': a text at '[0]/method' is not valid UTF-8")) == 3, string.Join(" | ", console.Texts));
        Assert.Contains(console.Texts, t => t.StartsWith("Resource 'Box'", StringComparison.Ordinal));
        Assert.Contains(console.Texts, t => t.StartsWith("Asset 'Box' of bundle 'ui'", StringComparison.Ordinal));
        Assert.Contains(console.Texts, t => t.StartsWith("Scene 'Menu' of bundle 'ui'", StringComparison.Ordinal));
        // The root's ClickCounter is valid by itself, so finding one would mean that a refused
        // scene or template had been partly built.
        Assert.Empty(SceneObject.FindComponents<ClickCounter>(includeInactive: true));
    }

    [Fact]
    public void Template_text_with_a_lone_surrogate_is_refused_by_the_reader_and_the_bundle_writer()
    {
        var escaped = Box("Pre\\ud800ss");

        Assert.Contains("not valid UTF-8", Assert.Throws<InvalidDataException>(() => ObjectTemplate.FromJson("Box", escaped)).Message);
        Assert.Contains("not valid UTF-8", Assert.Throws<InvalidDataException>(() => new BundleWriter().AddTemplate("Box", escaped)).Message);
        // Here the C# string itself holds the unpaired character, not an escape for it, and the
        // writer reports that with another message.
        Assert.Contains("lone surrogate", Assert.Throws<InvalidDataException>(() => new BundleWriter().AddTemplate("Box", Box("Pre\ud800ss"))).Message);
    }

    /// <summary>
    /// Second always clicks First; what First does is up to the caller, who passes a whole JSON
    /// array for its OnClick.
    /// </summary>
    private static string TwoButtons(string firstBindings) => $$"""
        { "name": "Panel", "children": [
            { "name": "First", "components": [ { "type": "Zemba.Engine.Tests.Assets.ClickCounter" },
                { "type": "Zemba.Engine.UIButton", "values": { "OnClick": {{firstBindings}} } } ] },
            { "name": "Second", "components": [
                { "type": "Zemba.Engine.UIButton", "values": { "OnClick": [ { "object": "First", "component": "UIButton", "method": "Click" } ] } } ] } ] }
        """;

    /// <summary>
    /// The first row has First click itself. The second goes round through Second: First, Second,
    /// then First again.
    /// </summary>
    [Theory]
    [InlineData("""[ { "component": "ClickCounter", "method": "Press" }, { "component": "UIButton", "method": "Click" } ]""")]
    [InlineData("""[ { "component": "ClickCounter", "method": "Press" }, { "object": "Second", "component": "UIButton", "method": "Click" } ]""")]
    public void Click_bound_back_to_its_own_button_runs_once_and_is_logged(string firstBindings)
    {
        var panel = ObjectTemplate.FromJson("Panel", TwoButtons(firstBindings)).Instantiate();
        var first = panel.FindChild("First")!;
        using var console = EngineConsole.Capture();

        // The outer click still counts as done and returns true, although the repeated one inside
        // it is turned away.
        Assert.True(first.GetComponent<UIButton>()!.Click());

        // In the second row Press runs once, Second is clicked and clicks First again, and that
        // click must end in the log without a second Press.
        Assert.Equal(1, first.GetComponent<ClickCounter>()!.Presses);
        Assert.Contains("raised the same click again", Assert.Single(console.Entries, e => e.Kind == LogKind.Error).Text);
    }

    /// <summary>
    /// 2000 children carry a type name of over 5000 characters each, about ten million characters
    /// in all. The i % 400 and i % 50 endings make 400 long names used five times each and 50 short
    /// ones used 40 times each, so names repeat as well as being long.
    /// </summary>
    [Fact]
    public void Ten_megabyte_template_of_long_unknown_type_names_costs_memory_in_proportion_to_its_size()
    {
        var json = new StringBuilder("{ \"name\": \"Root\", \"children\": [");
        var longName = "Game.Unknown." + new string('x', 5000);
        for (var i = 0; i < 2000; i++)
        {
            json.Append(i == 0 ? "" : ",").Append("{ \"name\": \"o").Append(i)
                .Append("\", \"components\": [ { \"type\": \"").Append(longName).Append(i % 400)
                .Append("\" }, { \"type\": \"Game.Unknown.Short").Append(i % 50).Append("\" } ] }");
        }
        var text = json.Append("] }").ToString();
        using var console = EngineConsole.Capture();

        // This counter adds up what the current thread allocates, including what is collected
        // later, so a garbage collection cannot hide a cost. The text is built before it is read
        // and does not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var root = ObjectTemplate.FromJson("Huge", text).Instantiate();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        _output.WriteLine($"{text.Length / 1048576.0:F1} MB template: {allocated / 1048576.0:F0} MiB allocated");
        // An unknown component type costs the object only that component; the object itself is
        // still made.
        Assert.Equal(2000, root.Children.Count);
        // Two unknown components on each of 2000 objects: repeated names are logged every time.
        Assert.Equal(4000, console.Entries.Count(e => e.Kind == LogKind.Error && e.Text.Contains("which no loaded code assembly defines")));
        // The long names alone exceed 5000 characters, so a line below 400 must have shortened
        // them.
        Assert.All(console.Texts, t => Assert.True(t.Length < 400, "a log line repeats a whole type name"));
        // 128L << 20 is 128 MiB, roughly six times the text's own size at two bytes a character.
        Assert.True(allocated < 128L << 20, $"instantiating allocated {allocated >> 20} MiB");
    }
}
