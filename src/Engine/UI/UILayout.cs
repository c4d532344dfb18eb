namespace Zemba.Engine;

/// <summary>Where UI elements land on the screen. Pure arithmetic over the hierarchy, so tests read it headless.</summary>
public static class UILayout
{
    /// <summary>The nearest canvas at or above the object, or null when it is not part of a UI tree.</summary>
    public static Canvas? FindCanvas(SceneObject sceneObject)
    {
        for (var node = sceneObject; node is not null; node = node.Parent)
        {
            var canvas = node.GetComponent<Canvas>();
            if (canvas is not null)
                return canvas;
        }
        return null;
    }

    /// <summary>The object's rectangle in canvas reference units.</summary>
    public static ScreenRect CanvasRectOf(SceneObject sceneObject)
    {
        var canvas = FindCanvas(sceneObject);
        if (canvas is null)
            return default;
        return Resolve(sceneObject, canvas);
    }

    /// <summary>The object's rectangle in screen pixels.</summary>
    public static ScreenRect ScreenRectOf(SceneObject sceneObject)
    {
        var canvas = FindCanvas(sceneObject);
        return canvas is null ? default : canvas.ToScreen(Resolve(sceneObject, canvas));
    }

    private static ScreenRect Resolve(SceneObject node, Canvas canvas)
    {
        if (node == canvas.Owner)
            return canvas.Surface;
        var parent = node.Parent is null ? canvas.Surface : Resolve(node.Parent, canvas);
        var rect = node.GetComponent<UIRect>();
        return rect is null ? parent : rect.Resolve(parent);
    }
}
