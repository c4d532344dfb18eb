namespace Zemba.Platform.Java;

/// <summary>
/// What the package's Java classes offer: every static method, constructor and static field with its signature.
/// Runtimes look calls up here the way the Java bridge does, by name and signature, so a misspelt method or a
/// wrong argument type fails as it would on a device.
/// </summary>
internal static class JavaContract
{
    public const string Constructor = "<init>";

    private static readonly JavaMethod[] _members =
    [
        new(JavaClassNames.DeviceFacts, "GetDeviceID", JavaType.String),
        new(JavaClassNames.DeviceFacts, "GetCountry", JavaType.String),
        new(JavaClassNames.DeviceFacts, "GetCPU", JavaType.String),
        new(JavaClassNames.DeviceFacts, "GetMaxCpuFreq", JavaType.Int),
        new(JavaClassNames.DeviceLevel, "judgeDeviceLevel", JavaType.Int),
        new(JavaClassNames.Notifications, "isNotificationOpen", JavaType.Boolean),
        new(JavaClassNames.Utility, "setClipboardContent", JavaType.Void, JavaType.Bytes),
        new(JavaClassNames.Utility, "shareContent", JavaType.Void, JavaType.Bytes, JavaType.Bytes),
        new(JavaClassNames.ImageBridge, "getLocalImagePath", JavaType.Void, JavaType.String, JavaType.String, JavaType.String),
        new(JavaClassNames.Vibrator, Constructor, JavaType.Object),
        new(JavaClassNames.Vibrator, "setVibrator", JavaType.Void, JavaType.Int, JavaType.Int),
        new(JavaClassNames.Reader, "Open", JavaType.Void, JavaType.Object),
        new(JavaClassNames.Reader, "ReadToFile", JavaType.Boolean, JavaType.String, JavaType.String),
        new(JavaClassNames.TwitterBridge, "ShareToTwitter", JavaType.Void, JavaType.String, JavaType.String),
        new(JavaClassNames.WeChatBridge, "WechatSharePicture", JavaType.Void, JavaType.Bytes, JavaType.Bytes, JavaType.Boolean, JavaType.Int),
        new(JavaClassNames.WeChatBridge, "WechatShareLink", JavaType.Void, JavaType.Bytes, JavaType.Bytes, JavaType.Bytes, JavaType.Boolean),
        new(JavaClassNames.AppActivity, "checkPermission", JavaType.Void),
    ];

    private static readonly (string ClassName, string Field, string ObjectClass)[] _fields =
    [
        (JavaClassNames.EnginePlayer, JavaClassNames.CurrentActivityField, JavaClassNames.AppActivity),
    ];

    public static IReadOnlyList<JavaMethod> Members => _members;

    public static bool HasClass(string className) =>
        _members.Any(m => m.ClassName == className) || _fields.Any(f => f.ClassName == className);

    /// <summary>The method that a call with these arguments and this expected result binds to, or a Java error.</summary>
    public static JavaMethod Resolve(string className, string methodName, object?[] args, JavaType expectedReturn)
    {
        var candidates = _members.Where(m => m.ClassName == className && m.Name == methodName).ToArray();
        if (candidates.Length == 0)
            throw new JavaException(JavaException.NoSuchMethod, $"no static method \"{methodName}\" in class {className}");
        foreach (var candidate in candidates)
        {
            if (candidate.Returns == expectedReturn && Accepts(candidate.Parameters, args))
                return candidate;
        }
        throw new JavaException(JavaException.NoSuchMethod,
            $"no static method {methodName}({string.Join(", ", args.Select(Describe))}) -> {expectedReturn} in class {className}; it has {string.Join("; ", candidates.Select(c => c.Signature))}");
    }

    /// <summary>The class of the object that a static object field holds, or a Java error.</summary>
    public static string ResolveObjectField(string className, string fieldName)
    {
        foreach (var field in _fields)
        {
            if (field.ClassName == className && field.Field == fieldName)
                return field.ObjectClass;
        }
        throw new JavaException(JavaException.NoSuchField, $"no static field \"{fieldName}\" in class {className}");
    }

    /// <summary>The Java kind that a C# result type stands for.</summary>
    public static JavaType KindOf(Type type)
    {
        if (type == typeof(void))
            return JavaType.Void;
        if (type == typeof(bool))
            return JavaType.Boolean;
        if (type == typeof(int))
            return JavaType.Int;
        if (type == typeof(string))
            return JavaType.String;
        if (type == typeof(byte[]))
            return JavaType.Bytes;
        if (type == typeof(JavaObject))
            return JavaType.Object;
        throw new ArgumentException($"The type {type.Name} does not cross the Java bridge.", nameof(type));
    }

    private static bool Accepts(JavaType[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = (parameters[i], args[i]) switch
            {
                (JavaType.String or JavaType.Bytes or JavaType.Object, null) => true,
                (JavaType.Boolean, bool) => true,
                (JavaType.Int, int) => true,
                (JavaType.String, string) => true,
                (JavaType.Bytes, byte[]) => true,
                (JavaType.Object, JavaObject) => true,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private static string Describe(object? arg) => arg is null ? "null" : arg.GetType().Name;
}
