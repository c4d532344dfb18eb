namespace Zemba.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UIQueryTests
{
    private readonly Canvas _canvas;

    public UIQueryTests()
    {
        EngineRuntime.ResetForTests();
        _canvas = UIElements.CreateCanvas();
    }

    [Fact]
    public void Button_is_found_by_its_caption_and_clicked()
    {
        var clicked = "";
        UIElements.CreateButton("Retry", _canvas.Owner, "Try again").OnClick.AddListener(() => clicked = "retry");
        UIElements.CreateButton("Leave", _canvas.Owner, "Leave").OnClick.AddListener(() => clicked = "leave");

        UIQuery.Click("Try again");

        Assert.Equal("retry", clicked);
    }

    [Fact]
    public void Hidden_button_is_not_found_and_the_failure_lists_what_is_visible()
    {
        UIElements.CreateButton("Retry", _canvas.Owner, "Try again").Owner.SetActive(false);
        UIElements.CreateButton("Leave", _canvas.Owner, "Leave");

        Assert.Null(UIQuery.FindButton("Try again"));
        var failure = Assert.Throws<InvalidOperationException>(() => UIQuery.Click("Try again"));
        Assert.Contains("'Leave'", failure.Message);
    }

    [Fact]
    public void Button_outside_any_canvas_is_not_visible()
    {
        UIElements.CreateButton("Loose", new SceneObject("NoCanvas"), "Loose");

        Assert.Empty(UIQuery.VisibleButtons());
    }

    [Fact]
    public void Caption_follows_the_label_text()
    {
        var button = UIElements.CreateButton("B", _canvas.Owner, "Before");
        button.Owner.GetComponentInChildren<UIText>()!.Text = "After";

        Assert.Same(button, UIQuery.FindButton("After"));
    }

    [Fact]
    public void Visible_texts_skip_inactive_labels()
    {
        UIElements.CreateText("Shown", _canvas.Owner, "Check connectivity");
        UIElements.CreateText("Hidden", _canvas.Owner, "secret").Owner.SetActive(false);

        Assert.Equal(["Check connectivity"], UIQuery.VisibleTexts());
    }

    [Fact]
    public void Tap_goes_through_the_event_system_and_fails_on_a_covered_button()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var clicks = 0;
        var button = UIElements.CreateButton("OK", _canvas.Owner, "OK");
        button.OnClick.AddListener(() => clicks++);

        UIQuery.Tap("OK");
        Assert.Equal(1, clicks);

        UIElements.CreateImage("Veil", _canvas.Owner).Owner.GetComponent<UIRect>()!.Stretch();
        var failure = Assert.Throws<InvalidOperationException>(() => UIQuery.Tap("OK"));
        Assert.Contains("'Veil'", failure.Message);
        Assert.Equal(1, clicks);
    }
}
