using Zemba.Engine;
using ZembaHot;

namespace ZembaHybrid;

/// <summary>
/// The launcher's own text tables, one per system language, loaded from the resources under "Text/"; also gives
/// the support desk its language code. Loaded once per process and kept across game restarts.
/// </summary>
public static class Multilanguage
{
    /// <summary>One row of the language table; its members are fields, as the game binds to them.</summary>
    public struct LanguageData(string aiHelpKey, SystemLanguage system, string text)
    {
        public string aiHelpKey = aiHelpKey;
        public SystemLanguage system = system;
        public string text = text;
    }

    private const string TableFolder = "Text/";

    /// <summary>Languages without a row use the English one.</summary>
    public static readonly Dictionary<SystemLanguage, LanguageData> languageSettingDic = new()
    {
        [SystemLanguage.Chinese] = new("zh_CN", SystemLanguage.Chinese, "string_zh_CN"),
        [SystemLanguage.ChineseSimplified] = new("zh_CN", SystemLanguage.ChineseSimplified, "string_zh_CN"),
        [SystemLanguage.ChineseTraditional] = new("zh_TW", SystemLanguage.ChineseTraditional, "string_tw"),
        [SystemLanguage.English] = new("en", SystemLanguage.English, "string_en"),
        [SystemLanguage.German] = new("de", SystemLanguage.German, "string_de"),
        [SystemLanguage.French] = new("fr", SystemLanguage.French, "string_fr"),
        [SystemLanguage.Japanese] = new("ja", SystemLanguage.Japanese, "string_jp"),
        [SystemLanguage.Korean] = new("ko", SystemLanguage.Korean, "string_kr"),
        [SystemLanguage.Russian] = new("ru", SystemLanguage.Russian, "string_ru"),
        [SystemLanguage.Vietnamese] = new("vi", SystemLanguage.Vietnamese, "string_vi"),
        [SystemLanguage.Indonesian] = new("id", SystemLanguage.Indonesian, "string_id"),
    };

    private static Dictionary<string, string>? _dict;

    static Multilanguage() => EngineRuntime.RegisterResetHook(() => _dict = null);

    /// <summary>The row of the device's system language, or the English row.</summary>
    public static LanguageData GetLanguageData() =>
        languageSettingDic.TryGetValue(DeviceInfo.SystemLanguage, out var row) ? row : languageSettingDic[SystemLanguage.English];

    /// <summary>The text table, loaded on first use; null while no table could be loaded (each use tries again).</summary>
    public static Dictionary<string, string>? Dict
    {
        get
        {
            if (_dict is null)
                Load();
            return _dict;
        }
    }

    /// <summary>The text under <paramref name="name"/>, or a visible placeholder naming the missing key.</summary>
    public static string GetString(string name)
    {
        if (name is not null && Dict is { } dict && dict.TryGetValue(name, out var text))
            return text;
        return "missing multi-language text '" + name + "'";
    }

    private static void Load()
    {
        var asset = PackageResources.Load<TextAsset>(TableFolder + GetLanguageData().text);
        if (asset is null)
            return;
        try
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            _dict = table;
            foreach (var pair in JsonHelper.GetJsonArrays<string>(asset.Text))
                table[pair[0]] = pair[1];
        }
        catch (Exception e)
        {
            // A malformed pair drops the whole table; the next use reads the asset again.
            _dict = null;
            EngineConsole.LogException(e);
        }
        finally
        {
            EngineObject.Destroy(asset);
        }
    }
}
