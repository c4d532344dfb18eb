using System.Buffers;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// MD5 digests as 32 upper-case hexadecimal digits, the one hash form that every comparison in the system uses.
/// Safe from any thread.
/// </summary>
public static class MD5Helper
{
    private const int _FILE_BUFFER = 1 << 20;

    public static string Bytes2MD5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexString(MD5.HashData(bytes));
    }

    public static string String2MD5(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Bytes2MD5(Encoding.UTF8.GetBytes(input));
    }

    /// <summary>MD5 of the whole file; other readers may hold it open meanwhile.</summary>
    public static string File2MD5(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        // A small file gets a small buffer: a large one would be made, on the large-object heap, for nothing.
        var size = (int)Math.Clamp(stream.Length, 4096, _FILE_BUFFER);
        var buffer = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, size)) > 0)
                md5.AppendData(buffer, 0, read);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return Convert.ToHexString(md5.GetHashAndReset());
    }
}
