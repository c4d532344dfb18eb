using System.Text.RegularExpressions;

namespace ZembaHybrid;

/// <summary>Hides the auth key in texts that are logged: query addresses and server answers.</summary>
internal static partial class SecretMask
{
    public const string Mask = "******";

    public static string Address(string? address) =>
        string.IsNullOrEmpty(address) ? "" : QueryKey().Replace(address, "${key}" + Mask);

    public static string Answer(string? answer) =>
        string.IsNullOrEmpty(answer) ? "" : JsonKey().Replace(answer, "${key}" + Mask + "\"");

    [GeneratedRegex(@"(?<key>[?&]au_k=)[^&#]*")]
    private static partial Regex QueryKey();

    // The whole JSON string value, escapes included; a value that is not a string is left alone.
    [GeneratedRegex(@"(?<key>""au_k""\s*:\s*"")(?:[^""\\]|\\.)*""")]
    private static partial Regex JsonKey();
}
