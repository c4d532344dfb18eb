/*
 * Feeds broken settings files to the launcher's start-up and checks which error reaches the
 * console first. The constructor resets the engine and the client's static state for each case.
 * The test then writes the file, points AppPaths.ResourcesPath at its folder and starts the
 * capture before it builds the launcher scene, because the settings are checked during that build.
 */
using Zemba.Engine;
using ZembaHybrid;

namespace Zemba.Client.Tests;

[Collection("Engine")]
public sealed class PackageSettingsCheckTests
{
    public PackageSettingsCheckTests()
    {
        EngineRuntime.ResetForTests();
        BaseDefine.ResetForTests();
        ClientPaths.Apply(AppPaths.PersistentDataPath);
    }

    /// <summary>
    /// The first key has 15 characters, one short of 16. The second has exactly 16, so the check
    /// gets past it to hotUpdateKey. Null writes no file at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"aesKeyText\": \"short-key-15chr\", \"hotUpdateKey\": \"\", \"hotUpdateIv\": \"\" }", "aesKeyText must be 16 characters")]
    [InlineData("{ \"aesKeyText\": \"ZmhVmxnEddZpg919\", \"hotUpdateKey\": \"AAEC\", \"hotUpdateIv\": \"\" }", "hotUpdateKey must be 32 bytes")]
    [InlineData("not json", "are malformed")]
    [InlineData(null, "Package settings file is missing")]
    public void Broken_package_settings_are_the_first_error_at_wake_and_their_values_are_never_shown(string? json, string expected)
    {
        var resources = Path.Combine(AppPaths.PersistentDataPath, "bad-settings");
        Directory.CreateDirectory(resources);
        if (json is not null)
            File.WriteAllText(Path.Combine(resources, ZembaBuild.PackageSettings.FileName), json);
        AppPaths.ResourcesPath = resources;
        using var console = EngineConsole.Capture();

        var launcher = LauncherScene.Build();

        // First throws when no error was logged, so a launcher that stays silent fails here.
        var error = console.Entries.First(e => e.Kind == LogKind.Error);
        Assert.StartsWith("Package setting", error.Text);
        Assert.Contains(expected, error.Text);
        Assert.DoesNotContain(console.Texts, t => t.Contains("short-key-15chr", StringComparison.Ordinal) || t.Contains("AAEC", StringComparison.Ordinal));
        Assert.NotNull(launcher.text_ProgressDesc);
    }
}
