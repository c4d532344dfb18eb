using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>A button of the launcher dialog, on the dialog's button template and each copy of it.</summary>
public sealed class HybridUI_Button : Component
{
    // References set in the template.
    public UIButton? button;
    public UIImage? image;
    public UIText? text;

    public HybridUI_MessageBox? messageBox;
    public bool btnClickDefaultClose;

    public Action<HybridUI_MessageBox>? Callback { get; set; }

    public void SetData(HybridUI_MessageBox messageBox, ButtonInfo info)
    {
        this.messageBox = messageBox;
        if (image is not null)
            image.Sprite = messageBox.GetSprite(info.btnBg);
        if (text is not null)
            text.Text = info.Text;
        btnClickDefaultClose = info.btnClickDefaultClose;
        Callback = info.Callback;
    }

    /// <summary>Hides the dialog when the button closes it, then runs the action; an action may show the dialog again.</summary>
    public void OnClick()
    {
        if (btnClickDefaultClose && IsAlive(messageBox))
            messageBox!.Owner.SetActive(false);
        if (Callback is { } callback && messageBox is not null)
            callback(messageBox);
    }

    protected override void OnWake() => button?.OnClick.AddListener(OnClick);
}
