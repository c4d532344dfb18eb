namespace ZembaHybrid;

/// <summary>
/// A prompt of the launcher as its steps ask for it: a text key, an optional count-down and buttons. The dialog
/// shows it; the step keeps the prompt to close it or to see whether it is still up.
/// </summary>
internal sealed class LauncherPrompt
{
    private readonly Action<LauncherPrompt>? _closed;

    public LauncherPrompt(string textKey, int? countDown, IReadOnlyList<LauncherButton> buttons, Action<LauncherPrompt>? closed = null)
    {
        TextKey = textKey;
        CountDown = countDown;
        Buttons = buttons;
        _closed = closed;
    }

    public string TextKey { get; }

    public int? CountDown { get; }

    public IReadOnlyList<LauncherButton> Buttons { get; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>Presses the button with this caption key, as the dialog does: close first when it closes, then its action.</summary>
    public void Click(string textKey)
    {
        var button = Buttons.FirstOrDefault(b => b.TextKey == textKey)
            ?? throw new ArgumentException($"The prompt '{TextKey}' has no button '{textKey}'.", nameof(textKey));
        if (button.Closes)
            Close();
        button.Clicked?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        _closed?.Invoke(this);
    }
}
