namespace Zemba.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UIDrawListTests
{
    private readonly Canvas _canvas;
    private readonly Sprite _sprite;

    public UIDrawListTests()
    {
        EngineRuntime.ResetForTests();
        _canvas = UIElements.CreateCanvas();
        var texture = Texture2D.FromPixels("atlas", 64, 32, new byte[64 * 32 * 4]);
        _sprite = new Sprite("bar", texture, 0, 16, 40, 16);
    }

    private UIImage Image(Sprite? sprite)
    {
        var image = UIElements.CreateImage("Image", _canvas.Owner, sprite);
        image.Owner.GetComponent<UIRect>()!.Place(0, 0, 100, 100, 200, 50);
        return image;
    }

    [Fact]
    public void Image_without_a_sprite_is_a_fill_of_its_colour()
    {
        Image(null).Color = new UIColor(10, 20, 30);

        var item = Assert.Single(UIDrawList.Build());
        Assert.Equal(UIDrawKind.Fill, item.Kind);
        Assert.Equal(new ScreenRect(100, 100, 200, 50), item.Rect);
        Assert.Equal(new UIColor(10, 20, 30), item.Color);
    }

    [Theory]
    // Horizontal: the left part of the rectangle and of the sprite.
    [InlineData(ImageFill.Horizontal, 0.25f, 100f, 100f, 50f, 50f, 0f, 16f, 10f, 16f)]
    // Vertical: the bottom part of both.
    [InlineData(ImageFill.Vertical, 0.5f, 100f, 100f, 200f, 25f, 0f, 24f, 40f, 8f)]
    // No fill: the whole sprite whatever the amount.
    [InlineData(ImageFill.None, 0.1f, 100f, 100f, 200f, 50f, 0f, 16f, 40f, 16f)]
    public void Fill_amount_cuts_the_rectangle_and_the_sprite_alike(
        ImageFill fill, float amount, float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var image = Image(_sprite);
        image.Fill = fill;
        image.FillAmount = amount;

        var item = Assert.Single(UIDrawList.Build());
        Assert.Equal(UIDrawKind.Sprite, item.Kind);
        Assert.Equal(new ScreenRect(x, y, w, h), item.Rect);
        Assert.Equal(new ScreenRect(sx, sy, sw, sh), item.Source);
        Assert.Same(_sprite.Texture, item.Texture);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Empty_fill_draws_nothing(float amount)
    {
        var image = Image(_sprite);
        image.Fill = ImageFill.Horizontal;
        image.FillAmount = amount;

        Assert.Empty(UIDrawList.Build());
    }

    [Fact]
    public void Preserved_aspect_centres_the_sprite_in_its_rectangle()
    {
        var image = Image(_sprite);
        image.PreserveAspect = true;

        // A 40x16 sprite in 200x50: 125 wide, centred.
        Assert.Equal(new ScreenRect(137.5f, 100, 125, 50), Assert.Single(UIDrawList.Build()).Rect);
    }

    [Fact]
    public void Items_follow_the_hierarchy_and_text_scales_with_the_canvas()
    {
        Display.SetSize(2560, 1440);
        var button = UIElements.CreateButton("OK", _canvas.Owner, "OK", _sprite);
        button.Owner.GetComponent<UIRect>()!.Place(0, 0, 0, 0, 100, 40);

        var items = UIDrawList.Build();

        Assert.Equal([UIDrawKind.Sprite, UIDrawKind.Text], items.Select(i => i.Kind));
        Assert.Equal(new ScreenRect(0, 0, 200, 80), items[1].Rect);
        Assert.Equal(48, items[1].FontSize);
        Assert.Equal("OK", items[1].Text);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_destroyed_sprites_are_not_drawn_as_such()
    {
        Image(null).Owner.SetActive(false);
        Image(null).Enabled = false;
        var orphan = Image(_sprite);
        EngineObject.Destroy(_sprite);

        var item = Assert.Single(UIDrawList.Build());
        Assert.Equal(UIDrawKind.Fill, item.Kind);
        Assert.Equal(orphan.ScreenRect, item.Rect);
    }

    [Fact]
    public void Button_that_is_not_interactable_is_drawn_dimmed()
    {
        var button = UIElements.CreateButton("OK", _canvas.Owner, "OK");
        button.Interactable = false;

        Assert.Equal(UIColor.White.Times(UIButton.DisabledTint), UIDrawList.Build()[0].Color);
    }
}
