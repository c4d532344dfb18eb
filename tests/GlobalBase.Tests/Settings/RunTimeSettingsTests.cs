using Zemba.Engine;
using ZembaBuild;
using ZembaHot.Config;

namespace Zemba.GlobalBase.Tests.Config;

[Collection("Engine")]
public sealed class RunTimeSettingsTests
{
    private string[] _serverList = ["http://a/", "http://b/", "http://c/"];

    public RunTimeSettingsTests()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
        ServerListAddresses.Use(() => _serverList);
    }

    [Fact]
    public void Before_any_answer_the_game_server_is_the_package_default_and_there_is_no_account()
    {
        Assert.Equal(PackageSettings.ForTests.DefaultGameServerUrl, BaseDefine.SERVER_GAME_URL);
        Assert.Equal(0, BaseDefine.UserId);
        Assert.Equal("", BaseDefine.GetOfflineUrl());
        Assert.Equal("0", BaseDefine.GetUserId());
    }

    [Fact]
    public void First_use_creates_the_player_icon_folder()
    {
        _ = BaseDefine.IsInitSDK;

        Assert.True(Directory.Exists(Path.Combine(AppPaths.PersistentDataPath, "playericons")));
    }

    [Fact]
    public void Content_server_root_gets_normal_res_and_the_platform_folder_and_rotates()
    {
        BaseDefine.SetCDNPath(["http://cdn1/", "http://cdn2/"]);

        Assert.Equal("http://cdn1/normal_res/android/", BaseDefine.SERVER_CDN_URL);
        BaseDefine.ChangeCDNPath();
        Assert.Equal("http://cdn2/normal_res/android/", BaseDefine.SERVER_CDN_URL);
        BaseDefine.ChangeCDNPath();
        Assert.Equal("http://cdn1/normal_res/android/", BaseDefine.SERVER_CDN_URL);
    }

    [Fact]
    public void Content_server_index_past_a_shorter_new_list_counts_as_the_first_root()
    {
        BaseDefine.SetCDNPath(["r0/", "r1/", "r2/"]);
        BaseDefine.ChangeCDNPath();
        BaseDefine.ChangeCDNPath();

        BaseDefine.SetCDNPath(["s0/", "s1/"]);

        Assert.Equal("s0/normal_res/android/", BaseDefine.SERVER_CDN_URL);
    }

    [Fact]
    public void Content_server_url_before_any_list_is_empty_with_a_warning()
    {
        using var console = EngineConsole.Capture();

        Assert.Equal("", BaseDefine.SERVER_CDN_URL);
        BaseDefine.ChangeCDNPath();
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("SERVER_CDN_URL"));
    }

    [Fact]
    public void Empty_content_server_list_is_safe()
    {
        BaseDefine.SetCDNPath([]);
        BaseDefine.ChangeCDNPath();

        Assert.Equal("", BaseDefine.SERVER_CDN_URL);
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "android/", 1)]
    [InlineData(DevicePlatform.IPhonePlayer, "ios/", 0)]
    [InlineData(DevicePlatform.WindowsPlayer, "webplayer/", 2)]
    [InlineData(DevicePlatform.LinuxPlayer, "webplayer/", 2)]
    public void Platform_folder_and_server_platform_type_follow_the_engine_platform(DevicePlatform platform, string folder, int type)
    {
        DeviceInfo.Platform = platform;

        Assert.Equal(folder, BaseDefine.PLATFROM_FOLDER);
        Assert.Equal(type, BaseDefine.GetServerPlatformType());
    }

    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(0, 3, 1)]
    [InlineData(7, 3, 1)]
    [InlineData(-4, 3, 1)]
    [InlineData(0, 1, 0)]
    [InlineData(3, 0, 0)]
    public void Server_list_index_moves_to_the_next_address_and_wraps(int saved, int addresses, int expected)
    {
        _serverList = Enumerable.Range(0, addresses).Select(i => $"http://s{i}/").ToArray();
        Preferences.SetInt("SSOIndex", saved);

        BaseDefine.ChangeSSOPath();

        Assert.Equal(expected, BaseDefine.SSOUrlIndex);
    }

    [Fact]
    public void Saved_server_list_index_outside_the_list_counts_as_zero()
    {
        Preferences.SetInt("SSOIndex", 9);

        Assert.Equal(0, BaseDefine.SSOUrlIndex);
    }

    [Fact]
    public void Server_list_addresses_are_those_of_the_settings_asset()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
        RuntimeData.Use(RuntimeData.FromJson("""{"_serverSSOUrls":["http://a/","http://b/","http://c/"]}"""));
        Preferences.SetInt("SSOIndex", 2);

        Assert.Equal(2, BaseDefine.SSOUrlIndex);
        BaseDefine.ChangeSSOPath();
        Assert.Equal(0, BaseDefine.SSOUrlIndex);
    }

    [Fact]
    public void Saved_server_list_index_is_the_next_process_starting_index()
    {
        Preferences.SetInt("SSOIndex", 1);
        Assert.Equal(1, BaseDefine.SSOUrlIndex);
        BaseDefine.ChangeSSOPath();
        BaseDefine.SaveCurrentSSOIndex();

        NextProcess();

        Assert.Equal(2, BaseDefine.SSOUrlIndex);
    }

    [Fact]
    public void Answer_values_live_for_the_process()
    {
        BaseDefine.IsInitSDK = true;
        BaseDefine.OfflineNotifyUrl = "http://notice";
        BaseDefine.AppsFlyerTrackingTime = 12.5f;

        Assert.True(BaseDefine.IsInitSDK);
        Assert.Equal("http://notice", BaseDefine.OfflineNotifyUrl);
        Assert.Equal(12.5f, BaseDefine.AppsFlyerTrackingTime);
        Assert.False(BaseDefine.IsJumpLoadCSharp || BaseDefine.IPV6CheckResult || BaseDefine.IsWindows || BaseDefine.IOSOver14);
        Assert.True(BaseDefine.SMOBE);
    }

    private static void NextProcess()
    {
        Preferences.Reset();
        BaseDefine.ResetForTests();
    }
}
