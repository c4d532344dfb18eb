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

    /// <summary>The last attempt downloaded the expected bytes, but they did not decrypt.</summary>
    public bool Undecryptable { get; private set; }

    public override string LogTag => "HybridFetchAndDecrypt";

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(string.IsNullOrEmpty(Url), "Read data failed path to file is null or empty");
    }

    protected override IEnumerator OperationAction()
    {
        Undecryptable = false;
        var reader = new HybridWebDataReader(Url, ExpectedHash, 1, Timeout, CheckInput) { ExpectedLength = ExpectedLength };
        yield return reader.Operation();
        var downloaded = reader.Success ? reader.Data : null;
        if (downloaded is null || downloaded.Length == 0 || (ExpectedLength >= 0 && downloaded.Length != ExpectedLength))
            yield break;

        var cryptor = new HybridDataCryptor(false, downloaded, "", 1, Timeout, CheckInput);
        yield return cryptor.Operation();
        if (cryptor.Success && cryptor.Result is { Length: > 0 } plain)
        {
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
