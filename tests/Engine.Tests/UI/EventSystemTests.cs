namespace Zemba.Engine.Tests.UI;

[Collection("Engine")]
public sealed class EventSystemTests
{
    private readonly EventSystem _events;
    private readonly Canvas _canvas;

    public EventSystemTests()
    {
        EngineRuntime.ResetForTests();
        _events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        _canvas = UIElements.CreateCanvas();
    }

    private UIButton Button(string caption, float x, float y, SceneObject? parent = null)
    {
        var button = UIElements.CreateButton(caption, parent ?? _canvas.Owner, caption);
        button.Owner.GetComponent<UIRect>()!.Place(0, 0, x, y, 100, 40);
        return button;
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_once()
    {
        var clicks = 0;
        Button("OK", 100, 100).OnClick.AddListener(() => clicks++);

        _events.UpdatePointer(150, 120, isDown: true);
        _events.UpdatePointer(150, 120, isDown: true);
        _events.UpdatePointer(150, 120, isDown: false);
        _events.UpdatePointer(150, 120, isDown: false);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_over_another_button_clicks_neither()
    {
        var clicks = 0;
        Button("A", 0, 0).OnClick.AddListener(() => clicks++);
        Button("B", 200, 0).OnClick.AddListener(() => clicks++);

        _events.PointerDown(50, 20);
        var clicked = _events.PointerUp(250, 20);

        Assert.False(clicked);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Topmost_button_takes_the_click_where_two_overlap()
    {
        var hits = new List<string>();
        Button("Below", 100, 100).OnClick.AddListener(() => hits.Add("Below"));
        Button("Above", 120, 110).OnClick.AddListener(() => hits.Add("Above"));

        _events.ClickAt(150, 120);

        Assert.Equal(["Above"], hits);
    }

    [Fact]
    public void Canvas_with_the_higher_sort_order_is_hit_first_whatever_the_creation_order()
    {
        var hits = new List<string>();
        var front = UIElements.CreateCanvas("Front");
        front.SortOrder = 10;
        Button("Front", 100, 100, front.Owner).OnClick.AddListener(() => hits.Add("Front"));
        var back = UIElements.CreateCanvas("Back");
        Button("Back", 100, 100, back.Owner).OnClick.AddListener(() => hits.Add("Back"));

        _events.ClickAt(150, 120);

        Assert.Equal(["Front"], hits);
    }

    [Fact]
    public void Covering_image_blocks_the_click_unless_it_is_no_raycast_target()
    {
        var clicks = 0;
        Button("Under", 100, 100).OnClick.AddListener(() => clicks++);
        var cover = UIElements.CreateImage("Cover", _canvas.Owner);
        cover.Owner.GetComponent<UIRect>()!.Stretch();

        _events.ClickAt(150, 120);
        Assert.Equal(0, clicks);

        cover.RaycastTarget = false;
        _events.ClickAt(150, 120);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    public void Button_that_cannot_be_used_ignores_clicks(string state)
    {
        var clicks = 0;
        var panel = UIElements.CreatePanel("Panel", _canvas.Owner).Stretch();
        var button = Button("OK", 100, 100, panel.Owner);
        button.OnClick.AddListener(() => clicks++);
        switch (state)
        {
            case "inactive": button.Owner.SetActive(false); break;
            case "parent inactive": panel.Owner.SetActive(false); break;
            case "not interactable": button.Interactable = false; break;
            default: button.Enabled = false; break;
        }

        Assert.False(_events.ClickAt(150, 120));
        Assert.False(button.Click());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Click_on_the_caption_label_reaches_its_button()
    {
        var clicks = 0;
        var button = Button("OK", 100, 100);
        button.Owner.FindChild("Text")!.GetComponent<UIText>()!.RaycastTarget = true;
        button.OnClick.AddListener(() => clicks++);

        _events.ClickAt(150, 120);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Throwing_listener_is_logged_and_the_later_listeners_still_run()
    {
        var ran = false;
        var button = Button("OK", 100, 100);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        using var console = EngineConsole.Capture();

        button.Click();

        Assert.True(ran);
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
    }

    [Fact]
    public void Last_enabled_event_system_is_current_until_it_is_disabled()
    {
        var second = new SceneObject("Second").AddComponent<EventSystem>();
        Assert.Same(second, EventSystem.Current);

        second.Owner.SetActive(false);
        Assert.Same(_events, EventSystem.Current);
    }
}
