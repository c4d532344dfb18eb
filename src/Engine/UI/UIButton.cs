namespace Zemba.Engine;

/// <summary>
/// Listeners run in the order they were added; one that throws is logged and the rest still run. A listener that
/// raises this event again, directly or through other events, is refused with a line instead of recursing.
/// </summary>
public sealed class UIClickEvent
{
    private readonly List<Action> _listeners = [];
    private bool _invoking;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(EngineObject? context = null)
    {
        if (_invoking)
        {
            // A template may bind a button's click to that button's own Click: it would recurse until the stack ends.
            EngineConsole.LogError($"A click listener of '{context}' raised the same click again; the inner click is ignored.", context);
            return;
        }
        _invoking = true;
        try
        {
            // A listener may add or remove listeners; this click goes to those present when it began.
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    EngineConsole.LogException(e, context);
                }
            }
        }
        finally
        {
            _invoking = false;
        }
    }
}

/// <summary>A clickable element. Its caption is the first text label at or below it.</summary>
public sealed class UIButton : Component
{
    /// <summary>How a button that cannot be clicked is tinted.</summary>
    public static readonly UIColor DisabledTint = new(160, 160, 160, 200);

    public UIClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The background image; the draw list tints it while the button is not interactable.</summary>
    public UIImage? TargetGraphic { get; set; }

    public string Caption => Owner.GetComponentInChildren<UIText>()?.Text ?? "";

    /// <summary>Whether a click now would reach the listeners.</summary>
    public bool IsClickable => IsActiveAndEnabled && Interactable;

    /// <summary>Runs the listeners when the button is clickable; true when it was.</summary>
    public bool Click()
    {
        if (!IsClickable)
            return false;
        OnClick.Invoke(this);
        return true;
    }

    protected override void OnWake() => TargetGraphic ??= GetComponent<UIImage>();
}
