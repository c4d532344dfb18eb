using System.Collections;
using System.Security.Cryptography;
using Zemba.Engine;
using ZembaBuild;

namespace ZembaHybrid;

/// <summary>
/// Encrypts or decrypts the hot-update files: AES-256-CBC with PKCS#7 under the package's one key and fixed IV,
/// bare cipher text without a header. The fixed IV makes encryption deterministic, which the content servers rely
/// on: a client that patches and re-encrypts the blob gets the very bytes whose hash the manifest lists.
/// </summary>
public sealed class HybridDataCryptor : HybridDataOperator
{
    private Aes? _alg;
    private ICryptoTransform? _cryptor;
    private MemoryStream? _msInput;
    private MemoryStream? _msOutput;
    private CryptoStream? _csCrypt;
    private Task? _task;
    private readonly string _resultHash;

    /// <param name="resultHash">The expected <see cref="MD5Helper"/> hash of the result; empty for no check.</param>
    public HybridDataCryptor(bool isEncrypt, byte[]? source, string? resultHash, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        IsEncrypt = isEncrypt;
        Source = source;
        _resultHash = resultHash ?? "";
    }

    // Read from the package settings, which checked their sizes when loaded; never logged.
    private static byte[] _KEY => PackageSettings.Current.HotUpdateKey;

    private static byte[] _IV => PackageSettings.Current.HotUpdateIv;

    public bool IsEncrypt { get; }

    public byte[]? Source { get; }

    /// <summary>The transformed bytes; set only by a completed transformation.</summary>
    public byte[]? Result { get; private set; }

    public override string LogTag => "HybridDataCryptor";

    /// <summary>Does the whole transformation on the calling thread and ends the operator; no input or hash check.</summary>
    public void SynchronousOperation()
    {
        try
        {
            var source = Source ?? throw new ArgumentNullException(nameof(Source));
            SetUp();
            if (IsEncrypt)
            {
                _csCrypt!.Write(source, 0, source.Length);
                _csCrypt.FlushFinalBlock();
            }
            else
            {
                _csCrypt!.CopyTo(_msOutput!);
            }
            Result = OutputBytes();
            Succeed();
        }
        catch (Exception e)
        {
            Fail("Faile: " + e.Message);
        }
        finally
        {
            Release();
        }
    }

    protected override IEnumerator OperationAction()
    {
        try
        {
            try
            {
                SetUp();
                var (crypt, source, output) = (_csCrypt!, Source!, _msOutput!);
                _task = IsEncrypt
                    ? WorkerPool.Run(() => crypt.Write(source, 0, source.Length))
                    : WorkerPool.Run(() => crypt.CopyTo(output));
            }
            catch (Exception)
            {
                // Released below; no task means the failure just after.
            }
            if (_task is null)
            {
                CheckFail(true, "Crypt failed create task failed");
                yield break;
            }

            var task = _task;
            yield return new WaitUntil(() => task.IsCompleted || IsPastDeadline);
            // A task that failed (bad padding) or ran past the deadline ends the attempt without a text.
            if (!task.IsCompletedSuccessfully)
                yield break;
            if (IsEncrypt)
                _csCrypt!.FlushFinalBlock();
            Result = OutputBytes();
            if (_resultHash.Length == 0)
            {
                Succeed();
                yield break;
            }
            var hash = HybridDataReader.HashOrEmpty(Result);
            if (hash == _resultHash)
                Succeed();
            else
                Fail("Crypt result hash not match target=" + _resultHash + " result=" + hash);
        }
        finally
        {
            Release();
        }
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(Source is null || Source.Length == 0, "Crypt failed source is null or empty");
    }

    private void SetUp()
    {
        _alg = Aes.Create();
        _alg.Mode = CipherMode.CBC;
        _alg.Padding = PaddingMode.PKCS7;
        _alg.Key = _KEY;
        _alg.IV = _IV;
        var source = Source!;
        // Sized once for the whole output (padding adds at most a block), so it is never regrown.
        _msOutput = new MemoryStream(IsEncrypt ? source.Length + 16 : source.Length);
        if (IsEncrypt)
        {
            _cryptor = _alg.CreateEncryptor();
            _csCrypt = new CryptoStream(_msOutput, _cryptor, CryptoStreamMode.Write, leaveOpen: true);
        }
        else
        {
            _cryptor = _alg.CreateDecryptor();
            _msInput = new MemoryStream(source, writable: false);
            _csCrypt = new CryptoStream(_msInput, _cryptor, CryptoStreamMode.Read, leaveOpen: true);
        }
    }

    private byte[] OutputBytes() => _msOutput!.ToArray();

    private void Release()
    {
        SafeDispose(_task);
        var crypt = _csCrypt;
        SafeDispose(crypt, () => crypt!.Close());
        SafeDispose(_msInput);
        SafeDispose(_msOutput);
        SafeDispose(_cryptor);
        SafeDispose(_alg);
        _task = null;
        _csCrypt = null;
        _msInput = null;
        _msOutput = null;
        _cryptor = null;
        _alg = null;
    }
}
