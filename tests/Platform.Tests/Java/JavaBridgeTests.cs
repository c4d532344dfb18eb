/*
 * Checks how JavaBridge opens, calls and releases Java handles, using a recording runtime in place
 * of a device. Tests plant answers, errors or missing classes in that runtime, make calls through
 * the bridge, and then read its records and open handle count. A count of zero at the end is the
 * common rule: success, Java errors and unmatched calls must all give their handles back.
 */
using Zemba.Engine;
using Zemba.Platform.Java;

namespace Zemba.Platform.Tests.Java;

[Collection("Engine")]
public sealed class JavaBridgeTests
{
    private readonly RecordingJavaRuntime _java = new();

    public JavaBridgeTests()
    {
        // The reset comes before Use, so the recording runtime is installed on a clean engine.
        EngineRuntime.ResetForTests();
        JavaBridge.Use(_java);
    }

    [Fact]
    public void Static_call_opens_calls_and_releases_in_that_order()
    {
        _java.Answer(JavaClassNames.DeviceFacts, "GetCountry", "DE");

        var country = JavaBridge.CallStatic<string>(JavaClassNames.DeviceFacts, "GetCountry");

        Assert.Equal("DE", country);
        // The whole list is compared, so an extra handle or a release before the call would fail
        // too.
        Assert.Equal(
            [JavaCallRecord.Opened, JavaCallRecord.Call, JavaCallRecord.Released],
            _java.Records.Select(r => r.Kind));
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Java_error_reaches_the_caller_after_the_handle_is_released()
    {
        _java.Throw(JavaClassNames.DeviceLevel, "judgeDeviceLevel", "java.lang.SecurityException", "denied");

        var error = Assert.Throws<JavaException>(() => JavaBridge.CallStatic<int>(JavaClassNames.DeviceLevel, "judgeDeviceLevel"));

        Assert.Equal("java.lang.SecurityException", error.JavaExceptionClass);
        Assert.Equal(0, _java.OpenHandleCount);
        // The last record is the release, so the bridge closes the class on the error path as
        // well.
        Assert.Equal(JavaCallRecord.Released, _java.Records[^1].Kind);
    }

    [Fact]
    public void Missing_class_fails_as_class_not_found_and_leaves_no_handle()
    {
        _java.RemoveClass(JavaClassNames.DeviceFacts);

        var error = Assert.Throws<JavaException>(() => JavaBridge.CallStatic<string>(JavaClassNames.DeviceFacts, "GetDeviceID"));

        Assert.Equal(JavaException.ClassNotFound, error.JavaExceptionClass);
        Assert.Equal(0, _java.OpenHandleCount);
        // The class could not be opened, so no method call may have been recorded.
        Assert.Empty(_java.Calls);
    }

    /// <summary>
    /// Rows differ from a Java method in one way or another: "GetDeviceId" differs from GetDeviceID
    /// in case, GetMaxCpuFreq is asked for a string though it answers an int, and
    /// setClipboardContent is given a string where bytes are expected. The last row names an
    /// unknown class.
    /// </summary>
    public static TheoryData<string, string, object?[], Type> CallsThatMatchNoJavaMethod => new()
    {
        { JavaClassNames.DeviceFacts, "GetDeviceId", [], typeof(string) },
        { JavaClassNames.DeviceFacts, "GetMaxCpuFreq", [], typeof(string) },
        { JavaClassNames.Utility, "setClipboardContent", ["text as string"], typeof(void) },
        { JavaClassNames.Vibrator, "setVibrator", [100], typeof(void) },
        { JavaClassNames.WeChatBridge, "WechatShareLink", [null, null, null, 1], typeof(void) },
        { "com.vividazoza.Nowhere", "Open", [], typeof(void) },
    };

    [Theory]
    [MemberData(nameof(CallsThatMatchNoJavaMethod))]
    public void Call_that_matches_no_java_signature_fails_as_on_a_device(string className, string method, object?[] args, Type result)
    {
        // The result type is known only at run time, so the generic CallStatic is found and closed
        // by reflection; void rows can use the plain overload directly.
        Action call = result == typeof(void)
            ? () => JavaBridge.CallStatic(className, method, args)
            : () => typeof(JavaBridge).GetMethods()
                .Single(m => m.Name == nameof(JavaBridge.CallStatic) && m.IsGenericMethodDefinition)
                .MakeGenericMethod(result)
                .Invoke(null, [className, method, args]);

        var error = Record.Exception(call);

        // A reflected call wraps the Java error in TargetInvocationException, while a direct call
        // throws it bare. Both are brought to the same exception before the check.
        var javaError = Assert.IsType<JavaException>(error is System.Reflection.TargetInvocationException wrapped ? wrapped.InnerException : error);
        Assert.Contains(javaError.JavaExceptionClass, new[] { JavaException.NoSuchMethod, JavaException.ClassNotFound });
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Unset_answers_are_the_java_defaults()
    {
        // With nothing planted, a string answers null, an int 0 and a bool false.
        Assert.Null(JavaBridge.CallStatic<string>(JavaClassNames.DeviceFacts, "GetDeviceID"));
        Assert.Equal(0, JavaBridge.CallStatic<int>(JavaClassNames.DeviceFacts, "GetMaxCpuFreq"));
        Assert.False(JavaBridge.CallStatic<bool>(JavaClassNames.Notifications, "isNotificationOpen"));
    }

    [Fact]
    public void Current_activity_is_a_handle_of_its_own_and_the_player_class_is_released()
    {
        using (var activity = JavaBridge.CurrentActivity())
        {
            Assert.NotNull(activity);
            Assert.Equal(JavaClassNames.AppActivity, activity.ClassName);
            // Reaching the activity goes through the player class, so a count of one means that
            // class handle is already closed and just the activity remains.
            Assert.Equal(1, _java.OpenHandleCount);
        }
        Assert.Equal(0, _java.OpenHandleCount);

        // Without an activity the bridge answers null, and the player class must still be
        // released.
        _java.HasActivity = false;
        Assert.Null(JavaBridge.CurrentActivity());
        Assert.Equal(0, _java.OpenHandleCount);
    }

    [Fact]
    public void Released_object_passed_to_java_fails()
    {
        var activity = JavaBridge.CurrentActivity()!;
        activity.Dispose();

        // The wrapper object exists but its Java side is gone, so the call fails as if null had
        // been passed.
        var error = Assert.Throws<JavaException>(() => JavaBridge.CallStatic(JavaClassNames.Reader, "Open", activity));

        Assert.Equal(JavaException.NullPointer, error.JavaExceptionClass);
    }

    [Fact]
    public void Class_handle_refuses_calls_after_release()
    {
        var handle = JavaBridge.OpenClass(JavaClassNames.DeviceFacts);
        handle.Dispose();
        // A second Dispose must do nothing; releasing twice would upset the handle count checked
        // below.
        handle.Dispose();

        Assert.Throws<ObjectDisposedException>(() => handle.CallStatic<string>("GetCPU"));
        Assert.Equal(0, _java.OpenHandleCount);
    }
}
