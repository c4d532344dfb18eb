using Zemba.Engine;
using GB = global::GlobalBridge;

namespace Zemba.GlobalBridge.Tests.UICommonTests;

[Collection("Engine")]
public sealed class MessageBoxTests
{
    private readonly TemplateBundleManager _bundles;

    public MessageBoxTests()
    {
        EngineRuntime.ResetForTests();
        _bundles = TemplateBundleManager.Register();
    }

    private static MessageBox Show(string title = "T", string? button2 = null, int seconds = 0, ZembaHot.Callback<MessageBox>? onFirst = null) =>
        UICommon.ShowMessageBox(title, "message", "OK", onFirst, button2, null, seconds)!;

    private static float[] Depths() => UICommon.messageBoxStack.Select(b => b.Owner.Transform.Position.Z).ToArray();

    [Fact]
    public void Boxes_stack_ten_apart_and_closing_one_closes_those_opened_after_it()
    {
        var first = Show("first");
        var second = Show("second");
        var third = Show("third");
        Assert.Equal([0f, 10f, 20f], Depths());
        Assert.Equal(30, UICommon.currentMessageBoxZ);

        second.Close();
        TestFrames.Step();

        Assert.Equal([first], UICommon.messageBoxStack);
        Assert.True(second.Owner.IsDestroyed && third.Owner.IsDestroyed);
        Assert.False(first.Owner.IsDestroyed);
        Assert.Equal(10f, Show("next").Owner.Transform.Position.Z);
        Assert.Equal(("MessageBox.prefab", typeof(ObjectTemplate), false), _bundles.Requests[0]);
    }

    [Fact]
    public void Closing_the_only_box_puts_the_next_at_zero_and_a_stranger_removes_nothing()
    {
        var only = Show();
        var stranger = Show();
        UICommon.messageBoxStack.Remove(stranger);
        UICommon.currentMessageBoxZ = 99;

        UICommon.RemoveMessageBox(stranger);
        Assert.Equal([only], UICommon.messageBoxStack);
        Assert.Equal(10, UICommon.currentMessageBoxZ);

        only.Close();
        Assert.Empty(UICommon.messageBoxStack);
        Assert.Equal(0f, Show().Owner.Transform.Position.Z);
    }

    [Fact]
    public void Boxes_destroyed_otherwise_are_dropped_before_the_stack_is_used()
    {
        Show();
        var gone = Show();
        EngineObject.Destroy(gone.Owner);
        TestFrames.Step();

        var next = Show();

        Assert.Equal(10f, next.Owner.Transform.Position.Z);
        Assert.Equal(2, UICommon.messageBoxStack.Count);
    }

    // null: one centred button and the second hidden; an empty text counts as given.
    [Theory]
    [InlineData(null, 0f, false)]
    [InlineData("", -240f, true)]
    [InlineData("Cancel", -240f, true)]
    public void Button_layout_follows_the_second_text(string? button2, float firstX, bool secondShown)
    {
        var box = Show(button2: button2);

        Assert.Equal(new Vector3(firstX, -156, 0), box.button1!.Owner.Transform.LocalPosition);
        Assert.Equal(new Vector2(firstX, -156), box.button1.GetComponent<UIRect>()!.Position);
        Assert.Equal("OK", box.button1.label!.Text);
        Assert.Equal(secondShown, box.button2!.Owner.ActiveSelf);
        if (secondShown)
        {
            Assert.Equal(new Vector3(240, -156, 0), box.button2.Owner.Transform.LocalPosition);
            Assert.Equal(button2, box.button2.label!.Text);
        }
        Assert.Equal(("T", "message"), (box.titleLabel!.Text, box.messageLabel!.Text));
    }

