namespace Zemba.Engine;

/// <summary>
/// The in-window log viewer: the engine console's lines since the panel woke, newest at the bottom, in a strip
/// across the top of the screen above every other canvas. Only its two scroll buttons catch the pointer, so the
/// screen below stays usable.
/// </summary>
internal sealed class ConsolePanel : Component
{
    private static readonly UIColor _background = new(10, 12, 16, 200);
    private static readonly UIColor _textColor = new(220, 224, 232);

    private ConsoleLineBuffer? _buffer;
    private UIText? _label;
    private int _scrollBack;
    private long _shownVersion = -1;
    private int _shownScrollBack = -1;

    /// <summary>Lines kept for scrolling back.</summary>
    public int KeptLines { get; set; } = 1000;

    public int VisibleLines { get; set; } = 12;

    public float FontSize { get; set; } = 15;

    /// <summary>Height of the strip, in reference units.</summary>
    public float Height { get; set; } = 230;

    public int SortOrder { get; set; } = 1000;

    /// <summary>Every kept line, oldest first.</summary>
    public IReadOnlyList<string> Lines => _buffer?.Snapshot() ?? [];

    /// <summary>What the panel shows, as of the last frame.</summary>
    public string ShownText => _label?.Text ?? "";

    public int ScrollBack => _scrollBack;

    /// <summary>Moves the view toward older lines; it stops at the oldest screenful.</summary>
    public void ScrollOlder(int lines)
    {
        var oldest = Math.Max(0, (_buffer?.Count ?? 0) - VisibleLines);
        _scrollBack = Math.Clamp(_scrollBack + lines, 0, oldest);
    }

    public void ScrollNewer(int lines) => _scrollBack = Math.Max(0, _scrollBack - lines);

    public void Clear()
    {
        _buffer?.Clear();
        _scrollBack = 0;
    }

    protected override void OnWake()
    {
        _buffer = new ConsoleLineBuffer(Math.Max(1, KeptLines));
        EngineConsole.MessageLogged += OnMessageLogged;
        BuildView();
    }

    // Runs after the frame's routines, so what they logged shows in the same frame.
    protected override void OnLateUpdate() => Redraw();

    protected override void OnDestroyed() => EngineConsole.MessageLogged -= OnMessageLogged;

    private void OnMessageLogged(ConsoleEntry entry) => _buffer?.Add(entry);

    internal void Redraw()
    {
        if (_buffer is null || _label is null)
            return;
        var version = _buffer.Version;
        if (version == _shownVersion && _scrollBack == _shownScrollBack)
            return;
        _shownVersion = version;
        _shownScrollBack = _scrollBack;
        _label.Text = string.Join("\n", _buffer.Window(VisibleLines, _scrollBack));
    }

    private void BuildView()
    {
        var canvas = UIElements.CreateCanvas("ConsoleCanvas", Owner);
        canvas.SortOrder = SortOrder;

        var strip = UIElements.CreateImage("Background", canvas.Owner);
        var stripRect = strip.Owner.GetComponent<UIRect>()!;
        stripRect.AnchorMin = new Vector2(0, 1);
        stripRect.AnchorMax = new Vector2(1, 1);
        stripRect.Pivot = new Vector2(0.5f, 1);
        stripRect.Position = Vector2.Zero;
        stripRect.Size = new Vector2(0, Height);
        strip.Color = _background;
        strip.RaycastTarget = false;

        _label = UIElements.CreateText("Lines", strip.Owner, "", FontSize);
        _label.Owner.GetComponent<UIRect>()!.Stretch(10, 6, 90, 6);
        // Anchored at the bottom: when wrapped lines overflow, the oldest leave over the top of the screen.
        _label.Alignment = TextAlignment.LowerLeft;
        _label.Color = _textColor;
        _label.RaycastTarget = false;

        AddScrollButton(strip.Owner, "Older", -8, () => ScrollOlder(VisibleLines));
        AddScrollButton(strip.Owner, "Newer", -56, () => ScrollNewer(VisibleLines));
    }

    private static void AddScrollButton(SceneObject strip, string caption, float y, Action scroll)
    {
        var button = UIElements.CreateButton(caption, strip, caption);
        button.Owner.GetComponent<UIRect>()!.Place(1, 1, -8, y, 72, 40);
        button.GetComponent<UIImage>()!.Color = new UIColor(60, 66, 80);
        var label = button.Owner.GetComponentInChildren<UIText>()!;
        label.FontSize = 16;
        label.Color = _textColor;
        button.OnClick.AddListener(scroll);
    }
}
