using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// Copies the dialog's button template beside it: the objects with their UI components and values, references
/// between them pointing into the copy. Other component kinds are not part of a button and are left out.
/// </summary>
internal static class ButtonTemplateCopy
{
    /// <summary>The copy, inactive, under the template's parent; the caller activates it so it wakes complete.</summary>
    public static SceneObject Create(SceneObject template)
    {
        var copies = new Dictionary<Component, Component>();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = new SceneObject(template.Name, template.Parent);
        root.SetActive(false);
        CopyNode(template, root, copies, pairs);
        foreach (var (original, copy) in pairs)
            CopyValues(original, copy, copies);
        return root;
    }

    private static void CopyNode(SceneObject original, SceneObject copy, Dictionary<Component, Component> copies, List<(Component, Component)> pairs)
    {
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        foreach (var component in original.Components)
        {
            if (component.IsDestroyed)
                continue;
            if (component is not (UIRect or UIImage or UIText or UIButton or HybridUI_Button))
            {
                EngineConsole.LogWarning($"Button template '{original.Name}': {component.GetType().Name} is not copied.", component);
                continue;
            }
            var added = copy.AddComponent(component.GetType());
            added.Enabled = component.Enabled;
            copies[component] = added;
            pairs.Add((component, added));
        }
        foreach (var child in original.Children)
        {
            if (child.IsDestroyed)
                continue;
            var childCopy = new SceneObject(child.Name, copy);
            childCopy.SetActive(child.ActiveSelf);
            CopyNode(child, childCopy, copies, pairs);
        }
    }

    private static void CopyValues(Component original, Component copy, Dictionary<Component, Component> copies)
    {
        switch (original, copy)
        {
            case (UIRect from, UIRect to):
                to.AnchorMin = from.AnchorMin;
                to.AnchorMax = from.AnchorMax;
                to.Pivot = from.Pivot;
                to.Position = from.Position;
                to.Size = from.Size;
                break;
            case (UIImage from, UIImage to):
                to.Color = from.Color;
                to.RaycastTarget = from.RaycastTarget;
                to.Sprite = from.Sprite;
                to.Fill = from.Fill;
                to.FillAmount = from.FillAmount;
                to.PreserveAspect = from.PreserveAspect;
                break;
            case (UIText from, UIText to):
                to.Color = from.Color;
                to.RaycastTarget = from.RaycastTarget;
                to.Text = from.Text;
                to.FontSize = from.FontSize;
                to.Alignment = from.Alignment;
                break;
            case (UIButton from, UIButton to):
                to.Interactable = from.Interactable;
                to.TargetGraphic = Mapped(from.TargetGraphic, copies);
                break;
            case (HybridUI_Button from, HybridUI_Button to):
                to.button = Mapped(from.button, copies);
                to.image = Mapped(from.image, copies);
                to.text = Mapped(from.text, copies);
                to.messageBox = from.messageBox;
                to.btnClickDefaultClose = from.btnClickDefaultClose;
                to.Callback = from.Callback;
                break;
        }
    }

    // A reference inside the template points to its copy; one outside stays as it is.
    private static T? Mapped<T>(T? original, Dictionary<Component, Component> copies) where T : Component =>
        original is not null && copies.TryGetValue(original, out var copy) ? (T)copy : original;
}
