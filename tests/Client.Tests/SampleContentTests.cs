/*
 * Tries the sample content through the engine itself. The constructor resets the engine and
 * selects the shipped Resources folder for each test. The message-box test writes the initial
 * bundle to disk, loads it and serves it through OneBundle, then drives the box with clicks and
 * frame steps; the others load materials and look up a layer.
 */
using Zemba.Engine;

namespace Zemba.Client.Tests;

/// <summary>The sample game's message-box template and the package's effect materials, as they ship.</summary>
[Collection("Engine")]
public sealed class SampleContentTests
{
    public SampleContentTests()
    {
        EngineRuntime.ResetForTests();
        AppPaths.ResourcesPath = Path.Combine(ClientPaths.PackageRoot, "Resources");
    }

    [Fact]
    public void First_scene_bundle_carries_a_message_box_whose_buttons_and_mask_are_wired()
    {
        var path = Path.Combine(AppPaths.PersistentDataPath, "initial.zmbbundle");
        File.WriteAllBytes(path, SamplePackage.InitialBundle());
        var bundle = Bundle.LoadFromFile(path)!;
        // Has to be in place before ShowMessageBox, which takes its template from this manager.
        GlobalBridge.BundleManager = new OneBundle(bundle);
        using var console = EngineConsole.Capture();
        var clicks = new List<string>();

        var box = UICommon.ShowMessageBox("Title", "Message", "Yes", b => clicks.Add("yes"), "No", b => clicks.Add("no"), 3)!;
        var events = new SceneObject("Events").AddComponent<EventSystem>();
        TestFrames.Step();
        // The box must survive the first click, since the second button is clicked on the same
        // box. Clicking by screen position also proves that each button can be hit where it is
        // laid out.
        foreach (var button in new[] { box.button1!, box.button2! })
        {
            var rect = UILayout.ScreenRectOf(button.Owner);
            events.ClickAt(rect.CenterX, rect.CenterY);
        }
        // Switched on only after both buttons were tried. The point (2, 2) lies in the window's
        // corner, away from the buttons, so this click must reach the mask and close the box.
        box.outSideClosed = true;
        events.ClickAt(2, 2);
        TestFrames.Step();

        // A single warning or error during the whole run fails the test, even if the box works.
        Assert.DoesNotContain(console.Entries, e => e.Kind != LogKind.Log);
        // The timeout of 3 passed above must read as 00:00:03.
        Assert.Equal(("Title", "Message", "Yes", "No", "00:00:03"),
            (box.titleLabel!.Text, box.messageLabel!.Text, box.button1!.label!.Text, box.button2!.label!.Text, box.timerLabel!.Text));
        Assert.Equal(["yes", "no"], clicks);
        Assert.True(box.IsDestroyed);
    }

    [Theory]
    [InlineData("mat_screenBloom.mat", 9)]
    [InlineData("mat_screenBlur.mat", 2)]
    [InlineData("RenderPipeline/mat_screenBlur.mat", 2)]
    [InlineData("mat_depthField.mat", 1)]
    [InlineData("mat_screenOutline.mat", 1)]
    [InlineData("mat_screenVignette.mat", 1)]
    public void Effect_materials_load_with_their_passes(string name, int passes)
    {
        using var console = EngineConsole.Capture();

        var material = PackageResources.Load<Material>(name);

        // The captured console lines become the failure message, so a load that returns null shows
        // what was logged.
        Assert.True(material is not null, string.Join(" | ", console.Texts));
        Assert.Equal(passes, material.PassCount);
        Assert.All(material.Shader.Passes, p => Assert.False(string.IsNullOrEmpty(p.FragmentSource)));
    }

    [Fact]
    public void Package_layer_table_names_the_focus_layer() => Assert.True(LayerMask.NameToLayer("FocusSp") >= 8);

    /// <summary>
    /// Answers every bundle name with the same bundle and ignores doSmobe. Unloading and clearing
    /// do nothing, so the bundle stays loaded for the test.
    /// </summary>
    private sealed class OneBundle(Bundle bundle) : IBundleManager
    {
        public EngineObject? GetAsset(string name, Type type) => bundle.LoadAsset(name, type);
        public EngineObject? GetAsset(string name, Type type, bool doSmobe) => bundle.LoadAsset(name, type);
        public Bundle? GetBundle(string name, bool doSmobe) => bundle;
        public void UnloadBundle(string name) { }
        public void Clear(bool unloadBundles) { }
    }
}
