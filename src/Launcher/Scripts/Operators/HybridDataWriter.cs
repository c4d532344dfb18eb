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
    public HybridDataWriter(string localPath, byte[]? data, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        LocalPath = localPath ?? "";
        Data = data;
        DataMD5 = data is null ? "" : HybridDataReader.HashOrEmpty(data);
    }

    public string LocalPath { get; }

    public byte[]? Data { get; }

    /// <summary>The hash of <see cref="Data"/>; empty when there is none.</summary>
    public string DataMD5 { get; }

    public override string LogTag => "HybridDataWriter " + LocalPath;

    protected override IEnumerator OperationAction()
    {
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
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(LocalPath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var (path, data) = (LocalPath, Data);
            task = WorkerPool.Run(() => File.WriteAllBytes(path, data!));
        }
        catch (Exception)
        {
            // No folder or no task: a failed attempt like any other failed write.
            yield break;
        }

        yield return new WaitUntil(() => task.IsCompleted || IsPastDeadline);
        if (task.IsCompletedSuccessfully && DataMD5.Length > 0 && HybridDataReader.FileHashOrEmpty(LocalPath) == DataMD5)
            Succeed();
        SafeDispose(task);
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(LocalPath), "Save to " + LocalPath + " failed localPath is null or empty");
        CheckFail(Data is null || Data.Length == 0, "Save to " + LocalPath + " failed data is null or empty");
        CheckFail(DataMD5.Length == 0, string.Format(
            CultureInfo.InvariantCulture, "Save to {0} failed data md5 is invalid data length = {1}", LocalPath, Data?.Length ?? 0));
    }
}
