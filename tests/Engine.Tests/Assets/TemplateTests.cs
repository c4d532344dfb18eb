/*
 * Builds scene objects from JSON templates and checks both the result and the way errors are
 * reported. There are two stages: FromJson parses the text and throws when the template as a whole
 * is malformed, while Instantiate creates objects, fills component values and logs what it cannot
 * apply. The helper components Configured and Marker record values, and Configured also records
 * what it held at the moment it woke. That record is how the tests prove that values, references
 * and the parent are in place before waking.
 */
namespace Zemba.Engine.Tests.Assets;

[Collection("Engine")]
public sealed class TemplateTests
{
    public TemplateTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Covers each kind of value: numbers, text, an enum by name, a list, a private field, a
    /// property and references to objects. Paths in "$object" leave out the root's own name, so
    /// "Body/Head" starts at a child of Manager. Components are named by namespace and type.
    /// </summary>
    private const string Full = """
        {
          "name": "Manager", "tag": "Player", "layer": 5,
          "components": [
            { "type": "Zemba.Engine.Tests.Assets.Configured",
              "values": { "count": 3, "speed": 1.5, "label": "hi", "mood": "Eager", "words": ["a", "b"],
                          "_secret": 42, "Flag": true, "target": { "$object": "Body/Head" },
                          "peer": { "$object": "" } } }
          ],
          "children": [
            { "name": "Body", "children": [ { "name": "Head", "layer": 7,
                "components": [ { "type": "Zemba.Engine.Tests.Assets.Marker", "values": { "note": "n" } } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Zemba.Engine.Tests.Assets.Marker" } ] }
          ]
        }
        """;