    [Fact]
    public void Count_down_shows_each_second_then_hides_the_label_without_closing()
    {
        var box = Show(seconds: 5);
        var timer = box.timerLabel!;
        var shown = new List<string>();
        int? firstShown = null, hidden = null;
        for (var frame = 0; frame < 7 * 10; frame++)
        {
            TestFrames.Step(seconds: 0.1f);
            if (timer.Owner.ActiveSelf && (shown.Count == 0 || shown[^1] != timer.Text))
                shown.Add(timer.Text);
            firstShown ??= timer.Owner.ActiveSelf ? frame : null;
            hidden ??= firstShown is not null && !timer.Owner.ActiveSelf ? frame : null;
        }

        Assert.Equal(["00:00:05", "00:00:04", "00:00:03", "00:00:02", "00:00:01"], shown);
        Assert.InRange(hidden!.Value - firstShown!.Value, 49, 52);
        Assert.False(timer.Owner.ActiveSelf);
        Assert.False(box.IsDestroyed);
        Assert.Equal([box], UICommon.messageBoxStack);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_count_down_leaves_the_timer_label_as_the_template_has_it(int seconds)
    {
        var box = Show(seconds: seconds);
        TestFrames.Step(30, 0.1f);

        Assert.False(box.timerLabel!.Owner.ActiveSelf);
        Assert.Equal("", box.timerLabel.Text);
    }

    [Theory]
    [InlineData(1, "00:00:01")]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "1.01:01:01")]
    public void Seconds_show_as_hours_minutes_seconds_with_days_in_front(int seconds, string expected) =>
        Assert.Equal(expected, MessageBox.FormatSeconds(seconds));

    [Fact]
    public void Click_on_a_button_goes_through_the_template_binding_to_the_callback()
    {
        MessageBox? clicked = null;
        var box = Show(onFirst: b => clicked = b);
        var events = new SceneObject("Events").AddComponent<EventSystem>();
        TestFrames.Step();

        var rect = UILayout.ScreenRectOf(box.button1!.Owner);
        Assert.True(events.ClickAt(rect.CenterX, rect.CenterY));

        Assert.Same(box, clicked);
        Assert.False(box.IsDestroyed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Click_outside_closes_only_when_the_box_says_so(bool outSideClosed, bool closed)
    {
        var box = Show();
        box.outSideClosed = outSideClosed;
        var events = new SceneObject("Events").AddComponent<EventSystem>();

        Assert.True(events.ClickAt(5, 5));
        TestFrames.Step();

        Assert.Equal(closed, box.Owner.IsDestroyed);
        Assert.Equal(closed ? 0 : 1, UICommon.messageBoxStack.Count);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_the_box_keeps_answering()
    {
        var calls = 0;
        var box = Show(onFirst: _ =>
        {
            calls++;
            throw new InvalidOperationException("game bug");
        });
        using var console = EngineConsole.Capture();

        box.button1!.GetComponent<UIButton>()!.Click();
        box.button1.GetComponent<UIButton>()!.Click();

        Assert.Equal(2, calls);
        Assert.True(console.Contains("game bug"));
    }

    [Fact]
    public void Without_a_template_no_box_is_made_and_the_error_names_it()
    {
        using var console = EngineConsole.Capture();
        GB.BundleManager = null;

        Assert.Null(UICommon.ShowMessageBox("t", "m", "OK", null, null, null, 0));

        Assert.True(console.Contains("'MessageBox.prefab'"));
        Assert.Empty(UICommon.messageBoxStack);
    }

    [Fact]
    public void Failing_bundle_manager_is_logged_not_thrown()
    {
        using var console = EngineConsole.Capture();
        GB.BundleManager = new ThrowingBundleManager();

        Assert.Null(UICommon.ShowMessageBox("t", "m", "OK", null, null, null, 0));

        Assert.True(console.Contains("bundles broke"));
    }

    private sealed class ThrowingBundleManager : IBundleManager
    {
        public EngineObject? GetAsset(string name, Type type) => throw new IOException("bundles broke");
        public EngineObject? GetAsset(string name, Type type, bool doSmobe) => throw new IOException("bundles broke");
        public Bundle? GetBundle(string bundle, bool doSmobe) => null;
        public void UnloadBundle(string bundle) { }
        public void Clear(bool unloadBundles) { }
    }
}
