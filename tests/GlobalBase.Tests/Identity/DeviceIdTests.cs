using System.Text;
using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaBuild;
using ZembaHot.Config;

namespace Zemba.GlobalBase.Tests.Config;

[Collection("Engine")]
public sealed class DeviceIdTests
{
    private readonly RecordingJavaRuntime _java = new();

    public DeviceIdTests()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
        ServerListAddresses.Use(() => ["http://a/"]);
        JavaBridge.Use(_java);
    }

    private static string DeviceFile => Path.Combine(AppPaths.PersistentDataPath, "dvid.bin");

    private int JavaIdCalls => _java.CountCalls(JavaClassNames.DeviceFacts, "GetDeviceID");

    [Fact]
    public void First_run_takes_the_java_id_stores_it_twice_and_then_answers_from_the_cache()
    {
        _java.Answer(JavaClassNames.DeviceFacts, "GetDeviceID", "android-7f3a");

        Assert.Equal("android-7f3a", BaseDefine.GetDeviceId());
        Assert.Equal("android-7f3a", File.ReadAllText(DeviceFile));
        Assert.Equal("android-7f3a", Preferences.GetString("DeviceId"));

        File.Delete(DeviceFile);
        Assert.Equal("android-7f3a", BaseDefine.GetDeviceId());
        Assert.Equal(1, JavaIdCalls);
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_java_answer_makes_a_new_guid_that_is_kept(string? javaAnswer)
    {
        _java.Answer(JavaClassNames.DeviceFacts, "GetDeviceID", javaAnswer);
        using var console = EngineConsole.Capture();

        var id = BaseDefine.GetDeviceId();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Contains("Create DID " + id, console.Texts);
        Assert.Equal(id, File.ReadAllText(DeviceFile));
        Assert.Equal(id, Preferences.GetString("DeviceId"));
    }

    [Fact]
    public void Empty_device_file_falls_back_to_the_preference_and_stays_empty()
    {
        File.WriteAllText(DeviceFile, "");
        Preferences.SetString("DeviceId", "from-prefs");

        Assert.Equal("from-prefs", BaseDefine.GetDeviceId());
        Assert.Equal("", File.ReadAllText(DeviceFile));
        Assert.Equal(0, JavaIdCalls);
    }

    [Fact]
    public void Device_file_with_a_byte_order_mark_reads_as_its_text()
    {
        File.WriteAllBytes(DeviceFile, [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("old-id")]);
        using var console = EngineConsole.Capture();

        Assert.Equal("old-id", BaseDefine.GetDeviceId());
        Assert.Contains("Read DID old-id", console.Texts);
    }

    [Fact]
    public void Failing_java_call_answers_empty_stores_nothing_and_the_next_call_tries_again()
    {
        _java.Throw(JavaClassNames.DeviceFacts, "GetDeviceID");

        Assert.Equal("", BaseDefine.GetDeviceId());
        Assert.False(File.Exists(DeviceFile));
        Assert.False(Preferences.HasKey("DeviceId"));
        Assert.Equal(0, _java.OpenHandleCount);

        _java.Answer(JavaClassNames.DeviceFacts, "GetDeviceID", "stable-id");
        Assert.Equal("stable-id", BaseDefine.GetDeviceId());
    }

    [Fact]
    public void Missing_java_class_answers_empty_without_a_handle_left_open()
    {
        _java.RemoveClass(JavaClassNames.DeviceFacts);

        Assert.Equal("", BaseDefine.GetDeviceId());
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Clearing_the_cache_reads_the_stored_copy_again()
    {
        _java.Answer(JavaClassNames.DeviceFacts, "GetDeviceID", "first");
        BaseDefine.GetDeviceId();
        File.WriteAllText(DeviceFile, "edited");

        BaseDefine.ClearDeviceId();

        Assert.Equal("edited", BaseDefine.GetDeviceId());
    }
}
