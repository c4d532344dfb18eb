using System.IO.Compression;

namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>Gzip bodies that servers have been seen to send: whole, cut short, tampered with, and a bomb.</summary>
internal static class GzipBodies
{
    public const string Text = "Patch notes: the garden grows.";

    /// <summary>256 MiB of zeros in about a quarter of a megabyte.</summary>
    public const long BombInflatedBytes = 256L << 20;

    private static readonly Lazy<byte[]> _bomb = new(() =>
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (long written = 0; written < BombInflatedBytes; written += zeros.Length)
                gzip.Write(zeros);
        }
        return output.ToArray();
    });

    public static byte[] Bomb => _bomb.Value;

    public static byte[] Whole(string text = Text) => Gzip(System.Text.Encoding.UTF8.GetBytes(text));

    public static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(data);
        return output.ToArray();
    }

    public static byte[] CutInHalf(byte[] gzip) => gzip[..(gzip.Length / 2)];

    /// <summary>The whole deflate stream, but not all of the 8-byte trailer (CRC-32, then the size).</summary>
    public static byte[] TrailerCut(byte[] gzip) => gzip[..^3];

    public static byte[] FlipTrailerByte(byte[] gzip, int fromEnd)
    {
        var copy = (byte[])gzip.Clone();
        copy[^fromEnd] ^= 0x01;
        return copy;
    }
}
