using Zemba.Engine;

namespace Zemba.Platform.Java;

/// <summary>
/// Answers the app's Java calls on the desktop as a phone would: a stable device id kept in a file of the
/// device's own, device facts from <see cref="DesktopDeviceProfile"/>, package assets from the package folder;
/// shares, clipboard and vibration are kept and written to the console.
/// </summary>
public sealed class DesktopJavaRuntime : JavaRuntime
{
    public const string DeviceIdFileName = "android_id";

    private readonly Lock _gate = new();
    private readonly string? _deviceFolder;
    private bool _readerOpen;

    /// <param name="deviceFolder">Where the device keeps its id; by default a "device" folder in the app's data directory.</param>
    public DesktopJavaRuntime(DesktopDeviceProfile? profile = null, string? deviceFolder = null)
    {
        Profile = profile ?? new DesktopDeviceProfile();
        _deviceFolder = deviceFolder;
    }

    public DesktopDeviceProfile Profile { get; }

    /// <summary>What the app last put on the clipboard.</summary>
    public string Clipboard { get; private set; } = "";

    /// <summary>The last share the app opened, as "kind: text".</summary>
    public string? LastShare { get; private set; }

    public (int Milliseconds, int Amplitude)? LastVibration { get; private set; }

    public int PermissionRequests { get; private set; }

    internal string DeviceIdPath => Path.Combine(_deviceFolder ?? Path.Combine(AppPaths.DataPath, "device"), DeviceIdFileName);

    internal override object? Invoke(JavaMethod method, object?[] args)
    {
        lock (_gate)
        {
            return (method.ClassName, method.Name) switch
            {
                (JavaClassNames.DeviceFacts, "GetDeviceID") => DeviceId(),
                (JavaClassNames.DeviceFacts, "GetCountry") => Profile.Country,
                (JavaClassNames.DeviceFacts, "GetCPU") => Profile.CpuName,
                (JavaClassNames.DeviceFacts, "GetMaxCpuFreq") => Profile.MaxCpuFrequencyKhz,
                (JavaClassNames.DeviceLevel, "judgeDeviceLevel") => Profile.DeviceLevel,
                (JavaClassNames.Notifications, "isNotificationOpen") => Profile.NotificationsAllowed,
                (JavaClassNames.Utility, "setClipboardContent") => SetClipboard(JavaText.FromJavaBytes((byte[]?)args[0])),
                (JavaClassNames.Utility, "shareContent") => Share("share sheet", $"{JavaText.FromJavaBytes((byte[]?)args[0])} | {JavaText.FromJavaBytes((byte[]?)args[1])}"),
                (JavaClassNames.ImageBridge, "getLocalImagePath") => ChooseImage((string?)args[0], (string?)args[1]),
                (JavaClassNames.Vibrator, JavaContract.Constructor) => new object(),
                (JavaClassNames.Vibrator, "setVibrator") => Vibrate((int)args[0]!, (int)args[1]!),
                (JavaClassNames.Reader, "Open") => OpenReader((JavaObject?)args[0]),
                (JavaClassNames.Reader, "ReadToFile") => ReadToFile((string?)args[0], (string?)args[1]),
                (JavaClassNames.TwitterBridge, "ShareToTwitter") => Share("Twitter", $"{args[0]} | {args[1]}"),
                (JavaClassNames.WeChatBridge, "WechatSharePicture") => Share("WeChat picture", $"{((byte[]?)args[0])?.Length ?? 0} bytes | {JavaText.FromJavaBytes((byte[]?)args[1])}"),
                (JavaClassNames.WeChatBridge, "WechatShareLink") => Share("WeChat link", $"{JavaText.FromJavaBytes((byte[]?)args[0])} | {JavaText.FromJavaBytes((byte[]?)args[2])}"),
                (JavaClassNames.AppActivity, "checkPermission") => RequestPermissions(),
                _ => throw new JavaException(JavaException.NoSuchMethod, $"{method.ClassName}.{method.Name} has no desktop stand-in"),
            };
        }
    }

    internal override object? ReadStaticObject(string className, string fieldName) => Profile.HasActivity ? "desktop activity" : null;

    private string DeviceId()
    {
        var path = DeviceIdPath;
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length > 0)
                return stored;
        }
        // Like a phone's own id: 16 hexadecimal digits, made once and kept.
        var id = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, id);
        File.Move(temporary, path, overwrite: true);
        return id;
    }

    private object? SetClipboard(string text)
    {
        Clipboard = text;
        EngineConsole.Log($"[desktop device] clipboard holds {text.Length} characters");
        return null;
    }

    private object? Share(string kind, string text)
    {
        LastShare = $"{kind}: {text}";
        EngineConsole.Log($"[desktop device] {kind} opened");
        return null;
    }

    private object? ChooseImage(string? objectName, string? methodName)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        // No picker on the desktop: the profile's image stands for the player's choice, none for a cancel.
        if (!string.IsNullOrEmpty(Profile.ChosenImagePath))
            JavaMessages.Send(objectName, methodName, Profile.ChosenImagePath);
        return null;
    }

    private object? Vibrate(int milliseconds, int amplitude)
    {
        LastVibration = (milliseconds, amplitude);
        return null;
    }

    private object? OpenReader(JavaObject? activity)
    {
        if (activity is null)
            throw new JavaException(JavaException.NullPointer, "Reader.Open needs an activity");
        _readerOpen = true;
        return null;
    }

    private bool ReadToFile(string? name, string? outPath)
    {
        if (!_readerOpen)
            throw new JavaException(JavaException.IllegalState, "Reader.Open was not called");
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(outPath))
            return false;
        var root = Path.GetFullPath(AppPaths.PackageAssetsPath);
        var source = Path.GetFullPath(Path.Combine(root, name));
        // An asset name never leaves the package.
        if (!source.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(source))
            return false;
        try
        {
            File.Copy(source, outPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private object? RequestPermissions()
    {
        PermissionRequests++;
        EngineConsole.Log("[desktop device] permissions requested");
        return null;
    }
}
