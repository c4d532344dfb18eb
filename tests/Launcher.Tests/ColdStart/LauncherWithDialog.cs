using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Connectivity;

/// <summary>The launcher's dialog container, built as the launcher scene builds it, attached to a launcher.</summary>
internal sealed class LauncherWithDialog
{
    private LauncherWithDialog(SceneObject container, HybridUI_MessageBox dialog)
    {
        Container = container;
        Dialog = dialog;
    }

    public SceneObject Container { get; }
    public HybridUI_MessageBox Dialog { get; }

    public IReadOnlyList<string> Captions => Dialog.buttonList.Select(b => b.text!.Text).ToArray();

    public static LauncherWithDialog Attach(HybridStart launcher)
    {
        Launcher.Tests.Dialog.DialogFixture.WriteTable("string_en", """[["ContactOfficial","ContactOfficial"],["TryAgain","TryAgain"],["connect_not_reachable","No network"],["connect_fail","No server"],["leave_game","leave_game"]]""");
        var (container, dialog) = Launcher.Tests.Dialog.DialogFixture.Build();
        launcher.ctn_MessageBox = container;
        return new LauncherWithDialog(container, dialog);
    }
}
