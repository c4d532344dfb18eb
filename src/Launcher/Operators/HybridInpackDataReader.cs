using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>Reads a file of the app package, through a web reader over its path in the package-asset folder.</summary>
internal sealed class HybridInpackDataReader(string relativePath, string dataMD5, int retryCount, float timeout, bool checkInput)
    : HybridDataReader(AppPaths.PackageAssetsPath + "/" + relativePath, dataMD5, retryCount, timeout, checkInput)
{
    /// <summary>The file's path relative to the package-asset folder.</summary>
    public string RelativePath { get; } = relativePath ?? "";

    public override string LogTag => "HybridInpackDataReader " + RelativePath;

    protected override IEnumerator DoLoadFile()
    {
        // Only the time left before this reader's deadline, so the inner read never outlives it.
        var left = Deadline - Clock.RealTimeSinceStartup;
        if (left <= 0)
            yield break;
        var inner = new HybridWebDataReader(PathToFile, DataMD5, 1, left, CheckInput);
        yield return inner.Operation();
        if (inner.Success)
        {
            Data = inner.Data;
            // The inner reader checked the same hash already.
            LoadedDataHash = DataMD5.Length > 0 ? DataMD5 : null;
        }
    }
}
