using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Reads a whole local file on a pool task.</summary>
internal sealed class HybridLocalDataReader(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput)
    : HybridDataReader(pathToFile, dataMD5, retryCount, timeout, checkInput)
{
    public override string LogTag => "HybridLocalDataReader " + PathToFile;

    /// <summary>The read of the blob's road, which the first attempt takes when it is this very read.</summary>
    internal BlobPipeline.Stage? Ahead { get; init; }

    protected override IEnumerator DoLoadFile()
    {
        if (Ahead?.TakeFor(new BlobPipeline.ReadTerms(PathToFile, DataMD5)) is { } ahead)
        {
            var road = WaitForPool(ahead, ahead);
            if (road.KeepWaiting)
                yield return road;
            if (road.InTime && ahead.Result is { } read)
            {
                Data = read.Bytes;
                LoadedDataHash = read.Hash;
            }
            else
            {
                Ahead.GiveUp();
            }
            yield break;
        }

        var path = PathToFile;
        var task = WorkerPool.Run(() => File.ReadAllBytes(path));
        var hash = HashWhenChecked(task);
        // A read that finishes after the deadline is never taken.
        var wait = WaitForPool(task, hash);
        if (wait.KeepWaiting)
            yield return wait;
        if (wait.InTime)
        {
            Data = task.Result;
            LoadedDataHash = hash.Result;
        }
        SafeDispose(task);
    }
}
