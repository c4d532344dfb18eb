using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Dialog;

[Collection("Engine")]
public sealed class MultilanguageTests
{
    private static readonly string[] _launcherKeys =
    [
        "warm_prompt", "ContactOfficial", "ClientError", "TryAgain", "connect_not_reachable", "connect_fail",
        "leave_game", "err_17", "upgrade_msg", "upgrade", "update_later", "server_closed", "ask_leave_game", "yes", "no",
    ];

    public MultilanguageTests() => EngineRuntime.ResetForTests();

    [Theory]
    [InlineData(SystemLanguage.Portuguese, "en", SystemLanguage.English, "string_en")]
    [InlineData(SystemLanguage.Unknown, "en", SystemLanguage.English, "string_en")]
    [InlineData(SystemLanguage.English, "en", SystemLanguage.English, "string_en")]
    [InlineData(SystemLanguage.Chinese, "zh_CN", SystemLanguage.Chinese, "string_zh_CN")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh_CN", SystemLanguage.ChineseSimplified, "string_zh_CN")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh_TW", SystemLanguage.ChineseTraditional, "string_tw")]
    [InlineData(SystemLanguage.Japanese, "ja", SystemLanguage.Japanese, "string_jp")]
    [InlineData(SystemLanguage.Korean, "ko", SystemLanguage.Korean, "string_kr")]
    [InlineData(SystemLanguage.Indonesian, "id", SystemLanguage.Indonesian, "string_id")]
    public void System_language_picks_its_row_or_the_English_one(SystemLanguage device, string aiHelpKey, SystemLanguage system, string table)
    {
        DeviceInfo.SystemLanguage = device;

        Assert.Equal(new Multilanguage.LanguageData(aiHelpKey, system, table), Multilanguage.GetLanguageData());
    }

    [Fact]
    public void Portuguese_device_reads_the_English_table()
    {
        DialogFixture.UsePackageResources();
        DeviceInfo.SystemLanguage = SystemLanguage.Portuguese;

        Assert.Equal("Try again", Multilanguage.GetString("TryAgain"));
        Assert.Equal("Notice", Multilanguage.GetString("warm_prompt"));
    }

    public static TheoryData<SystemLanguage> TableLanguages => new(Multilanguage.languageSettingDic.Keys);

    [Theory]
    [MemberData(nameof(TableLanguages))]
    public void Package_table_of_every_language_holds_every_launcher_key(SystemLanguage language)
    {
        DialogFixture.UsePackageResources();
        DeviceInfo.SystemLanguage = language;

        Assert.NotNull(Multilanguage.Dict);
        Assert.All(_launcherKeys, key => Assert.True(Multilanguage.Dict!.ContainsKey(key), $"'{key}' is missing"));
        Assert.All(Multilanguage.Dict!.Values, text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    [Fact]
    public void Later_text_of_a_repeated_key_wins_and_a_missing_key_is_named()
    {
        DialogFixture.WriteTable("string_en", """[["yes", "Yes"], ["no", "No"], ["yes", "Sure"]]""");

        Assert.Equal("Sure", Multilanguage.GetString("yes"));
        Assert.Equal("missing multi-language text 'leave_game'", Multilanguage.GetString("leave_game"));
    }

    [Fact]
    public void Missing_table_is_looked_for_again_at_every_use()
    {
        Assert.Equal("missing multi-language text 'yes'", Multilanguage.GetString("yes"));
        Assert.Null(Multilanguage.Dict);

        DialogFixture.WriteTable("string_en", """[["yes", "Yes"]]""");

        Assert.Equal("Yes", Multilanguage.GetString("yes"));
    }

    [Fact]
    public void Table_with_a_short_pair_is_dropped_with_the_exception_logged_and_read_again_later()
    {
        using var console = EngineConsole.Capture();
        DialogFixture.WriteTable("string_en", """[["yes", "Yes"], ["no"]]""");

        Assert.Equal("missing multi-language text 'yes'", Multilanguage.GetString("yes"));
        Assert.Null(Multilanguage.Dict);
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Exception);

        DialogFixture.WriteTable("string_en", """[["yes", "Yes"], ["no", "No"]]""");
        Assert.Equal("No", Multilanguage.GetString("no"));
    }

    [Fact]
    public void Table_the_reader_cannot_split_stays_empty()
    {
        DialogFixture.WriteTable("string_en", """[["yes", "Yes"], ["no", "No" """);

        Assert.Equal("missing multi-language text 'yes'", Multilanguage.GetString("yes"));
        DialogFixture.WriteTable("string_en", """[["yes", "Yes"]]""");

        Assert.NotNull(Multilanguage.Dict);
        Assert.Equal("missing multi-language text 'yes'", Multilanguage.GetString("yes"));
    }

    [Fact]
    public void Loaded_table_is_kept_once_loaded()
    {
        DialogFixture.WriteTable("string_en", """[["yes", "Yes"]]""");
        Assert.Equal("Yes", Multilanguage.GetString("yes"));

        DialogFixture.WriteTable("string_en", """[["yes", "Changed"]]""");
        DeviceInfo.SystemLanguage = SystemLanguage.German;

        Assert.Equal("Yes", Multilanguage.GetString("yes"));
    }
}
