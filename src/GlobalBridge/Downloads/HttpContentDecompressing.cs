using ICSharpCode.SharpZipLib.GZip;

namespace ZembaHot.Network;

public static class HttpContentDecompressing
{
    private const int HeaderLength = 10;
    private const int FirstChunkBytes = 64 << 10;
    private const int LargestChunkBytes = 4 << 20;

    /// <summary>
    /// The decompressed bytes of gzip data, at most the package's in-memory download limit. Data that is not
    /// gzip, is cut short, fails its trailer's checksum or length, or inflates past the limit throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] DecompressGzip(byte[] bytes) => DecompressGzip(bytes, DownloadLimits.InMemoryBytes());

    internal static byte[] DecompressGzip(byte[] bytes, long maxOutputBytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // An empty or foreign body would otherwise decompress to nothing without complaint.
        if (!LooksLikeGzip(bytes))
            throw new InvalidDataException("The data is not gzip data.");
        try
        {
            // This reader, unlike the runtime's, fails on a body cut short and checks the trailer's CRC and size.
            using var gzip = new GZipInputStream(new MemoryStream(bytes, writable: false));
            return ReadBounded(gzip, maxOutputBytes);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // The reader's own failures, and whatever else crafted data drives it to, are one failure here.
            throw new InvalidDataException("The gzip data is broken: " + e.Message, e);
        }
    }

    internal static bool LooksLikeGzip(byte[] bytes) => bytes.Length >= HeaderLength && bytes[0] == 0x1F && bytes[1] == 0x8B;

    // Memory follows what has inflated so far, never the size the trailer claims: chunks that grow as the
    // output does, one copy at the end.
    private static byte[] ReadBounded(Stream source, long maxOutputBytes)
    {
        var chunks = new List<byte[]>();
        var chunkBytes = FirstChunkBytes;
        long total = 0;
        while (true)
        {
            // One byte past the limit is enough to tell that the limit is passed.
            var chunk = new byte[(int)Math.Min(chunkBytes, maxOutputBytes - total + 1)];
            var filled = source.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false);
            total += filled;
            if (total > maxOutputBytes)
                throw new InvalidDataException($"The gzip data inflates past the limit of {maxOutputBytes} bytes.");
            if (filled < chunk.Length)
            {
                Array.Resize(ref chunk, filled);
                chunks.Add(chunk);
                break;
            }
            chunks.Add(chunk);
            chunkBytes = Math.Min(chunkBytes * 2, LargestChunkBytes);
        }
        var output = new byte[total];
        var at = 0;
        foreach (var chunk in chunks)
        {
            chunk.CopyTo(output, at);
            at += chunk.Length;
        }
        return output;
    }
}
