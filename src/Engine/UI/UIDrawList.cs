namespace Zemba.Engine;

public enum UIDrawKind
{
    /// <summary>A solid rectangle of the item's colour.</summary>
    Fill,
    /// <summary>Part of a sprite's texture, tinted by the item's colour.</summary>
    Sprite,
    Text,
}

/// <summary>
/// One thing to draw, in screen pixels (y up from the bottom-left corner). <see cref="Source"/> is the part of
/// the texture to draw, in texture pixels from its top-left corner, the order the image's rows are stored in.
/// </summary>
public readonly record struct UIDrawItem(
    UIDrawKind Kind,
    ScreenRect Rect,
    UIColor Color,
    Texture2D? Texture = null,
    ScreenRect Source = default,
    string Text = "",
    float FontSize = 0,
    TextAlignment Alignment = TextAlignment.MiddleCenter);

/// <summary>Turns the live UI into a flat list of draw items; the desktop device draws it, tests read it.</summary>
public static class UIDrawList
{
    [ThreadStatic] private static List<UIGraphic>? t_graphics;
    [ThreadStatic] private static List<Canvas>? t_canvases;

    public static IReadOnlyList<UIDrawItem> Build()
    {
        var items = new List<UIDrawItem>();
        Build(items);
        return items;
    }

    /// <summary>Fills <paramref name="items"/> afresh; a caller that keeps the list draws every frame without allocating.</summary>
    public static void Build(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        var graphics = t_graphics ??= [];
        UITree.CollectGraphicsInDrawOrder(graphics, t_canvases ??= []);
        foreach (var graphic in graphics)
        {
            var canvas = UILayout.FindCanvas(graphic.Owner);
            if (canvas is null)
                continue;
            var rect = graphic.ScreenRect;
            if (rect.Width <= 0 || rect.Height <= 0)
                continue;
            switch (graphic)
            {
                case UIImage image:
                    AddImage(items, image, rect);
                    break;
                case UIText text when text.Text.Length > 0:
                    items.Add(new UIDrawItem(UIDrawKind.Text, rect, text.Color, Text: text.Text,
                        FontSize: text.FontSize * canvas.ScaleFactor, Alignment: text.Alignment));
                    break;
            }
        }
        graphics.Clear();
    }

    private static void AddImage(List<UIDrawItem> items, UIImage image, ScreenRect rect)
    {
        var color = image.Color;
        var button = image.GetComponent<UIButton>();
        if (button is not null && button.TargetGraphic == image && !button.Interactable)
            color = color.Times(UIButton.DisabledTint);
        var sprite = image.Sprite is { IsDestroyed: false } live ? live : null;
        var source = sprite is null ? default : new ScreenRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        if (sprite is not null && image.PreserveAspect)
            rect = FitAspect(rect, source.Width / source.Height);

        var fill = image.Fill == ImageFill.None ? 1f : image.FillAmount;
        if (fill <= 0)
            return;
        if (image.Fill == ImageFill.Horizontal)
        {
            rect = rect with { Width = rect.Width * fill };
            source = source with { Width = source.Width * fill };
        }
        else if (image.Fill == ImageFill.Vertical)
        {
            rect = rect with { Height = rect.Height * fill };
            // The texture's rows run downwards: its bottom part starts below its top.
            source = new ScreenRect(source.X, source.Y + source.Height * (1 - fill), source.Width, source.Height * fill);
        }
        items.Add(sprite is null
            ? new UIDrawItem(UIDrawKind.Fill, rect, color)
            : new UIDrawItem(UIDrawKind.Sprite, rect, color, sprite.Texture, source));
    }

    private static ScreenRect FitAspect(ScreenRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new ScreenRect(rect.X + (rect.Width - width) / 2, rect.Y, width, rect.Height);
        }
        var height = rect.Width / aspect;
        return new ScreenRect(rect.X, rect.Y + (rect.Height - height) / 2, rect.Width, height);
    }
}
