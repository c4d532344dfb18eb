/*
 * Checks the shipped package straight from disk: text tables, package settings, images, the
 * settings asset and the Assets folder. Paths come from ClientPaths.PackageRoot and not from the
 * changeable AppPaths, so the class needs no reset before a test.
 */
using System.Text.Json;
using Zemba.Engine;
using ZembaBuild;

namespace Zemba.Client.Tests;

/// <summary>What the package ships: the launcher reads these files by name and trusts their shape.</summary>
public sealed class PackageTests
{
    private static readonly string _resources = Path.Combine(ClientPaths.PackageRoot, "Resources");

    /// <summary>
    /// Each table must hold exactly these keys. A key added here has to be added to all three
    /// tables as well, or their tests fail.
    /// </summary>
    private static readonly string[] _launcherKeys =
    [
        "warm_prompt", "ContactOfficial", "ClientError", "TryAgain", "connect_not_reachable", "connect_fail",
        "leave_game", "err_17", "upgrade_msg", "upgrade", "update_later", "server_closed", "ask_leave_game", "yes", "no",
    ];

    public static TheoryData<string> TextTables => new() { "string_en", "string_de", "string_fr" };

    [Theory]
    [MemberData(nameof(TextTables))]
    public void Text_table_holds_every_launcher_key_as_pairs_without_brackets(string table)
    {
        var text = File.ReadAllText(Path.Combine(_resources, "Text", table + ".json"));
        // Deserializing to string[][] also rejects a table whose entries are not arrays of
        // strings.
        var pairs = JsonSerializer.Deserialize<string[][]>(text)!;

        // Leading white space would still be valid JSON, but it fails here: the bracket must be
        // the very first character.
        Assert.Equal('[', text[0]);
        Assert.All(pairs, p => Assert.Equal(2, p.Length));
        // The table reader splits on square brackets, so none may appear inside.
        Assert.All(pairs.SelectMany(p => p), s => Assert.DoesNotContain(s, c => c is '[' or ']'));
        // Both sides are sorted, so the order in the file is free, while a missing, extra or
        // repeated key makes the sequences differ.
        Assert.Equal(_launcherKeys.Order(), pairs.Select(p => p[0]).Order());
    }

    [Fact]
    public void Package_settings_are_the_shared_test_values()
    {
        var shipped = PackageSettings.Load(Path.Combine(_resources, PackageSettings.FileName));
        var expected = PackageSettings.ForTests;

        Assert.Equal(expected.AesKeyText, shipped.AesKeyText);
        Assert.Equal(expected.HotUpdateKey, shipped.HotUpdateKey);
        Assert.Equal(expected.HotUpdateIv, shipped.HotUpdateIv);
        Assert.Equal(expected.DefaultGameServerUrl, shipped.DefaultGameServerUrl);
    }

    /// <summary>
    /// ScreenshotTests measures the drawn logo against about 480x240, so a logo of another size
    /// affects that test too.
    /// </summary>
    [Theory]
    [InlineData("Sprite/logo_tolmir_vaskets.png", 480, 240)]
    [InlineData("initial_hybrid.png", 256, 240)]
    public void Images_are_png_files_of_their_size(string file, int width, int height)
    {
        var texture = Texture2D.FromPng(file, File.ReadAllBytes(Path.Combine(_resources, file)));

        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Fact]
    public void Settings_asset_names_a_hot_update_identifier_and_a_server_list_address()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_resources, "RuntimeData.json")));

        // GetProperty throws when the name is absent, so a missing property fails just as a null
        // or empty one does.
        Assert.False(string.IsNullOrEmpty(settings.RootElement.GetProperty("_hybridID").GetString()));
        Assert.NotEmpty(settings.RootElement.GetProperty("_serverSSOUrls").EnumerateArray());
    }

    [Fact]
    public void Package_assets_folder_ships_beside_the_program()
    {
        Assert.True(Directory.Exists(Path.Combine(ClientPaths.PackageRoot, "Assets")));
    }
}
