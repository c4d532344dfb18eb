using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// Copies a package file into the persistent data folder through a temporary file, which then replaces the target
/// in one move. What an attempt has read or written is kept for the next one.
/// </summary>
internal sealed class HybridDataMover : HybridDataOperator
{
    private const string TempSuffix = "@temp@";

    /// <summary>Copies the package file at <paramref name="relativePath"/> to the same relative path in the persistent data folder.</summary>
    public HybridDataMover(string relativePath, string dataMD5, int retryCount, float timeout, bool checkInput)
        : this(relativePath, relativePath, dataMD5, retryCount, timeout, checkInput)
    {
    }

    public HybridDataMover(string inpackRelative, string localRelative, string dataMD5, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        InpackRelativePath = inpackRelative ?? "";
        DataMD5 = dataMD5 ?? "";
        InpackPath = AppPaths.PackageAssetsPath + "/" + InpackRelativePath;
        LocalPath = AppPaths.PersistentDataPath + "/" + localRelative;
        LocalTempPath = LocalPath + TempSuffix;
    }

    public string InpackRelativePath { get; }

    /// <summary>The expected hash of the package file; empty means no check.</summary>
    public string DataMD5 { get; }

    public string InpackPath { get; }

    public string LocalPath { get; }

    public string LocalTempPath { get; }

    /// <summary>The package file's bytes, once read.</summary>
    public byte[]? Data { get; private set; }

    public bool WroteToTemp { get; private set; }

    public override string LogTag => "HybridDataMover " + InpackRelativePath;

    protected override IEnumerator OperationAction()
    {
        if (Data is null)
        {
            var reader = new HybridInpackDataReader(InpackRelativePath, DataMD5, 1, Timeout, CheckInput);
            yield return reader.Operation();
            if (reader.Success)
                Data = reader.Data;
        }
        if (Data is not null && !WroteToTemp)
        {
            // The reader matched the bytes to the expected hash already; the writer need not take it again.
            var writer = new HybridDataWriter(LocalTempPath, Data, 1, Timeout, CheckInput) { KnownDataMD5 = DataMD5.Length > 0 ? DataMD5 : null };
            yield return writer.Operation();
            WroteToTemp = writer.Success;
        }
        if (!WroteToTemp)
            yield break;
        try
        {
            // One move with overwrite: the target is never missing between the old and the new file.
            File.Move(LocalTempPath, LocalPath, overwrite: true);
            Succeed();
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(InpackRelativePath), "Save to " + InpackRelativePath + " failed localPath is null or empty");
    }
}
