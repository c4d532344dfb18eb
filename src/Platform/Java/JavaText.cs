using System.Text;

namespace Zemba.Platform.Java;

/// <summary>
/// Texts that may hold any character cross to Java as UTF-16 big-endian bytes without a byte-order mark;
/// an empty text crosses as no array at all.
/// </summary>
public static class JavaText
{
    private static readonly Encoding _utf16BigEndian = new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    public static byte[]? ToJavaBytes(string? text) => string.IsNullOrEmpty(text) ? null : _utf16BigEndian.GetBytes(text);

    /// <summary>The text of a Java byte array; no array is the empty text. An odd length or a broken surrogate throws.</summary>
    public static string FromJavaBytes(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
            return "";
        if (bytes.Length % 2 != 0)
            throw new ArgumentException($"A UTF-16 text cannot have an odd length ({bytes.Length} bytes).", nameof(bytes));
        return _utf16BigEndian.GetString(bytes);
    }
}
