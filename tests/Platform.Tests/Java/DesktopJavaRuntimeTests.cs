/*
 * Checks the desktop Java runtime through JavaBridge, the way game code reaches it. Each test
 * installs its own DesktopJavaRuntime with JavaBridge.Use and then calls Java classes by name,
 * looking at files, the clipboard or a scene message for the effect.
 */
using Zemba.Engine;
using Zemba.Platform.Java;

namespace Zemba.Platform.Tests.Java;

[Collection("Engine")]
public sealed class DesktopJavaRuntimeTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts from a reset engine.
    /// </summary>
    public DesktopJavaRuntimeTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Device_id_is_made_once_and_kept_across_runs()
    {
        var folder = Path.Combine(AppPaths.DataPath, "phone");

        JavaBridge.Use(new DesktopJavaRuntime(deviceFolder: folder));
        var first = JavaBridge.CallStatic<string>(JavaClassNames.DeviceFacts, "GetDeviceID");
        // A second runtime on the same folder plays the next run; the ids can match only if the
        // first was kept outside the runtime object.
        JavaBridge.Use(new DesktopJavaRuntime(deviceFolder: folder));
        var second = JavaBridge.CallStatic<string>(JavaClassNames.DeviceFacts, "GetDeviceID");

        Assert.Matches("^[0-9a-f]{16}$", first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Reader_copies_a_package_asset_only_after_it_was_opened()
    {
        var desktop = new DesktopJavaRuntime();
        JavaBridge.Use(desktop);
        File.WriteAllBytes(Path.Combine(AppPaths.PackageAssetsPath, "__zmbm"), [1, 2, 3]);
        var target = Path.Combine(AppPaths.PersistentDataPath, "__zmbm@@");
        using var reader = JavaBridge.OpenClass(JavaClassNames.Reader);

        // The asset already exists, so the exception comes from the missing Open and not from a
        // missing file.
        Assert.Throws<JavaException>(() => reader.CallStatic<bool>("ReadToFile", "__zmbm", target));
        using (var activity = JavaBridge.CurrentActivity())
            reader.CallStatic("Open", activity);

        Assert.True(reader.CallStatic<bool>("ReadToFile", "__zmbm", target));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
        Assert.False(reader.CallStatic<bool>("ReadToFile", "missing", target));
        // A name that climbs out of the asset folder is answered with false, like a missing asset,
        // and not with an exception.
        Assert.False(reader.CallStatic<bool>("ReadToFile", "../persistent/__zmbm@@", target + "2"));
    }

    [Fact]
    public void Clipboard_receives_the_text_of_the_java_bytes()
    {
        var desktop = new DesktopJavaRuntime();
        JavaBridge.Use(desktop);

        // The emoji needs two UTF-16 units, so the text also covers surrogate pairs.
        JavaBridge.CallStatic(JavaClassNames.Utility, "setClipboardContent", JavaText.ToJavaBytes("Zé 😀"));

        Assert.Equal("Zé 😀", desktop.Clipboard);
    }

    [Fact]
    public void Chosen_image_path_arrives_as_a_message_on_the_next_frame()
    {
        JavaBridge.Use(new DesktopJavaRuntime(new DesktopDeviceProfile { ChosenImagePath = "/sdcard/me.png" }));
        var receiver = new SceneObject("picker").AddComponent<MessageReceiver>();

        // The answer is addressed by scene object name and method name, so "picker" and "OnImage"
        // must match the receiver set up above.
        JavaBridge.CallStatic(JavaClassNames.ImageBridge, "getLocalImagePath", "picker", "OnImage", AppPaths.PersistentDataPath);
        // Still null here, which shows that the message is not sent inside the Java call.
        Assert.Null(receiver.Received);
        TestFrames.Step();

        Assert.Equal("/sdcard/me.png", receiver.Received);
    }

    private sealed class MessageReceiver : Component
    {
        public string? Received { get; private set; }

        public void OnImage(string path) => Received = path;
    }
}
