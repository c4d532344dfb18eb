namespace ZembaHybrid;

/// <summary>One button of the launcher dialog: its background sprite, caption and action.</summary>
public sealed class ButtonInfo
{
    public const string ButtonBlue = "btn_blue";
    public const string ButtonRed = "btn_red";
    public const string ButtonYellow = "btn_yellow";

    /// <summary>The sprite name of the background in the launcher's atlas.</summary>
    public string btnBg = ButtonBlue;

    public string Text = "";

    /// <summary>Runs with the dialog when the button is pressed, after the dialog is hidden if it closes.</summary>
    public Action<HybridUI_MessageBox>? Callback;

    /// <summary>Whether pressing the button first hides the dialog.</summary>
    public bool btnClickDefaultClose = true;
}
