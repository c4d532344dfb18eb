using System.Collections;

namespace ZembaHybrid;

/// <summary>
/// Stores bytes at a path through a temporary file beside it: the writer checks the temporary file's hash on
/// disk, then one move replaces the target. A crash at any moment leaves either the old file or the new one.
/// </summary>
internal sealed class HybridDataStore : HybridDataOperator
{
    public const string TemporarySuffix = "@new@";

    private bool _wroteTemporary;

    public HybridDataStore(string localPath, byte[]? data, int retryCount, float timeout)
        : base(retryCount, timeout, true)
    {
        LocalPath = localPath;
        Data = data;
    }

    public string LocalPath { get; }

    public byte[]? Data { get; }

    /// <summary>The hash of <see cref="Data"/> when the caller has already checked it; null to take it here.</summary>
    public string? KnownDataMD5 { get; init; }

    public string TemporaryPath => LocalPath + TemporarySuffix;

    public override string LogTag => "HybridDataStore " + LocalPath;

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(LocalPath), "Save to " + LocalPath + " failed localPath is null or empty");
        CheckFail(Data is null || Data.Length == 0, "Save to " + LocalPath + " failed data is null or empty");
    }

    protected override IEnumerator OperationAction()
    {
        if (!_wroteTemporary)
        {
            var writer = new HybridDataWriter(TemporaryPath, Data, 1, Timeout, CheckInput) { KnownDataMD5 = KnownDataMD5 };
            yield return writer.Operation();
            _wroteTemporary = writer.Success;
            if (!_wroteTemporary)
                yield break;
        }
        try
        {
            File.Move(TemporaryPath, LocalPath, overwrite: true);
            Succeed();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A whole temporary file is moved again by the next attempt; a lost one is written again.
            _wroteTemporary = File.Exists(TemporaryPath);
        }
    }
}
