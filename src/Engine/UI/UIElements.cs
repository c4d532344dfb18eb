namespace Zemba.Engine;

/// <summary>Short-hands that build the usual UI objects with their rectangles.</summary>
public static class UIElements
{
    public static Canvas CreateCanvas(string name = "Canvas", SceneObject? parent = null) =>
        new SceneObject(name, parent).AddComponent<Canvas>();

    /// <summary>An object with a rectangle and nothing drawn: a container.</summary>
    public static UIRect CreatePanel(string name, SceneObject parent) =>
        new SceneObject(name, parent).AddComponent<UIRect>();

    public static UIImage CreateImage(string name, SceneObject parent, Sprite? sprite = null)
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.AddComponent<UIRect>();
        var image = sceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        return image;
    }

    public static UIText CreateText(string name, SceneObject parent, string text, float fontSize = 24)
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.AddComponent<UIRect>();
        var label = sceneObject.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button: a background image with a caption label "Text" filling it.</summary>
    public static UIButton CreateButton(string name, SceneObject parent, string caption, Sprite? background = null)
    {
        var image = CreateImage(name, parent, background);
        var button = image.Owner.AddComponent<UIButton>();
        button.TargetGraphic = image;
        var label = CreateText("Text", image.Owner, caption);
        label.Owner.GetComponent<UIRect>()!.Stretch();
        label.RaycastTarget = false;
        return button;
    }
}
