namespace Zemba.Engine;

/// <summary>The live UI in draw order: canvases by sort order, then each canvas's hierarchy depth first.</summary>
public static class UITree
{
    /// <summary>Active, enabled canvases that are not inside another canvas, bottom first.</summary>
    public static IReadOnlyList<Canvas> RootCanvases()
    {
        var canvases = new List<Canvas>();
        CollectRootCanvases(canvases);
        return canvases;
    }

    /// <summary>Every visible graphic; later ones are drawn over earlier ones.</summary>
    public static IReadOnlyList<UIGraphic> GraphicsInDrawOrder()
    {
        var graphics = new List<UIGraphic>();
        CollectGraphicsInDrawOrder(graphics, []);
        return graphics;
    }

    /// <summary>The same as <see cref="GraphicsInDrawOrder"/>, into lists the caller keeps from frame to frame.</summary>
    internal static void CollectGraphicsInDrawOrder(List<UIGraphic> graphics, List<Canvas> canvases)
    {
        graphics.Clear();
        CollectRootCanvases(canvases);
        foreach (var canvas in canvases)
            Collect(canvas.Owner, graphics);
    }

    private static void CollectRootCanvases(List<Canvas> canvases)
    {
        canvases.Clear();
        var components = World.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsDestroyed: false, IsActiveAndEnabled: true } canvas && canvas.Owner.ActiveInHierarchy
                && (canvas.Owner.Parent is null || UILayout.FindCanvas(canvas.Owner.Parent) is null))
                Insert(canvases, canvas);
        }
    }

    // By sort order, a canvas after those of equal order: equal orders keep creation order.
    private static void Insert(List<Canvas> canvases, Canvas canvas)
    {
        var at = canvases.Count;
        while (at > 0 && canvases[at - 1].SortOrder > canvas.SortOrder)
            at--;
        canvases.Insert(at, canvas);
    }

    private static void Collect(SceneObject node, List<UIGraphic> graphics)
    {
        if (!node.ActiveInHierarchy)
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic { IsDestroyed: false, IsActiveAndEnabled: true } graphic)
                graphics.Add(graphic);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], graphics);
    }
}

/// <summary>Finds and presses UI by what a player sees, for tests and tools.</summary>
public static class UIQuery
{
    /// <summary>Buttons that are active in the hierarchy of a live canvas, in draw order.</summary>
    public static IReadOnlyList<UIButton> VisibleButtons() =>
        UITree.RootCanvases()
            .SelectMany(c => c.Owner.GetComponentsInChildren<UIButton>())
            .Where(b => b.IsActiveAndEnabled)
            .ToArray();

    public static UIButton? FindButton(string caption) =>
        VisibleButtons().FirstOrDefault(b => string.Equals(b.Caption, caption, StringComparison.Ordinal));

    /// <summary>Clicks the visible button with this caption; fails with the captions on screen when there is none.</summary>
    public static void Click(string caption)
    {
        var button = FindButton(caption)
            ?? throw new InvalidOperationException($"No visible button '{caption}'. Visible: {Describe(VisibleButtons().Select(b => b.Caption))}.");
        if (!button.Click())
            throw new InvalidOperationException($"Button '{caption}' is not interactable.");
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of the visible button with this caption, through the
    /// current event system, as a player would; fails when the button is covered or cannot be clicked.
    /// </summary>
    public static void Tap(string caption)
    {
        var events = EventSystem.Current ?? throw new InvalidOperationException("No event system is enabled.");
        var button = FindButton(caption)
            ?? throw new InvalidOperationException($"No visible button '{caption}'. Visible: {Describe(VisibleButtons().Select(b => b.Caption))}.");
        var rect = UILayout.ScreenRectOf(button.Owner);
        if (!events.ClickAt(rect.CenterX, rect.CenterY))
        {
            var hits = EventSystem.RaycastAll(rect.CenterX, rect.CenterY);
            var hit = hits.Count > 0 ? hits[0] : null;
            throw new InvalidOperationException($"Tapping '{caption}' at {rect} reached {(hit is null ? "nothing" : $"'{hit.Owner.Name}'")}.");
        }
    }

    /// <summary>The texts of every visible label, in draw order.</summary>
    public static IReadOnlyList<string> VisibleTexts() =>
        UITree.GraphicsInDrawOrder().OfType<UIText>().Select(t => t.Text).ToArray();

    private static string Describe(IEnumerable<string> captions)
    {
        var list = captions.Select(c => $"'{c}'").ToArray();
        return list.Length == 0 ? "none" : string.Join(", ", list);
    }
}
