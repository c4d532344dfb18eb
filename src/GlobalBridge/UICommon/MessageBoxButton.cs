using Zemba.Engine;

/// <summary>A button of a message box; the template wires the button's click to <see cref="OnClick"/>.</summary>
public sealed class MessageBoxButton : Component
{
    public UIText? label;
    /// <summary>Set in the template; nothing here reads it.</summary>
    public UIImage? sprite;
    public MessageBox? messageBox;

    private ZembaHot.Callback<MessageBox>? OnClicked;

    public void SetData(string text, ZembaHot.Callback<MessageBox>? OnClicked)
    {
        if (label is not null)
            label.Text = text ?? "";
        this.OnClicked = OnClicked;
    }

    /// <summary>Calls the callback with the box; the click itself does not close the box.</summary>
    public void OnClick()
    {
        if (OnClicked is null)
            return;
        try
        {
            OnClicked(messageBox!);
        }
        catch (Exception e)
        {
            // The game's callback failed; the box must keep answering clicks.
            EngineConsole.LogError($"Message box button '{Owner.Name}': the click callback failed: {e}", this);
        }
    }
}
