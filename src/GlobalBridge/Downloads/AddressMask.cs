using System.Text.RegularExpressions;

namespace ZembaHot.Network;

/// <summary>Hides the auth key's value in addresses that are logged.</summary>
internal static partial class AddressMask
{
    public static string Mask(string? address) =>
        string.IsNullOrEmpty(address) ? "" : AuthKeyValue().Replace(address, "${key}******");

    [GeneratedRegex(@"(?<key>[?&]au_k=)[^&#]*")]
    private static partial Regex AuthKeyValue();
}
