namespace Zemba.Engine;

/// <summary>
/// The place of a UI element inside its parent's rectangle, y up: anchors are fractions of the parent (0,0 its
/// bottom-left corner, 1,1 its top-right), and a positive y moves the element up. The element spans the anchors
/// plus <see cref="Size"/>, and its pivot sits at <see cref="Position"/> from the anchors' own pivot point. An
/// element without one fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot, in reference units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size beyond the span of the anchors, in reference units.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Anchored at one point of the parent with a fixed size.</summary>
    public UIRect Place(float anchorX, float anchorY, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = new(anchorX, anchorY);
        Position = new(x, y);
        Size = new(width, height);
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        Size = new(-(left + right), -(top + bottom));
        Position = new((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The rectangle inside the given parent rectangle.</summary>
    public ScreenRect Resolve(ScreenRect parent)
    {
        var width = (AnchorMax.X - AnchorMin.X) * parent.Width + Size.X;
        var height = (AnchorMax.Y - AnchorMin.Y) * parent.Height + Size.Y;
        var pivotX = parent.X + (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X) * parent.Width + Position.X;
        var pivotY = parent.Y + (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y) * parent.Height + Position.Y;
        return new ScreenRect(pivotX - Pivot.X * width, pivotY - Pivot.Y * height, width, height);
    }
}
