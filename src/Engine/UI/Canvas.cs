namespace Zemba.Engine;

/// <summary>
/// The root of a UI tree. Its children are laid out in reference units on a surface that covers the whole
/// screen; the scale keeps the reference size visible in both directions whatever the window's shape.
/// </summary>
public sealed class Canvas : Component
{
    private float _referenceWidth = Display.DefaultWidth;
    private float _referenceHeight = Display.DefaultHeight;

    /// <summary>Canvases are drawn in ascending order; a higher order is drawn on top and is hit first.</summary>
    public int SortOrder { get; set; }

    public float ReferenceWidth
    {
        get => _referenceWidth;
        set => _referenceWidth = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The reference width must be positive.");
    }

    public float ReferenceHeight
    {
        get => _referenceHeight;
        set => _referenceHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The reference height must be positive.");
    }

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor => Math.Min(Display.Width / _referenceWidth, Display.Height / _referenceHeight);

    /// <summary>The canvas surface in reference units: the screen divided by the scale, from its bottom-left corner.</summary>
    public ScreenRect Surface
    {
        get
        {
            var scale = ScaleFactor;
            return new ScreenRect(0, 0, Display.Width / scale, Display.Height / scale);
        }
    }

    public ScreenRect ToScreen(ScreenRect canvasRect)
    {
        var scale = ScaleFactor;
        return new ScreenRect(canvasRect.X * scale, canvasRect.Y * scale, canvasRect.Width * scale, canvasRect.Height * scale);
    }
}
