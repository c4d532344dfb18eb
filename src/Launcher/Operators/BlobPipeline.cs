using ChangeList;
using Zemba.Engine;
using ZembaBuild;

namespace ZembaHybrid;

/// <summary>
/// The stored blob's road on the pool, one stage after another:
/// <list type="number">
/// <item>read the stored file and check its hash;</item>
/// <item>decrypt it (and, for a manifest, read the plain bytes as one);</item>
/// <item>on the patch road: apply the patch, check the new plain length;</item>
/// <item>encrypt the new blob and check its hash and length.</item>
/// </list>
/// A stage starts only from the stage before it, once that stage's result has passed the check its operator
/// makes; a refused result ends the road there. The operators built later on the main thread take each
/// stage's work in their turn (<see cref="Stage.TakeFor"/>), so no stage waits a frame for the one before it.
/// Cancelling, when a taker refuses a result or gives up at its deadline, keeps the stages not yet started
/// from starting and stops a patch under way.
/// </summary>
// The token source has no timer and nothing to release; it lives as long as the road.
#pragma warning disable CA1001
internal sealed class BlobPipeline
#pragma warning restore CA1001
{
    private readonly CancellationTokenSource _cancel = new();

    /// <summary>The stored file's bytes, when their hash is the one expected.</summary>
    public Stage Read { get; }

    /// <summary>The plain bytes of what was read.</summary>
    public Stage Decrypt { get; }

    /// <summary>The patched plain bytes, when they have the new plain length; absent on the load's road.</summary>
    public Stage? Patch { get; }

    /// <summary>The new blob's cipher text and its hash, when both are the expected ones; absent on the load's road.</summary>
    public Stage? Encrypt { get; }

    /// <summary>
    /// The load's road: the stored file, checked against <paramref name="fileHash"/> (empty for none), decrypted;
    /// none without the package's keys.
    /// </summary>
    public static BlobPipeline? ForLoad(string path, string fileHash, bool readManifest = false) =>
        Settled(() => new BlobPipeline(path, fileHash, readManifest, patchTerms: null));

    /// <summary>
    /// The patch road: the stored blob, decrypted, patched to the new plain length, encrypted to the new hash. The
    /// stored blob's stages need no patch, so they run while the patch is fetched; the patch stage starts once
    /// <paramref name="patch"/> gives the plain patch (null: none comes, and the road ends there).
    /// </summary>
    public static BlobPipeline? ForPatch(string path, string fileHash, Task<byte[]?> patch, long newPlainLength, string newHash, long newLength) =>
        Settled(() => new BlobPipeline(path, fileHash, readManifest: false, new PatchTerms(patch, newPlainLength, newHash, newLength)));

    // Without the package's keys there is no road; the operators then do their own work and fail as they would.
    private static BlobPipeline? Settled(Func<BlobPipeline> build)
    {
        try
        {
            return build();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            return null;
        }
    }

    private sealed record PatchTerms(Task<byte[]?> Patch, long NewPlainLength, string NewHash, long NewLength);

    // Built on the main thread, which owns the package settings.
    private BlobPipeline(string path, string fileHash, bool readManifest, PatchTerms? patchTerms)
    {
        var (key, iv, token) = (PackageSettings.Current.HotUpdateKey, PackageSettings.Current.HotUpdateIv, _cancel.Token);

        // 1. The read, and its hash checked: bytes that are not the stored blob go no further.
        Read = Stage.First(this, new ReadTerms(path, fileHash), () =>
        {
            var bytes = File.ReadAllBytes(path);
            var hash = fileHash.Length > 0 ? HybridDataReader.HashOrEmpty(bytes) : null;
            return new Output(bytes, hash, bytes.Length > 0 && (hash is null || hash == fileHash));
        });

        // 2. The decryption, refused when empty; for a manifest, the plain bytes read as one as well.
        Decrypt = Read.Then(new CipherTerms(Encrypt: false, ResultHash: ""), read =>
        {
            var plain = Cipher(key, iv, encrypt: false, read.Bytes);
            var manifest = readManifest && plain.Length > 0 ? ReadManifest(plain) : null;
            return new Output(plain, null, plain.Length > 0) { Manifest = manifest };
        }, token);
        if (patchTerms is null)
            return;

        // 3. The patch, once it has come, refused unless it gives the new plain length; the output grows with
        //    what is decoded.
        var patchSource = patchTerms.Patch;
        object PatchStageTermsNow() =>
            new PatchStageTerms(patchSource.IsCompletedSuccessfully ? patchSource.Result : null, patchTerms.NewPlainLength);
        Patch = Decrypt.Then(PatchStageTermsNow, plain =>
        {
            if (patchTerms.Patch.Result is not { } patch)
                return null;
            var patched = HybridDataBSDiffPatcher.ApplyToBytes(plain.Bytes, patch, patchTerms.NewPlainLength, token);
            return new Output(patched, null, patched.Length == patchTerms.NewPlainLength);
        }, token, patchTerms.Patch);

        // 4. The encryption, refused unless it gives the new blob: its hash and its length.
        Encrypt = Patch.Then(new CipherTerms(Encrypt: true, ResultHash: patchTerms.NewHash), patched =>
        {
            var cipherText = Cipher(key, iv, encrypt: true, patched.Bytes);
            var hash = HybridDataReader.HashOrEmpty(cipherText);
            return new Output(cipherText, hash, hash == patchTerms.NewHash && cipherText.Length == patchTerms.NewLength);
        }, token);
    }

    /// <summary>Starts no further stage and stops a patch under way; what has ended stays ended.</summary>
    public void Cancel()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (AggregateException)
        {
        }
    }

    internal bool IsCancelled => _cancel.IsCancellationRequested;

    // Bytes that are no manifest are no manifest, however the reader fails on them.
    internal static HybridManifest? ReadManifest(byte[] plain)
    {
        try
        {
            return BinarySerializer.ConvertFromBytes<HybridManifest>(plain);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static byte[] Cipher(byte[] key, byte[] iv, bool encrypt, byte[] source)
    {
        using var alg = AesCbc.Create(key, iv);
        return encrypt ? CbcOneShot.Encrypt(alg, source, iv) : CbcOneShot.Decrypt(alg, source, iv);
    }

    /// <summary>
    /// What a stage made: its bytes, their hash when it took one, and whether they pass the check that lets the
    /// next stage start. The operator that takes them makes its own check, as on its own work.
    /// </summary>
    internal sealed record Output(byte[] Bytes, string? Hash, bool Accepted)
    {
        /// <summary>The plain bytes read as a manifest, when the road was asked to and they are one.</summary>
        public HybridManifest? Manifest { get; init; }
    }

    /// <summary>The manifest that the road read from <paramref name="plain"/>, when those are the road's own plain bytes.</summary>
    public HybridManifest? ManifestOf(byte[] plain) =>
        Decrypt.Work.IsCompletedSuccessfully && Decrypt.Work.Result is { } made && ReferenceEquals(made.Bytes, plain) ? made.Manifest : null;

    /// <summary>The terms of the read: the file and the hash it is checked against.</summary>
    internal readonly record struct ReadTerms(string Path, string FileHash);

    /// <summary>The terms of a cipher stage: the direction and the hash the result is checked against (empty for none).</summary>
    internal readonly record struct CipherTerms(bool Encrypt, string ResultHash);

    /// <summary>The terms of the patch stage: the very patch array, and the plain length the result must have.</summary>
    internal readonly record struct PatchStageTerms(byte[]? Patch, long NewPlainLength);

    /// <summary>
    /// One stage's pool work. Its result is null when it never ran: the road was cancelled, or the stage before it
    /// was refused or failed.
    /// </summary>
    internal sealed class Stage
    {
        private readonly BlobPipeline _road;
        private readonly Func<object> _terms;
        private readonly Task<Output?>? _input;
        private int _taken;
        private volatile bool _ran;

        private Stage(BlobPipeline road, Func<object> terms, Task<Output?>? input, Func<Stage, Task<Output?>> start)
        {
            _road = road;
            _terms = terms;
            _input = input;
            Work = start(this);
        }

        public Task<Output?> Work { get; }

        /// <summary>The stage's work ran: the stage before it was accepted, what else it waited for came, and the road was not cancelled.</summary>
        public bool Ran => _ran;

        internal static Stage First(BlobPipeline road, object terms, Func<Output?> work) =>
            new(road, () => terms, null, stage => WorkerPool.Run(() =>
            {
                stage._ran = true;
                return work();
            }));

        internal Stage Then(object terms, Func<Output, Output?> work, CancellationToken token) => Then(() => terms, work, token);

        /// <summary>A stage after this one that needs <paramref name="alsoAfter"/> to have ended as well; its terms are read when it is taken.</summary>
        internal Stage Then(Func<object> terms, Func<Output, Output?> work, CancellationToken token, Task? alsoAfter = null) =>
            new(_road, terms, Work, stage => (alsoAfter is null ? Work : Task.WhenAll(Work, alsoAfter)).ContinueWith(_ =>
            {
                if (token.IsCancellationRequested || !Work.IsCompletedSuccessfully || Work.Result is not { Accepted: true } accepted)
                    return null;
                // A work that gives nothing never began (what it also waited for gave nothing).
                Output? made;
                try
                {
                    made = work(accepted);
                }
                catch (Exception)
                {
                    stage._ran = true;
                    throw;
                }
                stage._ran = made is not null;
                return made;
            }, TaskScheduler.Default));

        /// <summary>
        /// The stage's work, once, for the operator that would do the very same: under the same terms and, after
        /// the first stage, on the very array that the stage before it made and accepted. Null otherwise: that
        /// operator does its own.
        /// </summary>
        public Task<Output?>? TakeFor(object terms, byte[]? input = null)
        {
            if (!_terms().Equals(terms) || _road.IsCancelled)
                return null;
            if (_input is not null && !(input is not null && _input.IsCompletedSuccessfully
                && _input.Result is { Accepted: true } made && ReferenceEquals(made.Bytes, input)))
                return null;
            return Interlocked.Exchange(ref _taken, 1) == 0 ? Work : null;
        }

        /// <summary>The taker refused the result or gave up waiting for it: the road goes no further.</summary>
        public void GiveUp() => _road.Cancel();
    }
}
