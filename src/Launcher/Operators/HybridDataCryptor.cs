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

    /// <summary>
    /// Starts on the pool the work a cryptor built later with these arguments would do on a source; that
    /// cryptor's first attempt takes it instead of starting it again, so the result does not wait for a frame
    /// between the step that made the source and this one. Built on the main thread, which owns the package
    /// settings; called, on any thread, with each source once it is made. <paramref name="then"/> gets the result
    /// as soon as it is made, for the work after this one. Nothing is taken before the cryptor exists, and work
    /// no cryptor takes goes with its source.
    /// </summary>
    internal static Action<byte[]> WorkAhead(bool isEncrypt, string? resultHash, Action<byte[]>? then = null)
    {
        var (key, iv, terms) = (_KEY, _IV, new Terms(isEncrypt, !string.IsNullOrEmpty(resultHash)));
        return source =>
        {
            var transform = WorkerPool.Run(() =>
            {
                byte[] result;
                using (var alg = AesCbc.Create(key, iv))
                    result = Transform(alg, isEncrypt, source, iv);
                StartAhead(then, result);
                return result;
            });
            _ahead.Put(source, terms, new Work(transform, HashAfter(transform, terms.Hashed)));
        };
    }

    private static readonly WorkAheadTable<Terms, Work> _ahead = new();

    private readonly record struct Terms(bool IsEncrypt, bool Hashed);

    private sealed record Work(Task<byte[]> Transform, Task<string> Hash);

    // In one piece, the final block included: through a stream, a large blob would be copied twice more.
    private static byte[] Transform(Aes alg, bool encrypt, byte[] source, byte[] iv) =>
        encrypt ? CbcOneShot.Encrypt(alg, source, iv) : CbcOneShot.Decrypt(alg, source, iv);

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
                if (_ahead.Take(source, new Terms(encrypt, checkHash)) is { } ahead)
                {
                    (_task, hashed) = (ahead.Transform, ahead.Hash);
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
                yield break;
            Result = task.Result;
            var hash = hashed.Result;
            if (_resultHash.Length == 0)
            {
                Succeed();
                yield break;
            }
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
