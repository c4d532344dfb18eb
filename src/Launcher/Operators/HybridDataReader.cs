using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Reads bytes from somewhere and, when a hash is given, keeps them only if they match it.</summary>
internal abstract class HybridDataReader : HybridDataOperator
{
    protected HybridDataReader(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        PathToFile = pathToFile ?? "";
        DataMD5 = dataMD5 ?? "";
    }

    /// <summary>A file path or an address.</summary>
    public string PathToFile { get; }

    /// <summary>The expected MD5 of the bytes read, in <see cref="MD5Helper"/> form; empty means no check.</summary>
    public string DataMD5 { get; }

    /// <summary>The bytes read; present only after a successful run.</summary>
    public byte[]? Data { get; protected set; }

    /// <summary>The hash of <see cref="Data"/>, when the load step took it along with the bytes; null otherwise.</summary>
    protected string? LoadedDataHash { get; set; }

    /// <summary>Loads the bytes into <see cref="Data"/>, or leaves it absent.</summary>
    protected abstract IEnumerator DoLoadFile();

    protected override IEnumerator OperationAction()
    {
        try
        {
            LoadedDataHash = null;
            yield return DoLoadFile();
            if (Finish || Data is null)
                yield break;
            var hash = LoadedDataHash;
            if (DataMD5.Length > 0 && hash is null)
            {
                // A large file takes longer than a frame to hash; the bytes are in hand, so no deadline applies.
                var data = Data;
                var hashing = HashOnPoolIfLarge(data);
                yield return WaitFor(hashing);
                hash = hashing.Result;
            }
            if (!Finish && (DataMD5.Length == 0 || DataMD5 == hash))
                Succeed();
        }
        finally
        {
            if (!Success)
                Data = null;
        }
    }

    /// <summary>Starts the hash of <paramref name="bytes"/> on the pool when <see cref="DataMD5"/> asks for a check.</summary>
    protected Task<string?> HashWhenChecked(Task<byte[]> bytes) =>
        bytes.ContinueWith(read => DataMD5.Length > 0 && read.IsCompletedSuccessfully ? HashOrEmpty(read.Result) : null, TaskScheduler.Default);

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(PathToFile), "Read data failed path to file is null or empty");
    }

    /// <summary>
    /// The hash of <paramref name="data"/>: taken at once when it is small, since that costs the frame less than
    /// waiting a frame for the pool would, and on the pool otherwise.
    /// </summary>
    internal static Task<string> HashOnPoolIfLarge(byte[] data) =>
        data.Length < LargeForAFrame ? Task.FromResult(HashOrEmpty(data)) : WorkerPool.Run(() => HashOrEmpty(data));

    // The comparison is exact: only the upper-case form can match.
    internal static string HashOrEmpty(byte[] data)
    {
        try
        {
            return MD5Helper.Bytes2MD5(data);
        }
        catch (Exception)
        {
            return "";
        }
    }

    internal static string FileHashOrEmpty(string path)
    {
        try
        {
            return MD5Helper.File2MD5(path);
        }
        catch (Exception)
        {
            return "";
        }
    }
}
