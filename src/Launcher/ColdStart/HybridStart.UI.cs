using Zemba.Engine;

namespace ZembaHybrid;

public sealed partial class HybridStart
{
    private const string LogPrefix = "[HybridStart]: ";
    private const string LogoSpriteName = "Sprite/logo_tolmir_vaskets";
    private const string LogoObjectName = "Img_Logo";

    /// <summary>Sets the progress text and the bar's fill, 0 to 1.</summary>
    public void SetProcess(string log, float process)
    {
        if (text_ProgressDesc is not null)
            text_ProgressDesc.Text = log;
        if (img_Progress is not null)
            img_Progress.FillAmount = process;
    }

    /// <summary>One launcher line on the console, silent while logging is off; never written to the debug file.</summary>
    public void Log(string log, LogKind type = LogKind.Log) => Logger.LogByType(type, LogPrefix + log + " ");

    private void ShowLogo()
    {
        var logo = canvas?.Owner.FindChild(LogoObjectName)?.GetComponent<UIImage>();
        if (logo is not null)
            logo.Sprite = LoadLogo();
    }

    private static Sprite? LoadLogo()
    {
        // Read straight from the package's resource folder until loads by name are in place.
        var path = Path.Combine(AppPaths.ResourcesPath, LogoSpriteName + ".png");
        try
        {
            return Sprite.Whole(LogoSpriteName, Texture2D.FromPng(LogoSpriteName, File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineConsole.LogError($"Sprite '{LogoSpriteName}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Shows the launcher's dialog with the support button first, then <paramref name="buttons"/>; null when the
    /// scene has no dialog.
    /// </summary>
    public HybridUI_MessageBox? ShowMessageBox(string message, string? title, int? countDown, List<ButtonInfo> buttons)
    {
        if (ctn_MessageBox is null)
            return null;
        ctn_MessageBox.SetActive(true);
        var dialog = ctn_MessageBox.GetComponent<HybridUI_MessageBox>();
        if (dialog is null)
            return null;
        var all = new List<ButtonInfo>(buttons.Count + 1) { SupportButton() };
        all.AddRange(buttons);
        dialog.Init(message, title, countDown, all.ToArray());
        return dialog;
    }

    // The player who comes back from the support pages still has the box and its choices.
    private static ButtonInfo SupportButton() => new()
    {
        btnBg = ButtonInfo.ButtonBlue,
        Text = Multilanguage.GetString("ContactOfficial"),
        btnClickDefaultClose = false,
        Callback = _ => OpenSupportDesk(),
    };

    private static void OpenSupportDesk()
    {
        var desk = AIhelpService.Instance;
        desk.SetSDKLanguage(Multilanguage.GetLanguageData().aiHelpKey);
        desk.ShowFAQs("", "", "", "", "", "");
    }

    /// <summary>The chooser every retried launcher step asks when a batch of attempts has failed.</summary>
    public void ChooseFinishOrNot(string userID, string error, Action<bool> callback) =>
        ChooseFinishOrNot(userID, error, callback, "");

    /// <summary>Reports the failure and shows the retry box; its only answer is to retry.</summary>
    public void ChooseFinishOrNot(string userID, string error, Action<bool> callback, string errorExtend)
    {
        PostErrorReport(0, userID, error, errorExtend);
        ShowPrompt(error, error + "\n" + LauncherText("ClientError"), null,
            new LauncherButton("TryAgain", LauncherButton.Blue, true, () => callback(false)));
    }

    // Every retried step reports its own error text and extension through the launcher's retry box.
    internal Action<string, Action<bool>> StepChooser(string error, string errorExtend = "") =>
        (_, answer) => ChooseFinishOrNot(HybridDuplicate.GetUserId() ?? "", error, answer, errorExtend);
}
