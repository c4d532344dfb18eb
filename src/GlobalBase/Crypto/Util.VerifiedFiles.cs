using System.Security.Cryptography;

namespace ZembaBuild;

/// <summary>Verified file copy and read; the byte-array cipher under a caller's key sits beside it.</summary>
public static partial class Util
{
    /// <summary>
    /// Copies <paramref name="f1"/> onto <paramref name="f2"/> until both files' MD5 agree; after
    /// <paramref name="maxRetryCount"/> + 2 failed attempts the last failure reaches the caller.
    /// </summary>
    public static void SafeCopyFile(string f1, string f2, int maxRetryCount) =>
        Retry(maxRetryCount, () =>
        {
            File.Copy(f1, f2, overwrite: true);
            var sourceHash = MD5Helper.File2MD5(f1);
            var targetHash = MD5Helper.File2MD5(f2);
            if (!string.Equals(sourceHash, targetHash, StringComparison.Ordinal))
                throw new IOException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to copy file {0} to {1}, md5: {2} vs {3}", f1, f2, sourceHash, targetHash));
            return true;
        });

    /// <summary>
    /// Reads the file until the bytes read agree with the file's MD5; after <paramref name="maxRetryCount"/> + 2
    /// failed attempts the last failure reaches the caller.
    /// </summary>
    public static byte[] SafeReadBytes(string file, int maxRetryCount) =>
        Retry(maxRetryCount, () =>
        {
            var bytes = File.ReadAllBytes(file);
            var fileHash = MD5Helper.File2MD5(file);
            var bytesHash = MD5Helper.Bytes2MD5(bytes);
            if (!string.Equals(fileHash, bytesHash, StringComparison.Ordinal))
                throw new IOException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to read bytes from {0}, md5: {1} vs {2}", file, fileHash, bytesHash));
            return bytes;
        });

    // One first attempt and maxRetryCount + 1 retries, as callers have always counted them.
    internal static T Retry<T>(int maxRetryCount, Func<T> attempt)
    {
        var failures = -1;
        while (true)
        {
            try
            {
                return attempt();
            }
            catch (Exception) when (++failures <= maxRetryCount)
            {
            }
        }
    }

    /// <summary>Runs <paramref name="preDispose"/>, then disposes; every failure of either is ignored.</summary>
    public static void SafeDispose<T>(T? disposable, Action? preDispose = null) where T : IDisposable
    {
        if (disposable is null)
            return;
        try
        {
            preDispose?.Invoke();
        }
        catch (Exception)
        {
        }
        try
        {
            disposable.Dispose();
        }
        catch (Exception)
        {
        }
    }
}
