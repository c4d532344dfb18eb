using System.Collections;

namespace ZembaHybrid;

/// <summary>
/// Downloads one hot-update file and decrypts it, as one unit: a download whose bytes do not decrypt is
/// downloaded again by the next attempt, never decrypted again as it was.
/// </summary>
internal sealed class HybridFetchAndDecrypt : HybridDataOperator
{
    public HybridFetchAndDecrypt(string url, string expectedHash, int expectedLength, int retryCount, float timeout)
        : base(retryCount, timeout, true)
    {
        Url = url;
        ExpectedHash = expectedHash;
        ExpectedLength = expectedLength;
    }

    public string Url { get; }

    /// <summary>MD5 of the downloaded (encrypted) bytes; empty for no check.</summary>
    public string ExpectedHash { get; }

    /// <summary>Length of the downloaded bytes; below 0 for no check.</summary>
    public int ExpectedLength { get; }

    /// <summary>The bytes as downloaded, kept once they decrypt.</summary>
    public byte[]? Downloaded { get; private set; }

    public byte[]? Plain { get; private set; }

    /// <summary>The plain bytes are read as a manifest, into <see cref="Manifest"/>, before the operator succeeds.</summary>
    public bool ReadsManifest { get; init; }

    /// <summary>The plain bytes read as a manifest, when <see cref="ReadsManifest"/> asks and they are one.</summary>
    public HybridManifest? Manifest { get; private set; }

    /// <summary>The last attempt downloaded the expected bytes, but they did not decrypt.</summary>
    public bool Undecryptable { get; private set; }

    /// <summary>The most bytes a download of no expected length may bring; see <see cref="HybridWebDataReader.MaxLength"/>.</summary>
    public long MaxLength { get; init; }

    public override string LogTag => "HybridFetchAndDecrypt";

    // Read in well under a millisecond, however its items are laid out.
    private const int SmallManifestBytes = 16 << 10;

    // Each inner step gets only the time left before this operator's deadline, so no attempt outlives it.
    private float TimeLeft => Deadline - Zemba.Engine.Clock.RealTimeSinceStartup;

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(Url), "Read data failed path to file is null or empty");
    }

    protected override IEnumerator OperationAction()
    {
        Undecryptable = false;
        if (TimeLeft <= 0)
            yield break;
        var reader = new HybridWebDataReader(Url, ExpectedHash, 1, TimeLeft, CheckInput) { ExpectedLength = ExpectedLength, MaxLength = MaxLength };
        yield return reader.Operation();
        if (reader.BodyTooLong)
        {
            Fail(reader.Error);
            yield break;
        }
        var downloaded = reader.Success ? reader.Data : null;
        if (downloaded is null || downloaded.Length == 0 || (ExpectedLength >= 0 && downloaded.Length != ExpectedLength) || TimeLeft <= 0)
            yield break;

        var cryptor = new HybridDataCryptor(false, downloaded, "", 1, TimeLeft, CheckInput);
        yield return cryptor.Operation();
        if (cryptor.Success && cryptor.Result is { Length: > 0 } plain)
        {
            if (ReadsManifest)
            {
                // A long manifest takes longer than a frame to read, so it is read on the pool; a short one here.
                var reading = plain.Length < SmallManifestBytes
                    ? Task.FromResult(BlobPipeline.ReadManifest(plain))
                    : Zemba.Engine.WorkerPool.Run(() => BlobPipeline.ReadManifest(plain));
                yield return WaitFor(reading);
                Manifest = reading.IsCompletedSuccessfully ? reading.Result : null;
            }
            Downloaded = downloaded;
            Plain = plain;
            Succeed();
        }
        else
        {
            Undecryptable = true;
        }
    }
}
