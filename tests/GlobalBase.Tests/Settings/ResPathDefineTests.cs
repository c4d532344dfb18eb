using Zemba.Engine;
using ZembaHybrid;

namespace GlobalBase.Tests.Settings;

[Collection("Engine")]
public sealed class ResPathDefineTests
{
    public ResPathDefineTests()
    {
        EngineRuntime.ResetForTests();
        DeviceInfo.EngineVersion = "7.4.2";
    }

    private static string Code => new CustomExpression(742).ToString();

    [Fact]
    public void Bundle_path_before_InitPaths_sets_the_roots_and_creates_the_local_folder()
    {
        Assert.Null(ResPathDefine.LocalResPath);

        var path = ResPathDefine.BundleToLocalFile("hybrid_initial.zmbbundle");

        var root = AppPaths.PersistentDataPath + "/" + Code + "/";
        Assert.Equal(root, ResPathDefine.LocalResPath);
        Assert.Equal(root + "hybrid_initial.zmbbundle", path);
        Assert.True(Directory.Exists(root));
        Assert.Equal(AppPaths.PackageAssetsPath + "/", ResPathDefine.InpackBundlePath);
    }

    public static TheoryData<DevicePlatform, string> Bases => new()
    {
        { DevicePlatform.Android, "persistent/" },
        { DevicePlatform.IPhonePlayer, "persistent/" },
        { DevicePlatform.WindowsEditor, "data/../res/" },
        { DevicePlatform.WindowsPlayer, "data/../res/" },
        { DevicePlatform.OSXEditor, "data/../res/" },
        { DevicePlatform.OSXPlayer, "data/../res/" },
        { DevicePlatform.LinuxPlayer, "data/" },
    };

    [Theory]
    [MemberData(nameof(Bases))]
    public void Local_root_is_chosen_by_platform_and_named_by_the_folder_code(DevicePlatform platform, string expectedBase)
    {
        DeviceInfo.Platform = platform;
        var bases = new Dictionary<string, string>
        {
            ["persistent/"] = AppPaths.PersistentDataPath + "/",
            ["data/../res/"] = AppPaths.DataPath + "/../res/",
            ["data/"] = AppPaths.DataPath + "/",
        };

        ResPathDefine.InitPaths();

        Assert.Equal(bases[expectedBase] + Code + "/", ResPathDefine.LocalResPath);
    }

    [Fact]
    public void Roots_are_set_once_and_later_changes_of_the_paths_do_not_move_them()
    {
        ResPathDefine.InitPaths();
        var first = ResPathDefine.LocalResPath;
        AppPaths.PersistentDataPath = Path.Combine(AppPaths.DataPath, "elsewhere");

        ResPathDefine.InitPaths();

        Assert.Equal(first, ResPathDefine.LocalResPath);
    }

    [Fact]
    public void Manifest_and_in_package_names_sit_under_their_roots()
    {
        Assert.Equal(AppPaths.PackageAssetsPath + "/hybrid_initial.zmbbundle", ResPathDefine.BundleToInpackUrl(HybridDefines.INITIAL_BUNDLE_NAME));
        Assert.Equal(ResPathDefine.LocalResPath + "manifest_", ResPathDefine.ManifestPath());
        Assert.Equal(AppPaths.PackageAssetsPath + "/manifest_in.zmbbundle", ResPathDefine.InpackManifestPath());
    }

    [Fact]
    public void Missing_folder_code_puts_the_local_root_at_the_base_itself()
    {
        DeviceInfo.EngineVersion = "no number";

        ResPathDefine.InitPaths();

        Assert.Equal(AppPaths.PersistentDataPath + "/", ResPathDefine.LocalResPath);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "/data/x", "/data/x")]
    [InlineData(DevicePlatform.IPhonePlayer, "/data/x", "file:///data/x")]
    [InlineData(DevicePlatform.WindowsPlayer, "C:/x", "file://C:/x")]
    public void Path_becomes_an_address_only_off_Android(DevicePlatform platform, string path, string expected)
    {
        DeviceInfo.Platform = platform;
        Assert.Equal(expected, ResPathDefine.PathToUrl(path));
    }

    [Fact]
    public void Package_file_names_and_bundle_offset_are_fixed()
    {
        Assert.Equal(("__zmbh", "__zmbm", "hybrid_initial"), (HybridDefines.DATA_NAME, HybridDefines.MANIFEST_NAME, HybridDefines.INITIAL_BUNDLE_NAME));
        Assert.Equal((34, 0UL, false), (ABEncrypt.Defines.HEAD_LENGTH, ABEncrypt.Defines.Offset, ABEncrypt.Defines.Enabled));
    }

    [Fact]
    public void File_is_occupied_only_while_another_holder_has_it_open()
    {
        var path = Path.Combine(AppPaths.PersistentDataPath, "blob");
        Assert.False(HybridDefines.IsFileOccupied(path));
        File.WriteAllText(path, "x");
        Assert.False(HybridDefines.IsFileOccupied(path));

        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.True(HybridDefines.IsFileOccupied(path));

        Assert.False(HybridDefines.IsFileOccupied(path));
        using var afterwards = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
    }
}
