using Zemba.Engine;

namespace GlobalBase.Tests.Settings;

[Collection("Engine")]
public sealed class RuntimeDataTests
{
    public RuntimeDataTests() => EngineRuntime.ResetForTests();

    private static void WriteAsset(string json) =>
        File.WriteAllText(Path.Combine(AppPaths.ResourcesPath, ZembaBuild.Util.RUNTIMEDATA_FILENAME + ".json"), json);

    [Fact]
    public void Asset_values_are_read_through_the_getters_and_absent_ones_keep_their_defaults()
    {
        WriteAsset("""
            { "_version": "1.2.3", "_channel": "google", "_serverSSOUrls": ["http://a/", "http://b/"],
              "_hybridID": "zmb", "_releaseBranch": true, "_cellDownloadLimit": 100, "_afDevKey": "dev-key" }
            """);

        Assert.Equal(("1.2.3", "google", "zmb", true), (RuntimeData.Version, RuntimeData.Channel, RuntimeData.HybridID, RuntimeData.ReleaseBranch));
        Assert.Equal(["http://a/", "http://b/"], RuntimeData.ServerSSOUrls);
        Assert.Equal((20480, 100, 0), (RuntimeData.WiFiDownloadLimit, RuntimeData.CellDownloadLimit, RuntimeData.AndroidBundleVersion));
        Assert.Equal("dev-key", RuntimeData.AfDevKey);
        Assert.Equal("", RuntimeData.AIHelperAppKey);
        Assert.DoesNotContain("dev-key", RuntimeData.Instance.ToString());
    }

    [Fact]
    public void Asset_is_loaded_once_per_process()
    {
        WriteAsset("""{ "_version": "first" }""");
        Assert.Equal("first", RuntimeData.Version);
        WriteAsset("""{ "_version": "second" }""");
        Assert.Equal("first", RuntimeData.Version);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"_version\": 5 ")]
    [InlineData("{ \"_serverSSOUrls\": \"http://a/\" }")]
    public void Missing_or_malformed_asset_is_an_error_naming_it_and_the_defaults_stand_in(string? json)
    {
        if (json is not null)
            WriteAsset(json);
        using var console = EngineConsole.Capture();

        Assert.Equal("", RuntimeData.Version);
        Assert.Empty(RuntimeData.ServerSSOUrls);
        Assert.Equal(20480, RuntimeData.WiFiDownloadLimit);
        var error = Assert.Single(console.Entries);
        Assert.Equal(LogKind.Error, error.Kind);
        Assert.Contains("Settings asset 'RuntimeData'", error.Text);
    }

    [Theory]
    [InlineData("7.4.2z1", 742L)]
    [InlineData("2021.3.45f1c1", 2021345L)]
    [InlineData("build 10.20.30 and 4.5.6", 102030L)]
    public void Folder_code_is_the_first_three_part_version_number_without_dots_in_base_57(string engineVersion, long digits)
    {
        DeviceInfo.EngineVersion = engineVersion;

        Assert.Equal(new CustomExpression(digits).ToString(), RuntimeData.RuntimeEngineVersion);
        Assert.Equal(RuntimeData.RuntimeEngineVersion, RuntimeData.LocalCustomResSubFolder);
    }

    [Fact]
    public void Folder_code_is_computed_once_and_kept()
    {
        DeviceInfo.EngineVersion = "1.2.3";
        var first = RuntimeData.RuntimeEngineVersion;
        DeviceInfo.EngineVersion = "4.5.6";

        Assert.Same(first, RuntimeData.RuntimeEngineVersion);
    }

    [Theory]
    [InlineData("7.4")]
    [InlineData("")]
    [InlineData("99999999.99999999.99999999")]
    public void Version_without_a_usable_three_part_number_leaves_the_folder_code_missing(string engineVersion)
    {
        DeviceInfo.EngineVersion = engineVersion;
        using var console = EngineConsole.Capture();

        Assert.Null(RuntimeData.RuntimeEngineVersion);
        Assert.Equal("", RuntimeData.LocalCustomResSubFolder);
        Assert.Contains("holds no three-part number", Assert.Single(console.Texts));
    }

    [Fact]
    public void Settings_asset_place_in_the_project_is_formatted_from_its_name() =>
        Assert.Equal("Assets/ZembaBuild/Resources/RuntimeData.asset", ZembaBuild.Util.RUNTIMEDATA_FILEPATH);
}
