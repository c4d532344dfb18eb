/*
 * Checks that a template's click list is turned into calls on components when a button is clicked.
 * Build puts the JSON under test into a small canvas with one button; ClickCounter sits on both
 * the root and the button, so its counts and its shared journal show which object was called and
 * in what order. Bad entries are expected to cost a console line, not the rest of the list.
 */
namespace Zemba.Engine.Tests.Assets;

[Collection("Engine")]
public sealed class ClickBindingTests
{
    public ClickBindingTests() => EngineRuntime.ResetForTests();

    private static SceneObject Build(string bindings) => ObjectTemplate.FromJson("Box", $$"""
        { "name": "Box", "components": [ { "type": "Zemba.Engine.Canvas" }, { "type": "Zemba.Engine.Tests.Assets.ClickCounter" } ],
          "children": [ { "name": "Button", "components": [
              { "type": "Zemba.Engine.UIRect" }, { "type": "Zemba.Engine.UIImage" }, { "type": "Zemba.Engine.Tests.Assets.ClickCounter" },
              { "type": "Zemba.Engine.UIButton", "values": { "OnClick": {{bindings}} } } ] } ] }
        """).Instantiate();

    [Fact]
    public void Click_reaches_the_methods_the_template_names_in_order()
    {
        // With no "object" the button itself is searched, "" means the template's root, and a name
        // picks that object. The component may be given by its short or full type name.
        var box = Build("""
            [ { "component": "ClickCounter", "method": "Press" },
              { "object": "", "component": "Zemba.Engine.Tests.Assets.ClickCounter", "method": "Press" },
              { "object": "Button", "component": "ClickCounter", "method": "Twice" } ]
            """);
        var own = box.FindChild("Button")!.GetComponent<ClickCounter>()!;
        var root = box.GetComponent<ClickCounter>()!;

        var events = new SceneObject("Events").AddComponent<EventSystem>();
        var rect = UILayout.ScreenRectOf(own.Owner);
        Assert.True(events.ClickAt(rect.CenterX, rect.CenterY));

        // One Press adds 1 and one Twice adds 2.
        Assert.Equal(3, own.Presses);
        Assert.Equal(1, root.Presses);
        Assert.Equal(["Button:Press", "Box:Press", "Button:Twice"], ClickCounter.Journal);
    }

    [Theory]
    [InlineData("""[ { "object": "Nowhere", "component": "ClickCounter", "method": "Press" } ]""", "no object 'Nowhere'")]
    [InlineData("""[ { "component": "Marker", "method": "Press" } ]""", "has no component 'Marker'")]
    [InlineData("""[ { "component": "ClickCounter", "method": "Missing" } ]""", "no public method 'Missing'")]
    [InlineData("""[ { "component": "ClickCounter", "method": "WithArgument" } ]""", "no public method 'WithArgument'")]
    [InlineData("""[ { "method": "Press" } ]""", "needs a \"component\"")]
    [InlineData("""{ "component": "ClickCounter", "method": "Press" }""", "list of")]
    public void Bad_binding_is_logged_with_the_template_and_the_others_still_work(string bindings, string expected)
    {
        using var console = EngineConsole.Capture();
        // A list gets a valid Press in front, which must still run and gives 1 press; the last
        // case is not a list, so it stays as it is and gives 0.
        var box = Build(bindings.StartsWith('[') ? bindings.Replace("[ ", """[ { "component": "ClickCounter", "method": "Press" }, """) : bindings);
        var button = box.FindChild("Button")!;

        button.GetComponent<UIButton>()!.Click();

        Assert.True(console.Contains(expected) && console.Contains("'Box': object 'Box/Button', UIButton.OnClick"), string.Join(" | ", console.Texts));
        Assert.Equal(bindings.StartsWith('[') ? 1 : 0, button.GetComponent<ClickCounter>()!.Presses);
    }

    [Fact]
    public void Throwing_target_is_logged_and_a_destroyed_one_is_skipped()
    {
        var box = Build("""[ { "component": "ClickCounter", "method": "Fail" }, { "object": "", "component": "ClickCounter", "method": "Press" } ]""");
        var button = box.FindChild("Button")!.GetComponent<UIButton>()!;
        using var console = EngineConsole.Capture();

        button.Click();
        EngineObject.Destroy(box.GetComponent<ClickCounter>());
        button.Click();

        // Fail throws on both clicks, but Press runs only on the first, as its component is gone
        // by the second. The journal entry proves that a throw does not stop the targets after it.
        Assert.Equal(2, console.Entries.Count(e => e.Text.Contains("click failed")));
        Assert.Equal(["Box:Press"], ClickCounter.Journal);
    }
}

public sealed class ClickCounter : Component
{
    public static List<string> Journal { get; } = [];

    /// <summary>
    /// Runs once, on first use of the type; from then on each engine reset empties the journal.
    /// </summary>
    static ClickCounter() => EngineRuntime.RegisterResetHook(Journal.Clear);

    public int Presses { get; private set; }

    public void Press()
    {
        Presses++;
        Journal.Add(Owner.Name + ":Press");
    }

    public void Twice()
    {
        Presses += 2;
        Journal.Add(Owner.Name + ":Twice");
    }

    /// <summary>
    /// Public, but it takes an argument, so a binding to it must be refused.
    /// </summary>
    public void WithArgument(int times) => Presses += times;

    public void Fail() => throw new InvalidOperationException("click failed");
}
