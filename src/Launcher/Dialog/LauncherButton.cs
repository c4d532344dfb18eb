namespace ZembaHybrid;

/// <summary>One button of a launcher prompt: caption key of the launcher texts, sprite, whether it closes the prompt.</summary>
internal sealed record LauncherButton(string TextKey, string Sprite, bool Closes, Action? Clicked)
{
    public const string Blue = "btn_blue";
    public const string Red = "btn_red";
}
