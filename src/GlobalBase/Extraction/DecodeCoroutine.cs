using Zemba.Engine;

namespace ZembaHot;

/// <summary>
/// Copies a file, or bytes through a temporary file (the target's name followed by "_@decode@"), onto a target
/// on a pool thread; a routine yields it to wait for the end and then reads <see cref="Success"/>. The target
/// is replaced in one move from a sibling file, so it is never seen half-written.
/// </summary>
public sealed class DecodeCoroutine : IKeepWaiting
{
    internal const string DecodeSuffix = "_@decode@";
    internal const string CopySuffix = "_@copy@";

    /// <summary>Every copy of every instance runs under this lock.</summary>
    public static readonly object LockObj = new();

    private readonly string outPath;
    private readonly byte[]? bytes;
    private string inPath;
    private bool finished;
    private bool _success;

    public DecodeCoroutine(string inPath, string outPath)
    {
        this.inPath = inPath;
        this.outPath = outPath;
        WorkerPool.Run(Copy);
    }

    public DecodeCoroutine(byte[] bytes, string outPath)
    {
        this.bytes = bytes;
        this.outPath = outPath;
        inPath = outPath + DecodeSuffix;
        WorkerPool.Run(Copy);
    }

    /// <summary>Whether the copy worked; meaningful once the wait has ended.</summary>
    public bool Success
    {
        get => Volatile.Read(ref _success);
        private set => Volatile.Write(ref _success, value);
    }

    public bool KeepWaiting => !Volatile.Read(ref finished);

    private void Copy()
    {
        try
        {
            // Copies of bytes write their temporary file under the lock too: two copies onto one target share
            // that file's name.
            lock (LockObj)
            {
                try
                {
                    if (bytes is not null)
                        Utils.SaveByteArray(bytes, inPath);
                    var result = CopyIntoPlace();
                    Success = result == 1;
                    if (result != 1)
                        Logger.LogError("Error in decoding:" + result + "  " + inPath);
                }
                finally
                {
                    if (bytes is not null)
                        DeleteQuietly(inPath);
                }
            }
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
        finally
        {
            Volatile.Write(ref finished, true);
        }
    }

    private int CopyIntoPlace()
    {
        var sibling = outPath + CopySuffix;
        var result = Utils.CopyFile(inPath, sibling);
        if (result != 1)
        {
            DeleteQuietly(sibling);
            return result;
        }
        try
        {
            File.Move(sibling, outPath, overwrite: true);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log(e.ToString());
            DeleteQuietly(sibling);
            return -12;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogException(e);
        }
    }
}
