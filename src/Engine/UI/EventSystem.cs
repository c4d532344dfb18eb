namespace Zemba.Engine;

/// <summary>
/// Routes the pointer to the UI: a click is a press and a release over the same clickable button. The host
/// reports the pointer once a frame; tests call <see cref="ClickAt"/> or press and release themselves.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> _enabled = [];
    private UIButton? _pressed;
    private bool _pointerDown;

    static EventSystem() => EngineRuntime.RegisterResetHook(_enabled.Clear);

    /// <summary>The event system enabled last, while it stays enabled.</summary>
    public static EventSystem? Current => _enabled.Count > 0 ? _enabled[^1] : null;

    /// <summary>The button under the pointer while it was pressed, until the pointer is released.</summary>
    public UIButton? PressedButton => _pressed;

    /// <summary>Feeds the pointer's position in screen pixels and whether its button is held.</summary>
    public void UpdatePointer(float x, float y, bool isDown)
    {
        if (isDown && !_pointerDown)
            PointerDown(x, y);
        else if (!isDown && _pointerDown)
            PointerUp(x, y);
    }

    public void PointerDown(float x, float y)
    {
        _pointerDown = true;
        _pressed = ButtonAt(x, y);
    }

    /// <summary>Releases the pointer; the button pressed earlier is clicked when the pointer is still over it.</summary>
    public bool PointerUp(float x, float y)
    {
        _pointerDown = false;
        var pressed = _pressed;
        _pressed = null;
        return pressed is not null && pressed == ButtonAt(x, y) && pressed.Click();
    }

    public bool ClickAt(float x, float y)
    {
        PointerDown(x, y);
        return PointerUp(x, y);
    }

    /// <summary>The clickable button above the topmost ray-cast target under the point, if any.</summary>
    public static UIButton? ButtonAt(float x, float y)
    {
        var hits = RaycastAll(x, y);
        var hit = hits.Count > 0 ? hits[0] : null;
        for (var node = hit?.Owner; node is not null; node = node.Parent)
        {
            var button = node.GetComponent<UIButton>();
            if (button is not null)
                return button.IsClickable ? button : null;
        }
        return null;
    }

    /// <summary>The ray-cast targets under the point, topmost first.</summary>
    public static IReadOnlyList<UIGraphic> RaycastAll(float x, float y)
    {
        var hits = new List<UIGraphic>();
        foreach (var graphic in UITree.GraphicsInDrawOrder())
        {
            if (graphic.RaycastTarget && graphic.ScreenRect.Contains(x, y))
                hits.Add(graphic);
        }
        hits.Reverse();
        return hits;
    }

    protected override void OnEnabled()
    {
        _enabled.Remove(this);
        _enabled.Add(this);
    }

    protected override void OnDisabled()
    {
        _enabled.Remove(this);
        _pressed = null;
        _pointerDown = false;
    }
}
