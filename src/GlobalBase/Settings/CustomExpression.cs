using System.Globalization;

/// <summary>
/// A signed 64-bit value written in base 57 over a fixed table of letters and digits; it names the local
/// resource folder on players' devices.
/// </summary>
public readonly struct CustomExpression
{
    /// <summary>
    /// The code table. Folders on installed devices are named with it: it must never change. Letters and digits
    /// that read alike (0, O, 1, l, I) are left out.
    /// </summary>
    public const string _CODEMAP = "gWvxQMzJKmYqhNB65DUiXZtSkFTR3nr97uoAecfyCpaGPEb8jVdH42wsL";

    public const long _BASE = 57;

    public const long _IDX = _BASE - 1;

    /// <summary>The text of 0: the table's last character.</summary>
    public static readonly string ZERO = _CODEMAP[(int)_IDX].ToString();

    private readonly long _v;

    public CustomExpression(long value) => _v = value;

    /// <summary>From a decimal text; throws <see cref="FormatException"/> or <see cref="OverflowException"/> when it is not a 64-bit integer.</summary>
    public CustomExpression(string decimalText) => _v = long.Parse(decimalText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public long Value => _v;

    public override string ToString()
    {
        if (_v == 0)
            return ZERO;
        // The magnitude as unsigned, so that long.MinValue has one too.
        var c = _v < 0 ? (ulong)(-(_v + 1)) + 1 : (ulong)_v;
        Span<char> digits = stackalloc char[16];
        var at = digits.Length;
        while (c > 0)
        {
            var d = (int)(c % _BASE);
            digits[--at] = _CODEMAP[(int)_IDX - d];
            c /= _BASE;
        }
        return _v < 0 ? "-" + new string(digits[at..]) : new string(digits[at..]);
    }
}
