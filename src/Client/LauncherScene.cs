using Zemba.Engine;
using ZembaHybrid;

namespace Zemba.Client;

/// <summary>The built-in launcher scene: its screen, its event system and the launcher component.</summary>
internal static class LauncherScene
{
    private static readonly UIColor _barBack = UIColor.FromHex("#2A2E38");
    private static readonly UIColor _barFill = UIColor.FromHex("#2EC4B6");
    private static readonly UIColor _text = UIColor.FromHex("#E6E8EE");

    /// <summary>Makes the launcher scene loadable by name: first at start-up, again by every game restart.</summary>
    public static void Register() => SceneLoader.Register(HybridStart.SceneName, _ => Build());

    public static HybridStart Build()
    {
        var canvas = UIElements.CreateCanvas("Canvas");

        var logo = UIElements.CreateImage("Img_Logo", canvas.Owner);
        logo.Owner.GetComponent<UIRect>()!.Place(0.5f, 0.6f, 0, 0, 480, 240);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;

        var barBack = UIElements.CreateImage("Img_ProgressBack", canvas.Owner);
        barBack.Owner.GetComponent<UIRect>()!.Place(0.5f, 0f, 0, 90, 800, 18);
        barBack.Color = _barBack;
        barBack.RaycastTarget = false;
        var bar = UIElements.CreateImage("Img_Progress", barBack.Owner);
        bar.Owner.GetComponent<UIRect>()!.Stretch(2, 2, 2, 2);
        bar.Color = _barFill;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0;
        bar.RaycastTarget = false;

        var progressText = UIElements.CreateText("Text_ProgressDesc", canvas.Owner, "", 22);
        progressText.Owner.GetComponent<UIRect>()!.Place(0.5f, 0f, 0, 125, 800, 32);
        progressText.Color = _text;
        progressText.RaycastTarget = false;

        var userId = UIElements.CreateText("Text_UserId", canvas.Owner, "", 18);
        userId.Owner.GetComponent<UIRect>()!.Place(0, 0, 16, 16, 400, 24);
        userId.Alignment = TextAlignment.LowerLeft;
        userId.Color = _text;
        userId.RaycastTarget = false;

        // The launcher dialog fills this container; it stays hidden until a prompt shows it.
        var messageBox = UIElements.CreatePanel("ctn_MessageBox", canvas.Owner).Stretch().Owner;
        messageBox.SetActive(false);
        LauncherDialogPanel.Build(messageBox);

        var eventSystem = new SceneObject("EventSystem");
        eventSystem.AddComponent<EventSystem>();

        // Built inactive so the references are in place before the component wakes.
        var launcherObject = new SceneObject("HybridStart");
        launcherObject.SetActive(false);
        var launcher = launcherObject.AddComponent<HybridStart>();
        launcher.canvas = canvas;
        launcher.text_ProgressDesc = progressText;
        launcher.img_Progress = bar;
        launcher.text_UserId = userId;
        launcher.eventSystem = eventSystem;
        launcher.ctn_MessageBox = messageBox;
        launcherObject.SetActive(true);
        return launcher;
    }
}
