using Launcher.Tests.Connectivity;
using Zemba.Engine;
using Zemba.Platform.Sdk.Testing;
using ZembaHybrid;

namespace Launcher.Tests.Dialog;

[Collection("Engine")]
public sealed class SupportButtonTests
{
    public SupportButtonTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Support_button_sets_the_desk_language_and_opens_its_pages_each_time_and_leaves_the_box_open()
    {
        var sdks = SdkFakes.Install();
        var holder = new SceneObject("launcher");
        holder.SetActive(false);
        var launcher = holder.AddComponent<HybridStart>();
        var dialog = LauncherWithDialog.Attach(launcher);
        DeviceInfo.SystemLanguage = SystemLanguage.Japanese;
        DialogFixture.WriteTable("string_jp", """[["ContactOfficial","ContactOfficial"],["TryAgain","TryAgain"],["connect_fail","No server"]]""");
        var prompt = launcher.ShowPrompt("connect_fail", null, new LauncherButton("TryAgain", LauncherButton.Blue, true, null));

        UIQuery.Click("ContactOfficial");
        UIQuery.Click("ContactOfficial");

        Assert.Equal(["supportDesk.UpdateLanguage", "supportDesk.Show", "supportDesk.UpdateLanguage", "supportDesk.Show"], sdks.Log.Names);
        Assert.All(sdks.SupportDesk.CallsOf("UpdateLanguage"), c => Assert.Equal(["ja"], c.Args));
        Assert.All(sdks.SupportDesk.CallsOf("Show"), c => Assert.Equal(["E001"], c.Args));
        Assert.True(prompt.IsOpen);
        Assert.True(dialog.Container.ActiveSelf);
        Assert.Equal(["ContactOfficial", "TryAgain"], dialog.Captions);
    }
}
