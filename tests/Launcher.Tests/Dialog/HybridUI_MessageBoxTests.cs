using System.Globalization;
using Zemba.Engine;
using ZembaHybrid;
using static Launcher.Tests.Dialog.DialogFixture;

namespace Launcher.Tests.Dialog;

[Collection("Engine")]
public sealed class HybridUI_MessageBoxTests
{
    public HybridUI_MessageBoxTests()
    {
        EngineRuntime.ResetForTests();
        UsePackageResources();
    }

    private static string[] Captions() => UIQuery.VisibleButtons().Select(b => b.Caption).ToArray();

    [Fact]
    public void Buttons_show_in_order_with_the_atlas_sprites_and_the_given_title_and_message()
    {
        var dialog = Show();

        dialog.Init("The servers are closed.", "Closed", null, [Button("Contact us"), Button("Leave", sprite: ButtonInfo.ButtonRed)]);

        Assert.Equal(["Contact us", "Leave"], Captions());
        Assert.Equal("Closed", dialog.text_Title!.Text);
        Assert.Equal("The servers are closed.", dialog.text_Desc!.Text);
        Assert.Equal(["btn_blue", "btn_red"], dialog.buttonList.Select(b => b.image!.Sprite!.Name));
        Assert.False(dialog.text_Time!.Owner.ActiveInHierarchy);
        // Side by side, not on top of one another.
        var rects = UIQuery.VisibleButtons().Select(b => UILayout.CanvasRectOf(b.Owner)).ToArray();
        Assert.True(rects[0].Right <= rects[1].X);
        // Read from the top down, y up: title, message, buttons.
        var title = UILayout.CanvasRectOf(dialog.text_Title.Owner);
        var message = UILayout.CanvasRectOf(dialog.text_Desc.Owner);
        Assert.True(title.CenterY > message.CenterY && message.CenterY > rects[0].Top, $"title {title}, message {message}, button {rects[0]}");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Dialog_without_a_title_shows_the_default_one(string? title)
    {
        var dialog = Show();

        dialog.Init("message", title, null, [Button("OK")]);

        Assert.Equal("Notice", dialog.text_Title!.Text);
    }

    [Fact]
    public void Unknown_sprite_leaves_the_button_without_a_background()
    {
        var dialog = Show();

        dialog.Init("message", null, null, [Button("Odd", sprite: "btn_missing")]);

        Assert.Null(dialog.buttonList[0].image!.Sprite);
        Assert.NotNull(UIQuery.FindButton("Odd"));
    }

    [Fact]
    public void Second_init_replaces_the_buttons_of_the_first()
    {
        var dialog = Show();
        dialog.Init("first", null, null, [Button("A"), Button("B")]);

        dialog.Init("second", null, null, [Button("C")]);
        TestFrames.Step();

        Assert.Equal(["C"], Captions());
        Assert.Single(dialog.buttonList);
        Assert.Single(dialog.Owner.GetComponentsInChildren<HybridUI_Button>(includeInactive: true), b => b.Owner.ActiveSelf);
    }

    [Fact]
    public void Closing_button_hides_the_dialog_before_its_action_runs()
    {
        var dialog = Show();
        bool? shownDuringAction = null;
        HybridUI_MessageBox? given = null;
        dialog.Init("message", null, null, [Button("Retry", box => { given = box; shownDuringAction = box.Owner.ActiveSelf; })]);

        UIQuery.Click("Retry");

        Assert.Same(dialog, given);
        Assert.False(shownDuringAction);
        Assert.False(dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void Player_taps_reach_the_buttons_and_not_the_screen_under_the_dialog()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var dialog = Show();
        var retried = 0;
        dialog.Init("message", null, 60, [Button("Contact us", close: false), Button("Retry", _ => retried++)]);

        // The backdrop takes a tap beside the panel, so the launcher screen under it cannot be pressed.
        Assert.Equal("Img_Backdrop", EventSystem.RaycastAll(10, 10).First().Owner.Name);
        UIQuery.Tap("Retry");

        Assert.Equal(1, retried);
    }

    [Fact]
    public void Button_that_does_not_close_keeps_the_dialog_and_runs_its_action_every_time()
    {
        var dialog = Show();
        var runs = 0;
        dialog.Init("message", null, null, [Button("Contact us", _ => runs++, close: false), Button("Retry")]);

        UIQuery.Click("Contact us");
        UIQuery.Click("Contact us");

        Assert.Equal(2, runs);
        Assert.True(dialog.Owner.ActiveSelf);
        Assert.Equal(["Contact us", "Retry"], Captions());
    }

    [Fact]
    public void Action_that_shows_the_dialog_again_leaves_it_shown_with_the_new_prompt()
    {
        var dialog = Show();
        dialog.Init("first", null, null, [Button("Next", box =>
        {
            box.Owner.SetActive(true);
            box.Init("second", null, null, [Button("Done")]);
        })]);

        UIQuery.Click("Next");
        TestFrames.Step();

        Assert.True(dialog.Owner.ActiveInHierarchy);
        Assert.Equal("second", dialog.text_Desc!.Text);
        Assert.Equal(["Done"], Captions());
    }

    [Fact]
    public void Dialog_without_buttons_gets_a_yes_button_that_destroys_it()
    {
        var dialog = Show();
        dialog.Init("message", null, null, []);

        Assert.Equal(["Yes"], Captions());
        Assert.Equal("btn_blue", dialog.buttonList[0].image!.Sprite!.Name);
        UIQuery.Click("Yes");
        TestFrames.Step();

        Assert.True(dialog.Owner.IsDestroyed);
        Assert.Empty(UIQuery.VisibleButtons());
    }

    [Fact]
    public void Yes_button_of_a_dialog_destroyed_meanwhile_does_nothing()
    {
        var dialog = Show();
        dialog.Init("message", null, null, null);
        var yes = dialog.buttonList[0];
        using var console = EngineConsole.Capture();

        EngineObject.Destroy(dialog);
        TestFrames.Step();
        yes.OnClick();

        Assert.Empty(console.Entries);
        Assert.False(dialog.Owner.IsDestroyed);
    }

    [Fact]
    public void Missing_atlas_shows_buttons_without_backgrounds()
    {
        AppPaths.ResourcesPath = Directory.CreateTempSubdirectory("zemba-no-atlas-").FullName;
        var dialog = Show();

        dialog.Init("message", "title", null, [Button("Retry")]);

        Assert.Null(dialog.atlas);
        Assert.Null(dialog.buttonList[0].image!.Sprite);
        Assert.NotNull(UIQuery.FindButton("Retry"));
    }

    [Theory]
    [InlineData(5, 1, "00:00:04")]
    [InlineData(90000, 1, "00:59:59")]
    [InlineData(3600, 1, "00:59:59")]
    [InlineData(3601, 4, "01:00:00")]
    public void Count_down_shows_the_whole_seconds_left_as_hours_of_the_day(int seconds, int frames, string shown)
    {
        var dialog = Show();
        dialog.Init("message", null, seconds, [Button("OK")]);

        TestFrames.Step(frames, 0.25f);

        Assert.True(dialog.text_Time!.Owner.ActiveInHierarchy);
        Assert.Equal(shown, dialog.text_Time.Text);
    }

    [Fact]
    public void Count_down_starts_again_at_five_minutes_when_it_reaches_zero()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            var dialog = Show();
            dialog.Init("message", null, 5, [Button("OK")]);

            TestFrames.Step(19, 0.25f);
            Assert.Equal("00:00:00", dialog.text_Time!.Text);
            TestFrames.Step(1, 0.25f);
            Assert.Equal("00:05:00", dialog.text_Time.Text);
            TestFrames.Step(1, 0.25f);
            Assert.Equal("00:04:59", dialog.text_Time.Text);
            Assert.True(dialog.Owner.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
