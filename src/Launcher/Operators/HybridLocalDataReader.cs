using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Reads a whole local file on a pool task.</summary>
internal sealed class HybridLocalDataReader(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput)
    : HybridDataReader(pathToFile, dataMD5, retryCount, timeout, checkInput)
{
    public override string LogTag => "HybridLocalDataReader " + PathToFile;

    /// <summary>Called on the pool with the bytes as soon as they are read, before they are checked.</summary>
    internal Action<byte[]>? OnRead { get; init; }

    protected override IEnumerator DoLoadFile()
    {
        var (path, onRead) = (PathToFile, OnRead);
        var task = WorkerPool.Run(() =>
        {
            var bytes = File.ReadAllBytes(path);
            StartAhead(onRead, bytes);
            return bytes;
        });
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
