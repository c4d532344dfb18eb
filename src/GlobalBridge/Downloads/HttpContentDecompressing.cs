using System.IO.Compression;

namespace ZembaHot.Network;

public static class HttpContentDecompressing
{
    private const int HeaderLength = 10;

    /// <summary>The decompressed bytes of gzip data; data that is not gzip, or is broken, throws <see cref="InvalidDataException"/>.</summary>
    public static byte[] DecompressGzip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // An empty or foreign body would otherwise decompress to nothing without complaint.
        if (bytes.Length < HeaderLength || bytes[0] != 0x1F || bytes[1] != 0x8B)
            throw new InvalidDataException("The data is not gzip data.");
        using var input = new MemoryStream(bytes, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(bytes.Length * 4);
        gzip.CopyTo(output);
        return output.ToArray();
    }
}
