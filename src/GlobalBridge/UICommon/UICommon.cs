using Zemba.Engine;

/// <summary>
/// The game's message boxes, stacked: each new box lies <see cref="MessageBoxMargin"/> further along z, and closing
/// a box closes every box opened after it. Also the recursive layer setter and a toast entry point that does nothing.
/// Main thread only.
/// </summary>
public static class UICommon
{
    public const string MessageBoxTemplateName = "MessageBox.prefab";

    public static Vector3 LeftButtonPosition = new(-240, -156, 0);
    public static Vector3 RightButtonPosition = new(240, -156, 0);
    public static Vector3 CenterButtonPosition = new(0, -156, 0);

    /// <summary>Open boxes, oldest first.</summary>
    public static List<MessageBox> messageBoxStack = [];

    public static readonly int MessageBoxMargin = 10;

    /// <summary>The world z at which the next box is placed.</summary>
    public static int currentMessageBoxZ;

    static UICommon() => EngineRuntime.RegisterResetHook(() =>
    {
        messageBoxStack = [];
        currentMessageBoxZ = 0;
    });

    /// <summary>
    /// Opens a box from the bundle manager's template. With <paramref name="button2Text"/> null only the first button
    /// shows, centred; an empty text still shows the second. A positive <paramref name="timeDuration"/> counts down
    /// that many seconds on the box's timer label. None, with the error logged, when the template cannot be had.
    /// </summary>
    public static MessageBox? ShowMessageBox(string title, string message, string button1Text, ZembaHot.Callback<MessageBox>? callBack1,
        string? button2Text = null, ZembaHot.Callback<MessageBox>? callBack2 = null, int timeDuration = 0)
    {
        var box = NewBox();
        if (box is null)
            return null;
        if (box.messageLabel is not null)
            box.messageLabel.Text = message ?? "";
        if (box.titleLabel is not null)
            box.titleLabel.Text = title ?? "";
        box.button1?.SetData(button1Text, callBack1);
        if (button2Text is not null)
        {
            box.button2?.SetData(button2Text, callBack2);
            Place(box.button1, LeftButtonPosition);
            Place(box.button2, RightButtonPosition);
        }
        else
        {
            Place(box.button1, CenterButtonPosition);
            box.button2?.Owner.SetActive(false);
        }
        if (timeDuration > 0)
            box.StartTimer(timeDuration);
        AddMessageBox(box);
        return box;
    }

    /// <summary>Closes the box and every box opened after it; a box not in the stack closes nothing.</summary>
    public static void RemoveMessageBox(MessageBox box)
    {
        DropDestroyed();
        var index = messageBoxStack.IndexOf(box);
        if (index >= 0)
        {
            var above = messageBoxStack.GetRange(index + 1, messageBoxStack.Count - index - 1);
            messageBoxStack.RemoveRange(index, messageBoxStack.Count - index);
            foreach (var later in above)
                EngineObject.Destroy(later.Owner);
        }
        currentMessageBoxZ = messageBoxStack.Count * MessageBoxMargin;
    }

    public static void ShowToast(string message)
    {
    }

    /// <summary>
    /// Moves the object and its descendants to <paramref name="layer"/>, except below an object already on it:
    /// such a subtree keeps its own layers.
    /// </summary>
    public static void SetObjectLayer(SceneObject go, int layer)
    {
        if (go is null || go.IsDestroyed)
            return;
        if (layer is < 0 or > 31)
        {
            EngineConsole.LogError($"UICommon.SetObjectLayer: {layer} is not a layer (0 to 31); '{go.Name}' is left on its layer.");
            return;
        }
        if (go.Layer == layer)
            return;
        go.Layer = layer;
        foreach (var child in go.Children.ToArray())
            SetObjectLayer(child, layer);
    }

    private static void AddMessageBox(MessageBox box)
    {
        DropDestroyed();
        box.Owner.Transform.Position = new Vector3(0, 0, currentMessageBoxZ);
        messageBoxStack.Add(box);
        currentMessageBoxZ = messageBoxStack.Count * MessageBoxMargin;
        // Off and on again: the box starts afresh, with its values in place, in the next frame.
        box.Owner.SetActive(false);
        box.Owner.SetActive(true);
    }

    private static MessageBox? NewBox()
    {
        SceneObject? instance = null;
        try
        {
            if (GlobalBridge.BundleManager_GetAsset(MessageBoxTemplateName, typeof(ObjectTemplate), false) is not ObjectTemplate template)
            {
                EngineConsole.LogError($"Message box not shown: the bundle manager has no template '{MessageBoxTemplateName}'.");
                return null;
            }
            instance = template.Instantiate();
            if (instance.GetComponent<MessageBox>() is { } box)
                return box;
            EngineConsole.LogError($"Message box not shown: template '{MessageBoxTemplateName}' has no MessageBox component on its root.");
        }
        catch (Exception e)
        {
            // The game's manager or its template failed; the game's call must still return.
            EngineConsole.LogError($"Message box not shown: template '{MessageBoxTemplateName}' could not be made: {e.Message}");
        }
        EngineObject.Destroy(instance);
        return null;
    }

    // Boxes destroyed with their scene, or by the game, would otherwise keep their place and push new boxes back.
    private static void DropDestroyed()
    {
        if (messageBoxStack.RemoveAll(b => b is null || b.IsDestroyed) > 0)
            currentMessageBoxZ = messageBoxStack.Count * MessageBoxMargin;
    }

    /// <summary>Puts a button at a local position: its transform and, in a UI tree, its rectangle's offset.</summary>
    private static void Place(MessageBoxButton? button, Vector3 localPosition)
    {
        if (button is null)
            return;
        button.Owner.Transform.LocalPosition = localPosition;
        if (button.GetComponent<UIRect>() is { } rect)
            rect.Position = new Vector2(localPosition.X, localPosition.Y);
    }
}
