namespace Zemba.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UILayoutTests
{
    public UILayoutTests() => EngineRuntime.ResetForTests();

    // Rectangles are bottom-left corner and size, y up from the bottom of the 1280x720 canvas.
    public static TheoryData<string, ScreenRect> Placements => new()
    {
        // At the centre, 200x100.
        { "centre", new ScreenRect(540, 310, 200, 100) },
        // Bottom-left corner, 10 in and 20 up.
        { "bottom-left", new ScreenRect(10, 20, 200, 100) },
        // Top-right corner, pulled in by 10.
        { "top-right", new ScreenRect(1070, 610, 200, 100) },
        // Top-left corner, 10 in and 20 down: a negative y moves down.
        { "top-left", new ScreenRect(10, 600, 200, 100) },
        // The whole canvas less margins of 10 left, 20 top, 30 right, 40 bottom.
        { "stretch", new ScreenRect(10, 40, 1240, 660) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_place_the_element_inside_the_canvas(string placement, ScreenRect expected)
    {
        var canvas = UIElements.CreateCanvas();
        var rect = UIElements.CreatePanel("Panel", canvas.Owner);
        _ = placement switch
        {
            "centre" => rect.Place(0.5f, 0.5f, 0, 0, 200, 100),
            "bottom-left" => rect.Place(0, 0, 10, 20, 200, 100),
            "top-right" => rect.Place(1, 1, -10, -10, 200, 100),
            "top-left" => rect.Place(0, 1, 10, -20, 200, 100),
            _ => rect.Stretch(left: 10, top: 20, right: 30, bottom: 40),
        };

        Assert.Equal(expected, UILayout.ScreenRectOf(rect.Owner));
    }

    [Fact]
    public void Positive_y_moves_up_the_screen_and_a_button_below_a_box_centre_is_drawn_lower()
    {
        // A box at the centre with a button at y -156 from its centre, as the game's message boxes place theirs.
        var canvas = UIElements.CreateCanvas();
        var box = UIElements.CreatePanel("Box", canvas.Owner).Place(0.5f, 0.5f, 0, 0, 800, 480);
        var button = UIElements.CreatePanel("Button", box.Owner).Place(0.5f, 0.5f, 0, -156, 200, 80);
        var title = UIElements.CreatePanel("Title", box.Owner).Place(0.5f, 0.5f, 0, 156, 200, 80);

        var boxRect = UILayout.ScreenRectOf(box.Owner);
        Assert.Equal(boxRect.CenterY - 156, UILayout.ScreenRectOf(button.Owner).CenterY);
        Assert.Equal(boxRect.CenterY + 156, UILayout.ScreenRectOf(title.Owner).CenterY);
        // The screen's origin is its bottom-left corner: the lower button has the smaller y.
        Assert.Equal(360 - 156, UILayout.ScreenRectOf(button.Owner).CenterY);
    }

    [Fact]
    public void Child_is_placed_inside_its_parent_rectangle()
    {
        var canvas = UIElements.CreateCanvas();
        var parent = UIElements.CreatePanel("Parent", canvas.Owner).Place(0, 0, 100, 100, 400, 200);
        var child = UIElements.CreatePanel("Child", parent.Owner).Place(1, 1, 0, 0, 50, 50);

        Assert.Equal(new ScreenRect(450, 250, 50, 50), UILayout.ScreenRectOf(child.Owner));
    }

    [Fact]
    public void Object_without_a_rectangle_fills_its_parent()
    {
        var canvas = UIElements.CreateCanvas();
        var parent = UIElements.CreatePanel("Parent", canvas.Owner).Place(0, 0, 0, 0, 300, 100);
        var bare = new SceneObject("Bare", parent.Owner);

        Assert.Equal(new ScreenRect(0, 0, 300, 100), UILayout.ScreenRectOf(bare));
    }

    [Theory]
    [InlineData(2560, 1440, 2f, 1280f, 720f)]
    [InlineData(640, 360, 0.5f, 1280f, 720f)]
    // A wider window keeps the reference height and shows more width.
    [InlineData(2560, 720, 1f, 2560f, 720f)]
    public void Canvas_scales_to_keep_the_reference_size_visible(int width, int height, float scale, float surfaceWidth, float surfaceHeight)
    {
        Display.SetSize(width, height);
        var canvas = UIElements.CreateCanvas();

        Assert.Equal(scale, canvas.ScaleFactor);
        Assert.Equal(new ScreenRect(0, 0, surfaceWidth, surfaceHeight), canvas.Surface);
    }

    [Fact]
    public void Element_anchored_to_the_right_edge_follows_a_resized_window()
    {
        var canvas = UIElements.CreateCanvas();
        var rect = UIElements.CreatePanel("Corner", canvas.Owner).Place(1, 1, 0, 0, 100, 50);

        Display.SetSize(2560, 720);

        Assert.Equal(new ScreenRect(2460, 670, 100, 50), UILayout.ScreenRectOf(rect.Owner));
    }

    [Fact]
    public void Minimised_window_keeps_the_layout_finite()
    {
        Display.SetSize(0, 0);
        var canvas = UIElements.CreateCanvas();

        Assert.True(float.IsFinite(canvas.ScaleFactor) && canvas.ScaleFactor > 0);
    }
}
