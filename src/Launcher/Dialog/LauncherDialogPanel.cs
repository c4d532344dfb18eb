using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Builds the launcher dialog's panel inside its container: a backdrop, the labels and the button template.</summary>
public static class LauncherDialogPanel
{
    private static readonly UIColor _backdrop = new(0, 0, 0, 160);
    private static readonly UIColor _panel = UIColor.FromHex("#1E222B");
    private static readonly UIColor _title = UIColor.FromHex("#F2C94C");
    private static readonly UIColor _text = UIColor.FromHex("#E6E8EE");

    /// <summary>
    /// Adds the panel and its <see cref="HybridUI_MessageBox"/> to <paramref name="container"/>; build it while the
    /// container is inactive so the dialog wakes with its references in place.
    /// </summary>
    public static HybridUI_MessageBox Build(SceneObject container)
    {
        // The backdrop catches the pointer, so the launcher screen under an open prompt cannot be pressed.
        var backdrop = UIElements.CreateImage("Img_Backdrop", container);
        backdrop.Owner.GetComponent<UIRect>()!.Stretch();
        backdrop.Color = _backdrop;

        var panel = UIElements.CreateImage("Img_Panel", container);
        panel.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.5f, 0, 0, 900, 480);
        panel.Color = _panel;
        panel.RaycastTarget = false;

        var title = Label("Text_Title", panel.Owner, 34, _title);
        title.Owner.GetComponent<UIRect>()!.Place(0.5f, 1, 0, -50, 820, 48);

        var message = Label("Text_Desc", panel.Owner, 26, _text);
        message.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.62f, 0, 0, 820, 180);

        var time = Label("Text_Time", panel.Owner, 26, _text);
        time.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.4f, 0, 0, 400, 36);

        var template = UIElements.CreateButton("Btn_Template", panel.Owner, "");
        template.Owner.GetComponent<UIRect>()!.Place(0.5f, 0, 0, 60, 244, 76);
        template.Owner.SetActive(false);
        var caption = template.Owner.GetComponentInChildren<UIText>(includeInactive: true)!;
        caption.Color = _text;
        var button = template.Owner.AddComponent<HybridUI_Button>();
        button.button = template;
        button.image = template.TargetGraphic;
        button.text = caption;

        var dialog = container.AddComponent<HybridUI_MessageBox>();
        dialog.text_Title = title;
        dialog.text_Desc = message;
        dialog.text_Time = time;
        dialog._buttonTemplate = template.Owner;
        return dialog;
    }

    private static UIText Label(string name, SceneObject parent, float fontSize, UIColor color)
    {
        var label = UIElements.CreateText(name, parent, "", fontSize);
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
