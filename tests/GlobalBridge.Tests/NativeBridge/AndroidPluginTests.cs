/*
 * Checks what the C# wrappers send over the Java bridge and what they do when Java fails. The
 * constructor resets the engine and installs a RecordingJavaRuntime, which records calls with
 * their class, member and arguments, and can be told to answer, to throw or to lack a class. Most
 * tests call one wrapper, then compare the recorded calls and check that OpenHandleCount is back
 * at 0. The Swallowing and Passing tables separate wrappers that hide Java errors from those that
 * let them through. The last tests cover image loading and messages coming from Java.
 */
using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaHot;

namespace Zemba.GlobalBridge.Tests.PlayerHeader;

[Collection("Engine")]
public sealed class AndroidPluginTests
{
    private readonly RecordingJavaRuntime _java = new();

    public AndroidPluginTests()
    {
        EngineRuntime.ResetForTests();
        JavaBridge.Use(_java);
        Logger.SetDebug(true);
    }

    /// <summary>
    /// Reading this is itself a check: it fails unless exactly one call was recorded.
    /// </summary>
    private JavaCallRecord OnlyCall => Assert.Single(_java.Calls);

    [Fact]
    public void Clipboard_text_crosses_as_utf16_big_endian_without_a_byte_order_mark()
    {
        PlatformUtilies.setClipboardContent("Aé");

        Assert.Equal(JavaClassNames.Utility, OnlyCall.ClassName);
        // "A" is U+0041 and "é" is U+00E9, each sent high byte first. A byte order mark would put
        // FE FF in front.
        Assert.Equal(new byte[] { 0x00, 0x41, 0x00, 0xE9 }, OnlyCall.Args[0]);
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_clipboard_text_makes_no_java_call_at_all(string? text)
    {
        PlatformUtilies.setClipboardContent(text);

        // Null and empty text both return before the bridge records anything.
        Assert.Empty(_java.Records);
    }

    /// <summary>
    /// The two flags say which argument must arrive as a byte array. An empty or null text arrives
    /// as null, not as an array of length zero, and the call is made even when both are empty,
    /// unlike the clipboard's.
    /// </summary>
    [Theory]
    [InlineData("", "x", false, true)]
    [InlineData("t", "", true, false)]
    [InlineData("", "", false, false)]
    [InlineData(null, null, false, false)]
    public void Share_sheet_passes_no_array_for_each_empty_text_and_is_still_called(string? title, string? content, bool titleArray, bool contentArray)
    {
        PlatformUtilies.shareContent(title, content);

        var call = OnlyCall;
        Assert.Equal("shareContent", call.Member);
        Assert.Equal(titleArray ? JavaText.ToJavaBytes(title) : null, call.Args[0]);
        Assert.Equal(contentArray ? JavaText.ToJavaBytes(content) : null, call.Args[1]);
    }

    /// <summary>
    /// Wrappers that hide Java errors, each with the Java method that is made to throw.
    /// </summary>
    public static TheoryData<string, Action> Swallowing => new()
    {
        { "setClipboardContent", () => PlatformUtilies.setClipboardContent("text") },
        { "shareContent", () => PlatformUtilies.shareContent("title", "text") },
    };

    [Theory]
    [MemberData(nameof(Swallowing))]
    public void Clipboard_and_share_sheet_swallow_java_errors_and_a_missing_class(string method, Action call)
    {
        _java.Throw(JavaClassNames.Utility, method);
        // Needs no assertion of its own, as an exception that escaped would fail the test.
        call();
        Assert.Equal(0, _java.OpenHandleCount);

        // Now the class itself is missing, so the wrapper fails at an earlier point than a
        // throwing method.
        _java.RemoveClass(JavaClassNames.Utility);
        call();
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Country_is_us_on_any_failure_and_as_answered_otherwise()
    {
        _java.Answer(JavaClassNames.DeviceFacts, "GetCountry", "DE");
        Assert.Equal("DE", PlatformUtilies.GetCountry());

        // A null answer is no failure and is passed on as null. "US" comes back only when the call
        // throws or the class is missing.
        _java.Answer(JavaClassNames.DeviceFacts, "GetCountry", null);
        Assert.Null(PlatformUtilies.GetCountry());

        _java.Throw(JavaClassNames.DeviceFacts, "GetCountry");
        Assert.Equal("US", PlatformUtilies.GetCountry());

        _java.RemoveClass(JavaClassNames.DeviceFacts);
        Assert.Equal("US", PlatformUtilies.GetCountry());
        Assert.Equal(0, _java.OpenHandleCount);
    }

    /// <summary>
    /// Here a null answer becomes an empty string, whereas GetCountry hands null on.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Octa A78", "Octa A78")]
    public void Cpu_name_is_never_null(string? answer, string expected)
    {
        _java.Answer(JavaClassNames.DeviceFacts, "GetCPU", answer);
        Assert.Equal(expected, PlatformUtilies.GetCPU());
    }

    /// <summary>
    /// Wrappers that let Java errors through. Class and method must be the ones the wrapper really
    /// calls, or the scripted error never fires and the test fails. The discard in the notification
    /// row is there because reading a property is not a statement on its own.
    /// </summary>
    public static TheoryData<string, string, Action> Passing => new()
    {
        { JavaClassNames.DeviceFacts, "GetCPU", () => PlatformUtilies.GetCPU() },
        { JavaClassNames.DeviceFacts, "GetMaxCpuFreq", () => PlatformUtilies.GetMaxCpuFreq() },
        { JavaClassNames.DeviceLevel, "judgeDeviceLevel", () => PlatformUtilies.GetAndroidDeviceLevel() },
        { JavaClassNames.Notifications, "isNotificationOpen", () => _ = NotificationHelper.IsNotificationOpen },
        { JavaClassNames.ImageBridge, "getLocalImagePath", () => PlatformUtilies.LaunchImageChooser("obj", "OnImage") },
        { JavaClassNames.Vibrator, "setVibrator", () => LuaHelper_Split.SetVibrator(1f, 200, 90) },
        { JavaClassNames.TwitterBridge, "ShareToTwitter", () => AndroidNativeBridge.SocialNetWorkConnector_ShareToTwitter("u", "d") },
        { JavaClassNames.WeChatBridge, "WechatShareLink", () => AndroidNativeBridge.PlatformUtilies_ShareToWechat("t", "d", "l", true) },
    };

    [Theory]
    [MemberData(nameof(Passing))]
    public void Java_errors_reach_the_caller_after_every_handle_is_released(string className, string method, Action call)
    {
        // First the method fails, then below the whole class is missing. The caller gets a
        // JavaException both times, and its Java class name tells the two apart.
        _java.Throw(className, method, JavaException.NoSuchMethod);
        var thrown = Assert.Throws<JavaException>(call);
        Assert.Equal(JavaException.NoSuchMethod, thrown.JavaExceptionClass);
        // Checked after the exception was caught, so the handles must be released on the failing
        // path too.
        Assert.Equal(0, _java.OpenHandleCount);

        _java.RemoveClass(className);
        Assert.Equal(JavaException.ClassNotFound, Assert.Throws<JavaException>(call).JavaExceptionClass);
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Twitter_share_sends_the_text_first_and_the_image_address_second()
    {
        AndroidNativeBridge.SocialNetWorkConnector_ShareToTwitter("https://img.example/p.png", "look at this");

        // The wrapper takes the address first and the text second; the Java method expects them
        // the other way round.
        Assert.Equal(["look at this", "https://img.example/p.png"], OnlyCall.Args);
    }

    [Fact]
    public void Vibrator_makes_a_tool_object_then_calls_the_static_with_duration_and_amplitude()
    {
        LuaHelper_Split.SetVibrator(0.3f, 250, 128);

        // Order matters here: the constructor call is recorded first, then the static method.
        Assert.Equal([JavaContract.Constructor, "setVibrator"], _java.Calls.Select(c => c.Member));
        // Only 250 and 128 are passed to setVibrator; the first parameter, 0.3, is not among its
        // arguments.
        Assert.Equal([250, 128], _java.Calls[1].Args);
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Image_chooser_names_the_receiver_and_the_persistent_data_folder()
    {
        PlatformUtilies.LaunchImageChooser("Avatar", "OnImageChosen");

        // The caller gives two names, and the wrapper adds the folder as the third argument.
        Assert.Equal(["Avatar", "OnImageChosen", AppPaths.PersistentDataPath], OnlyCall.Args);
    }

    [Fact]
    public void Wechat_picture_share_sends_the_file_bytes_and_the_link_as_java_text()
    {
        var picture = Path.Combine(AppPaths.PersistentDataPath, "shot.png");
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        File.WriteAllBytes(picture, [1, 2, 3]);

        AndroidNativeBridge.PlatformUtilies_SharePictureToWechat(picture, "Aé", true, 80);

        Assert.Equal("WechatSharePicture", OnlyCall.Member);
        // The picture crosses as its raw file bytes, the link as big-endian UTF-16, and the flag
        // and the number unchanged.
        Assert.Equal([new byte[] { 1, 2, 3 }, new byte[] { 0x00, 0x41, 0x00, 0xE9 }, true, 80], OnlyCall.Args);
    }

    [Fact]
    public void Wechat_picture_share_of_a_missing_file_calls_nothing_and_releases_the_handle()
    {
        using var console = EngineConsole.Capture();

        // ThrowsAny accepts subclasses, which is needed because a missing folder and a missing
        // file raise different kinds of IOException.
        Assert.ThrowsAny<IOException>(() => AndroidNativeBridge.PlatformUtilies_SharePictureToWechat("/no/such/shot.png", "link", false, 80));

        Assert.Empty(_java.Calls);
        Assert.Equal(0, _java.OpenHandleCount);
        // "call to Java" is logged although no call follows, so this line in a log does not prove
        // that Java was reached.
        Assert.Equal(["called PlatformUtilies_SharePictureToWechat!", "/no/such/shot.png  : link", "call to Java"], console.Texts);
    }

    [Fact]
    public void Image_file_loads_as_a_texture_and_anything_else_answers_none()
    {
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        string Write(string name, byte[] bytes)
        {
            var path = Path.Combine(AppPaths.PersistentDataPath, name);
            File.WriteAllBytes(path, bytes);
            return path;
        }
        // Unequal sides, so that width and height swapped by mistake would show.
        var png = Write("ok.png", Png(3, 2));
        var empty = Write("empty.png", []);
        var text = Write("text.png", "not an image at all, only words"u8.ToArray());
        using var console = EngineConsole.Capture();

        var texture = PlatformUtilies.LoadImageAsTexture(png);
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));

        Assert.Null(PlatformUtilies.LoadImageAsTexture(empty));
        Assert.Null(PlatformUtilies.LoadImageAsTexture(Path.Combine(AppPaths.PersistentDataPath, "absent.png")));
        Assert.Null(PlatformUtilies.LoadImageAsTexture(null));
        // Checked before the next case on purpose: an empty file, an absent one and a null path
        // give null silently, while bytes that are no image also log a line.
        Assert.Empty(console.Entries);

        Assert.Null(PlatformUtilies.LoadImageAsTexture(text));
        Assert.Contains(console.Texts, t => t.StartsWith("LoadImageAsTexture: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Wechat_share_answer_without_a_callback_only_logs_each_time()
    {
        using var console = EngineConsole.Capture();

        // No callback has been set in this test. Two calls show that the first one leaves nothing
        // behind that changes the second.
        PlatformUtilies.WechatShareCallback("ok");
        PlatformUtilies.WechatShareCallback("again");

        Assert.Equal(["WeChatShareCallback ok", "WeChatShareCallback again"], console.Texts);
    }

    [Fact]
    public void Replay_state_sent_by_java_to_the_receiver_object_reaches_the_behaviour_without_a_callback_set()
    {
        // The object must bear this name, because the message below is addressed by object name
        // and method name.
        new SceneObject(PlatformUtilies.GAME_REPLAY_OBJ).AddComponent<GameReplayBehavior>();
        using var console = EngineConsole.Capture();

        JavaMessages.Send(PlatformUtilies.GAME_REPLAY_OBJ, nameof(GameReplayBehavior.ReplayStateCallback), "stopped");
        // The check comes after a frame, so that a message delivered on the next frame has
        // arrived.
        TestFrames.Step();

        // A lost message or a failing behaviour would be expected to show as a warning or an
        // exception; other log lines are allowed.
        Assert.DoesNotContain(console.Entries, e => e.Kind is LogKind.Warning or LogKind.Exception);
    }

    /// <summary>
    /// Encodes a real PNG of the given size, so the loader has to decode it and not just look at a
    /// header.
    /// </summary>
    private static byte[] Png(int width, int height) => ImageFiles.Encode(SkiaSharp.SKEncodedImageFormat.Png, width, height);
}