    [Fact]
    public void Instantiated_template_has_its_values_before_it_wakes_under_the_parent()
    {
        var parent = new SceneObject("Parent");
        var root = ObjectTemplate.FromJson("Manager", Full).Instantiate(parent);

        Assert.Same(parent, root.Parent);
        Assert.Equal(("Manager", "Player", 5), (root.Name, root.Tag, root.Layer));
        var configured = root.GetComponent<Configured>()!;
        // Configured writes this string in OnWake, so it shows the state at that moment and not
        // after the build. The last part is the parent's name, which means the root was already
        // attached when it woke.
        Assert.Equal("3|1.5|hi|Eager|a,b|42|True|Parent", configured.WokeWith);
        Assert.Same(root.FindChild("Body/Head"), configured.target);
        // An empty path names the root that carries this component. Since peer is typed as a
        // component, the reference resolves to the Configured on that object, here itself.
        Assert.Same(configured, configured.peer);
        Assert.Equal(7, root.FindChild("Body/Head")!.Layer);
        Assert.Equal("n", root.FindChild("Body/Head")!.GetComponent<Marker>()!.note);
        var hidden = root.FindChild("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        // The marker is on an inactive object, so it is built but does not count as active.
        Assert.False(hidden.GetComponent<Marker>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Inactive_template_root_stays_asleep_and_each_instance_is_new()
    {
        // The root is inactive, so Configured must be created without OnWake running until
        // SetActive is called below.
        var template = ObjectTemplate.FromJson("Sleeper", """
            { "name": "Sleeper", "active": false, "components": [ { "type": "Zemba.Engine.Tests.Assets.Configured" } ] }
            """);
        var first = template.Instantiate();
        var second = template.Instantiate();

        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf);
        Assert.False(first.GetComponent<Configured>()!.Woke);
        // Instantiate was given no parent, so the new root belongs to the active scene.
        Assert.Equal(World.ActiveScene, first.Scene);
        first.SetActive(true);
        Assert.True(first.GetComponent<Configured>()!.Woke);
    }

    /// <summary>
    /// These faults are found while parsing, so no object is built. An unknown key such as "colour"
    /// is refused as well, which catches misspelt names instead of ignoring them.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON")]
    [InlineData("{ \"tag\": \"x\" }", "has no name")]
    [InlineData("{ \"name\": \"a\", \"layer\": 40 }", "layer 40")]
    [InlineData("{ \"name\": \"a\", \"components\": [ { \"values\": {} } ] }", "without a type name")]
    [InlineData("{ \"name\": \"a\", \"colour\": 1 }", "colour")]
    [InlineData("{ \"name\": \"a\", \"children\": [ null ] }", "is null")]
    [InlineData("null", "empty")]
    public void Malformed_template_is_refused_with_its_name(string json, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => ObjectTemplate.FromJson("Broken", json));
        // The name comes from the first argument of FromJson, because broken JSON may have no
        // readable name of its own.
        Assert.Contains("'Broken'", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// Each row is one component entry placed before a good Marker. In the Item row two indexers
    /// share the name, and the look-up must report a missing field instead of failing as ambiguous.
    /// In the OnClick row the error mentions String, which shows that the derived property was
    /// chosen over the click event it hides.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"No.Such.Type\" }", "'No.Such.Type', which no loaded code assembly defines")]
    [InlineData("{ \"type\": \",Engine\" }", "',Engine', which no loaded code assembly defines")]
    [InlineData("{ \"type\": \"System.String\" }", "not a concrete component type")]
    [InlineData("{ \"type\": \"Zemba.Engine.Tests.Assets.Indexed\", \"values\": { \"Item\": 1 } }", "Indexed.Item: no such field")]
    [InlineData("{ \"type\": \"Zemba.Engine.Tests.Assets.RelabelledButton\", \"values\": { \"OnClick\": [] } }", "RelabelledButton.OnClick: bad value [] for String")]
    [InlineData("{ \"type\": \"Zemba.Engine.Tests.Assets.Configured\", \"values\": { \"missing\": 1 } }", "Configured.missing: no such field")]
    [InlineData("{ \"type\": \"Zemba.Engine.Tests.Assets.Configured\", \"values\": { \"count\": \"many\" } }", "Configured.count: bad value")]
    [InlineData("{ \"type\": \"Zemba.Engine.Tests.Assets.Configured\", \"values\": { \"target\": { \"$object\": \"nope\" } } }", "no object 'nope'")]
    [InlineData("{ \"type\": \"Zemba.Engine.Tests.Assets.Configured\", \"values\": { \"target\": 5 } }", "set by a reference")]
    public void Bad_component_or_value_is_logged_with_its_path_and_the_rest_is_built(string component, string expected)
    {
        using var console = EngineConsole.Capture();
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal.
        var template = ObjectTemplate.FromJson("T", $$"""
            { "name": "Root", "children": [ { "name": "Child", "components": [ {{component}},
              { "type": "Zemba.Engine.Tests.Assets.Marker", "values": { "note": "kept" } } ] } ] }
            """);

        var root = template.Instantiate();
        TestFrames.Step();

        // One bad entry must give one error. The predicate leaves out other kinds of log entry.
        var error = Assert.Single(console.Entries, e => e.Kind == LogKind.Error);
        Assert.Contains("'T': object 'Root/Child'", error.Text);
        Assert.Contains(expected, error.Text);
        // The Marker follows the bad component in the list, so its value shows that building went
        // on after the error.
        Assert.Equal("kept", root.FindChild("Child")!.GetComponent<Marker>()!.note);
    }

    [Fact]
    public void Asset_reference_is_loaded_from_the_resources()
    {
        // The "$asset" name below is this path without its extension, the same form
        // PackageResources.Load takes.
        TestAssets.WriteResource("Sprite/icon.png", TestAssets.Png(4, 2));
        var root = ObjectTemplate.FromJson("T", """
            { "name": "R", "components": [ { "type": "Zemba.Engine.Tests.Assets.Configured",
              "values": { "icon": { "$asset": "Sprite/icon" } } } ] }
            """).Instantiate();

        var icon = root.GetComponent<Configured>()!.icon;
        Assert.NotNull(icon);
        Assert.Equal((4, 2), (icon.Width, icon.Height));
    }
}
