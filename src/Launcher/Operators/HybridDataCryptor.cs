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
    private const int BlockBytes = 16;

    // Read from the package settings, which checked their sizes when loaded; never logged.
    private static byte[] _KEY => PackageSettings.Current.HotUpdateKey;

    private static byte[] _IV => PackageSettings.Current.HotUpdateIv;

    // Public fields, as the game binds to them.
    public readonly bool IsEncrypt;

    public readonly byte[]? Source;

    /// <summary>The transformed bytes; set only by a completed transformation.</summary>
    public byte[]? Result;

    private Aes? _alg;
    private Task<byte[]>? _task;
    private readonly string _resultHash;

    /// <param name="resultHash">The expected <see cref="MD5Helper"/> hash of the result; empty for no check.</param>
    public HybridDataCryptor(bool isEncrypt, byte[]? source, string? resultHash, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        IsEncrypt = isEncrypt;
        Source = source;
        _resultHash = resultHash ?? "";
    }

    public override string LogTag => "HybridDataCryptor";

    /// <summary>Does the whole transformation on the calling thread and ends the operator; no input or hash check.</summary>
    public void SynchronousOperation()
    {
        try
        {
            var source = Source ?? throw new ArgumentNullException(nameof(Source));
            SetUp();
            Result = Transform(_alg!, IsEncrypt, source, _IV);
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

    /// <summary>The cipher stage of the blob's road, which the first attempt takes when it is this very work.</summary>
    internal BlobPipeline.Stage? Ahead { get; init; }

    /// <summary>Below this many bytes the cipher costs the main thread less than a frame's wait for the pool.</summary>
    internal const int SmallForTheMainThread = 64 << 10;

    // In one piece, the final block included: through a stream, a large blob would be copied twice more.
    private static byte[] Transform(Aes alg, bool encrypt, byte[] source, byte[] iv) =>
        encrypt ? CbcOneShot.Encrypt(alg, source, iv) : CbcOneShot.Decrypt(alg, source, iv);

    // Done here, failing as the pool's task would (bad padding fails the attempt, not the operator).
    private static Task<byte[]> Done(Aes alg, bool encrypt, byte[] source, byte[] iv)
    {
        try
        {
            return Task.FromResult(Transform(alg, encrypt, source, iv));
        }
        catch (CryptographicException e)
        {
            return Task.FromException<byte[]>(e);
        }
    }

    // The hash of a large result takes longer than a frame, so it is taken on the pool as well.
    private static Task<string> HashAfter(Task<byte[]> transform, bool checkHash) =>
        transform.ContinueWith(
            done => done.IsCompletedSuccessfully && checkHash ? HybridDataReader.HashOrEmpty(done.Result) : "",
            TaskScheduler.Default);

    protected override IEnumerator OperationAction()
    {
        try
        {
            Task<string>? hashed = null;
            try
            {
                var (source, encrypt, checkHash) = (Source!, IsEncrypt, _resultHash.Length > 0);
                if (Ahead?.TakeFor(new BlobPipeline.CipherTerms(encrypt, _resultHash), source) is { } ahead)
                {
                    // Mapped where the stage ends, so that a stage that has ended is taken in this frame.
                    _task = ahead.ContinueWith(done => done.Result?.Bytes ?? throw new OperationCanceledException(),
                        CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                    hashed = ahead.ContinueWith(done => done.IsCompletedSuccessfully ? done.Result?.Hash ?? "" : "",
                        CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                }
                else if (source.Length < SmallForTheMainThread)
                {
                    // Less work than a frame's wait for the pool would cost.
                    SetUp();
                    _task = Done(_alg!, encrypt, source, _IV);
                    hashed = Task.FromResult(checkHash && _task.IsCompletedSuccessfully ? HybridDataReader.HashOrEmpty(_task.Result) : "");
                }
                else
                {
                    SetUp();
                    var (alg, iv) = (_alg!, _IV);
                    _task = WorkerPool.Run(() => Transform(alg, encrypt, source, iv));
                    hashed = HashAfter(_task, checkHash);
                }
            }
            catch (Exception)
            {
                // Released below; no task means the failure just after.
            }
            if (_task is null || hashed is null)
            {
                CheckFail(true, "Crypt failed create task failed");
                yield break;
            }

            var task = _task;
            var wait = WaitForPool(task, hashed);
            if (wait.KeepWaiting)
                yield return wait;
            // A task that failed (bad padding) or ran past the deadline ends the attempt without a text.
            if (!wait.InTime)
            {
                Ahead?.GiveUp();
                yield break;
            }
            Result = task.Result;
            var hash = hashed.Result;
            if (_resultHash.Length == 0)
            {
                Succeed();
                yield break;
            }
            if (hash == _resultHash)
            {
                Succeed();
            }
            else
            {
                Ahead?.GiveUp();
                Fail("Crypt result hash not match target=" + _resultHash + " result=" + hash);
            }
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
        _alg = AesCbc.Create(_KEY, _IV);
    }

    private void Release()
    {
        SafeDispose(_task);
        SafeDispose(_alg);
        _task = null;
        _alg = null;
    }
}
