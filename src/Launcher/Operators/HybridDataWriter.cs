using System.Collections;
using System.Globalization;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// Writes bytes as the whole content of a file on a pool task. It succeeds only once the file's hash, read back
/// from disk, matches the bytes, so a file that a late, abandoned write spoiled is never taken for good.
/// </summary>
internal sealed class HybridDataWriter : HybridDataOperator
{
    // Taken on the pool for a large blob, which takes longer than a frame to hash.
    private Task<string>? _dataHash;
    private bool _hashChecked;

    public HybridDataWriter(string localPath, byte[]? data, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        LocalPath = localPath ?? "";
        Data = data;
    }

    public string LocalPath { get; }

    public byte[]? Data { get; }

    /// <summary>
    /// The hash of <see cref="Data"/> when the caller has already checked it, so the writer need not take it again.
    /// </summary>
    public string? KnownDataMD5 { get; init; }

    /// <summary>The hash of <see cref="Data"/>; empty when there is none. Read early, it waits for the hash.</summary>
    public string DataMD5 => DataHash.GetAwaiter().GetResult();

    private Task<string> DataHash => _dataHash ??=
        Data is null ? Task.FromResult("") : KnownDataMD5 is { Length: > 0 } known ? Task.FromResult(known) : HybridDataReader.HashOnPoolIfLarge(Data);

    public override string LogTag => "HybridDataWriter " + LocalPath;

    protected override IEnumerator OperationAction()
    {
        if (!_hashChecked)
        {
            // The input check's test of the hash, which is taken on the pool; it still comes before any write.
            yield return WaitFor(DataHash);
            _hashChecked = true;
            if (CheckInput && Data is { Length: > 0 })
            {
                CheckFail(DataMD5.Length == 0, string.Format(
                    CultureInfo.InvariantCulture, "Save to {0} failed data md5 is invalid data length = {1}", LocalPath, Data.Length));
                if (Finish)
                    yield break;
            }
        }

        if (File.Exists(LocalPath))
        {
            try
            {
                File.Delete(LocalPath);
            }
            catch (Exception e)
            {
                Fail("Save to " + LocalPath + " failed could not remove existing: " + e.Message);
                yield break;
            }
        }

        Task task;
        Task<string> readBack;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(LocalPath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var (path, data) = (LocalPath, Data);
            task = WorkerPool.Run(() => File.WriteAllBytes(path, data!));
            readBack = task.ContinueWith(
                write => write.IsCompletedSuccessfully ? HybridDataReader.FileHashOrEmpty(path) : "", TaskScheduler.Default);
        }
        catch (Exception)
        {
            // No folder or no task: a failed attempt like any other failed write.
            yield break;
        }

        var wait = WaitForPool(task, readBack);
        if (wait.KeepWaiting)
            yield return wait;
        if (wait.InTime && DataMD5.Length > 0 && readBack.Result == DataMD5)
            Succeed();
        SafeDispose(task);
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(LocalPath), "Save to " + LocalPath + " failed localPath is null or empty");
        CheckFail(Data is null || Data.Length == 0, "Save to " + LocalPath + " failed data is null or empty");
        // The check of the hash comes with the first attempt, once the hash is taken.
    }
}
