namespace Zemba.Engine;

/// <summary>Something a canvas draws: it has a colour and, when it is a ray-cast target, catches the pointer.</summary>
public abstract class UIGraphic : Component
{
    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>Whether a pointer over it hits it (and so the button above it), hiding what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    public ScreenRect ScreenRect => UILayout.ScreenRectOf(Owner);
}

/// <summary>A sprite, or a plain rectangle of its colour when it has none; optionally drawn only in part.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFill Fill { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

/// <summary>A line or block of text.</summary>
public sealed class UIText : UIGraphic
{
    private float _fontSize = 24;

    public UIText() => Color = UIColor.Black;

    public string Text { get; set; } = "";

    /// <summary>Height of a line, in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A font size must be positive.");
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
}
