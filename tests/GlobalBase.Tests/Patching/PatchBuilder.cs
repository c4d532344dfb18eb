/*
 * Assembles a patch in memory from plain parts. Build turns the triples into bytes with Int64,
 * compresses the three blocks with Compress, and writes the header followed by control, diff and
 * extra data.
 */
using ICSharpCode.SharpZipLib.BZip2;

namespace GlobalBase.Tests.Patching;

/// <summary>Builds bsdiff 4 patches by hand, so tests can say exactly which field is wrong.</summary>
internal static class PatchBuilder
{
    /// <summary>
    /// Left at their defaults, the optional arguments give header fields that match the blocks.
    /// rawControl is written without compression, and the length arguments change only what the
    /// header claims.
    /// </summary>
    public static byte[] Build(long newSize, IEnumerable<(long X, long Y, long Z)> triples, byte[] diff, byte[] extra,
        byte[]? rawControl = null, long? controlLength = null, long? diffLength = null, string magic = "BSDIFF40")
    {
        var controlPlain = new MemoryStream();
        foreach (var (x, y, z) in triples)
        {
            controlPlain.Write(Int64(x));
            controlPlain.Write(Int64(y));
            controlPlain.Write(Int64(z));
        }
        var control = rawControl ?? Compress(controlPlain.ToArray());
        var diffBlock = Compress(diff);
        var extraBlock = Compress(extra);
        var patch = new MemoryStream();
        patch.Write(System.Text.Encoding.ASCII.GetBytes(magic));
        // Header lengths count compressed bytes. There is none for the extra block, which simply
        // runs to the end.
        patch.Write(Int64(controlLength ?? control.Length));
        patch.Write(Int64(diffLength ?? diffBlock.Length));
        patch.Write(Int64(newSize));
        patch.Write(control);
        patch.Write(diffBlock);
        patch.Write(extraBlock);
        return patch.ToArray();
    }

    public static byte[] Int64(long value)
    {
        // Math.Abs would overflow on long.MinValue, so that value becomes -long.MaxValue, the
        // lowest this format can hold. For example, -5 is stored as 5 with 0x80 in the last byte.
        var bytes = BitConverter.GetBytes(value == long.MinValue ? long.MaxValue : Math.Abs(value));
        if (value < 0)
            bytes[7] |= 0x80;
        return bytes;
    }

    public static byte[] Compress(byte[] plain)
    {
        var output = new MemoryStream();
        using (var bzip = new BZip2OutputStream(output) { IsStreamOwner = false })
            bzip.Write(plain);
        return output.ToArray();
    }
}
