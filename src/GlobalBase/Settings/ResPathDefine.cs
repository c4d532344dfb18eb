using Zemba.Engine;

/// <summary>The local resource root, the in-package root and the bundle and manifest names under them.</summary>
public static class ResPathDefine
{
    public const string ImagePrefix = "I:";
    public const string PatchPrefix = "P:";
    public const string HotRes = "Assets/HotRes/";
    public const string SimpleManifestName = "manifest2";
    public const string ManifestName = "manifest_";
    public const string ManifestMD5Name = "manifest_md5";
    public const string InpackManifestName = "manifest_in";
    public const string ManifestPrefix = "M:";
    public const string ModifyManifestName = "manifest_m";
    public const string GameRoot = "Game";
    public const string EmojiAtlas = "EmojiAtlas.png";
    public const string ShaderBundlePrefix = "S:";
    public const string ForceUpdatePrefix = "U:";
    public const string InpackBundleExtension = ".zmbbundle";

    static ResPathDefine() => EngineRuntime.RegisterResetHook(() =>
    {
        LocalResPath = null;
        InpackBundlePath = null;
    });

    /// <summary>The local resource root, ending with "/"; null until <see cref="InitPaths"/>.</summary>
    public static string? LocalResPath { get; private set; }

    /// <summary>The in-package root (the package-asset directory), ending with "/"; null until <see cref="InitPaths"/>.</summary>
    public static string? InpackBundlePath { get; private set; }

    /// <summary>Sets both roots once and creates the local root.</summary>
    public static void InitPaths()
    {
        if (LocalResPath is not null)
            return;
        var subFolder = RuntimeData.LocalCustomResSubFolder;
        // Without a folder code the base itself is the root (no empty path segment).
        LocalResPath = subFolder.Length == 0 ? LocalBase() : LocalBase() + subFolder + "/";
        InpackBundlePath = AppPaths.PackageAssetsPath + "/";
        Directory.CreateDirectory(LocalResPath);
    }

    public static string BundleToInpackUrl(string bundleName)
    {
        InitPaths();
        return InpackBundlePath + bundleName + InpackBundleExtension;
    }

    public static string BundleToLocalFile(string bundleName)
    {
        InitPaths();
        return LocalResPath + bundleName;
    }

    public static string ManifestPath()
    {
        InitPaths();
        return LocalResPath + ManifestName;
    }

    public static string InpackManifestPath()
    {
        InitPaths();
        return InpackBundlePath + InpackManifestName + InpackBundleExtension;
    }

    public static string PathToUrl(string path) => DeviceInfo.Platform == DevicePlatform.Android ? path : "file://" + path;

    private static string LocalBase() => DeviceInfo.Platform switch
    {
        DevicePlatform.OSXEditor or DevicePlatform.OSXPlayer or DevicePlatform.WindowsPlayer or DevicePlatform.WindowsEditor
            => AppPaths.DataPath + "/../res/",
        DevicePlatform.IPhonePlayer or DevicePlatform.Android => AppPaths.PersistentDataPath + "/",
        _ => AppPaths.DataPath + "/",
    };
}
