/*
 * Damages a valid document at random for tests that feed broken input to a reader, and prints such
 * an input legibly. Mutate copies the seed and applies one to three edits, each at a place drawn
 * from the bytes the earlier edits left, so later edits can hit inserted tokens. The choices come
 * only from the caller's Random, so an equally seeded generator and the same seed bytes give the
 * same result.
 */
namespace Zemba.Engine.Tests.Assets;

/// <summary>Random edits of a valid document: bytes changed, cut, repeated, and tokens a JSON reader trips on put in.</summary>
internal static class DocumentMutator
{
    /// <summary>
    /// The strings become UTF-8; the last entries are raw bytes, because encoding a text cannot
    /// yield an invalid sequence.
    /// </summary>
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "{}", "[]", "0", "-1", "1.5", "1e999", "2147483648",
            "\"\"", "\"x\"", "\"\\ud800\"", "\\udc00", "\\u0000", "\"../..\"", "\"Zemba.Engine.UIButton\"", "\",Engine\"", "\".,=\"",
            "{\"$object\":\"\"}", "{\"$asset\":1}", "[1,2,3,4]", new string('a', 300),
        }.Select(System.Text.Encoding.UTF8.GetBytes),
        [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0x00],
    ];

    public static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        var edits = random.Next(1, 4);
        for (var i = 0; i < edits; i++)
        {
            // An empty list needs its own case: Next(1, 1) returns 1, and RemoveRange would then
            // throw. Otherwise the length stays inside the list: with 10 bytes and at = 7 it is 1
            // to 3.
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            var length = bytes.Count == 0 ? 0 : random.Next(1, System.Math.Min(16, bytes.Count - at) + 1);
            switch (random.Next(5))
            {
                case 0:
                    if (bytes.Count > 0)
                        bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 2:
                    bytes.RemoveRange(at, length);
                    break;
                case 3:
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                default:
                    // A value replaced: from just after a ':' to the next ',' or closing bracket.
                    var colon = bytes.IndexOf((byte)':', at);
                    if (colon < 0)
                        break;
                    // The search is by bytes, so a ':' or ',' inside a string counts too. In
                    // {"a":12} the colon is at 4 and the end at 7, so two bytes are replaced.
                    var end = bytes.FindIndex(colon + 1, b => b is (byte)',' or (byte)'}' or (byte)']');
                    if (end < 0)
                        break;
                    bytes.RemoveRange(colon + 1, end - colon - 1);
                    bytes.InsertRange(colon + 1, Tokens[random.Next(Tokens.Length)]);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>An input for a failure message: printable bytes as they are, the rest as hex.</summary>
    public static string Show(byte[] input) =>
        string.Concat(input.Take(600).Select(b => b is >= 0x20 and < 0x7F ? ((char)b).ToString() : $"<{b:X2}>"));
}
