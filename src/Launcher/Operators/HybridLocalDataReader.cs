using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Reads a whole local file on a pool task.</summary>
internal sealed class HybridLocalDataReader(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput)
    : HybridDataReader(pathToFile, dataMD5, retryCount, timeout, checkInput)
{
    public override string LogTag => "HybridLocalDataReader " + PathToFile;

    protected override IEnumerator DoLoadFile()
    {
        var path = PathToFile;
        var task = WorkerPool.Run(() => File.ReadAllBytes(path));
        var hash = HashWhenChecked(task);
        // A read that finishes after the deadline is never taken.
        var wait = WaitForPool(task, hash);
        yield return wait;
        if (wait.InTime)
        {
            Data = task.Result;
            LoadedDataHash = hash.Result;
        }
        SafeDispose(task);
    }
}
