using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Zemba.EndToEnd;

/// <summary>The auth key and the package's keys never lie in clear where someone holding the device could read them.</summary>
public sealed class SecretTests(ITestOutputHelper output)
{
    // The keys the scenario's server hands out and the game restarts with; distinctive, so a match is no accident.
    private static readonly string[] _keys = ["AUTH-KEY-9c41e7d2", "AUTH-KEY-5b08f3aa"];

    [Fact]
    public void No_log_line_and_no_stored_file_holds_the_auth_key_or_a_package_key_in_clear()
    {
        using var run = ScenarioProcess.Start(output, "secrets");

        run.AssertInGame(version: 2, entries: 2);
        var result = run.Result;
        // The keys were in play: the relaunch sent the second one, and the launcher's log was on.
        Assert.Equal(_keys[1], result.Queries()[^1].Query["au_k"]);
        Assert.Contains(result.Console, line => line.Contains("au_k=", StringComparison.Ordinal));

        foreach (var key in _keys.Concat(PackageSecrets()))
        {
            Assert.DoesNotContain(result.Console, line => line.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(key, run.Output, StringComparison.Ordinal);
            var files = Directory.EnumerateFiles(result.PersistentDataPath, "*", SearchOption.AllDirectories).ToArray();
            Assert.Contains(files, f => f.EndsWith("_LOG.log", StringComparison.Ordinal));
            foreach (var file in files)
                Assert.False(Holds(File.ReadAllBytes(file), key), $"{file} holds a key in clear");
        }
    }

    // The build's own keys, as the Client's package ships them.
    private static IEnumerable<string> PackageSecrets()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Package", "Resources");
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(resources, "RuntimeData.json")))!;
        var package = JsonNode.Parse(File.ReadAllText(Path.Combine(resources, "PackageSettings.json")))!;
        string[] secrets =
        [
            (string)settings["_aiHelperAppKey"]!, (string)settings["_afDevKey"]!,
            (string)package["AesKeyText"]!, (string)package["HotUpdateKey"]!, (string)package["HotUpdateIv"]!,
        ];
        Assert.All(secrets, secret => Assert.False(string.IsNullOrEmpty(secret)));
        return secrets;
    }

    private static bool Holds(byte[] content, string key) =>
        content.AsSpan().IndexOf(Encoding.UTF8.GetBytes(key)) >= 0 || content.AsSpan().IndexOf(Encoding.Unicode.GetBytes(key)) >= 0;
}
