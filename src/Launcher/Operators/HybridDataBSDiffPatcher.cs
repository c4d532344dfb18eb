using System.Collections;
using Zemba.Engine;
using ZembaHot;

namespace ZembaHybrid;

/// <summary>Applies a bsdiff 4 patch to bytes on a pool task, optionally checking the hash of the result.</summary>
// The token and the result stream live for one attempt and are released by Release when it ends.
#pragma warning disable CA1001
internal sealed class HybridDataBSDiffPatcher : HybridDataOperator
#pragma warning restore CA1001
{
    private readonly string _outputHash;
    private readonly byte[]? _input;
    private readonly byte[]? _patch;
    private Task? _task;
    private MemoryStream? _resultStream;
    private CancellationTokenSource? _cancel;

    public HybridDataBSDiffPatcher(byte[]? input, byte[]? patch, string? outputHash, int retryCount, float timeout, bool checkInput)
        : base(retryCount, timeout, checkInput)
    {
        _input = input;
        _patch = patch;
        _outputHash = outputHash ?? "";
    }

    /// <summary>The patched bytes.</summary>
    public byte[]? Result { get; private set; }

    /// <summary>
    /// The longest result the caller accepts (the manifest's plain length); a patch that claims more is corrupt.
    /// Negative for no cap.
    /// </summary>
    public long MaxResultLength { get; init; } = -1;

    /// <summary>The patch stage of the blob's road, which the first attempt takes when it is this very work.</summary>
    internal BlobPipeline.Stage? Ahead { get; init; }

    public override string LogTag => "HybridDataBSDiffPatcher";

    /// <summary>One attempt's work: the patch applied into the stream, then the result and its hash taken.</summary>
    private sealed record Run(CancellationTokenSource Cancel, MemoryStream Output, Task Apply, Task<(byte[]? Result, string Hash)> Finished);

    private static Run Start(byte[] input, byte[] patch, long cap, bool checkHash)
    {
        var cancel = new CancellationTokenSource();
        var output = new MemoryStream();
        var token = cancel.Token;
        var apply = WorkerPool.Run(() =>
        {
            // Sized on the pool, so that a large result is not regrown: by the new size in the patch's header, but
            // never past the bytes in hand, since the header is only a claim. A longer result grows as it is decoded.
            output.Capacity = InitialCapacity(input, patch, cap);
            Apply(input, patch, output, cap, token);
        });
        // The result and its hash take longer than a frame for a large blob, so they are taken on the pool too.
        var finished = apply.ContinueWith<(byte[]?, string)>(done =>
        {
            if (!done.IsCompletedSuccessfully || output.Length == 0)
                return (null, "");
            var result = ResultBytes(output);
            return (result, checkHash ? HybridDataReader.HashOrEmpty(result) : "");
        }, TaskScheduler.Default);
        return new Run(cancel, output, apply, finished);
    }

    // The road's patch stage as one attempt's work; the road's own cancel stops it.
    private static Run FromRoad(Task<BlobPipeline.Output?> ahead) =>
        new(new CancellationTokenSource(), new MemoryStream(0), ahead,
            ahead.ContinueWith<(byte[]?, string)>(done => done.IsCompletedSuccessfully && done.Result is { } made ? (made.Bytes, "") : (null, ""),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));

    protected override IEnumerator OperationAction()
    {
        try
        {
            Task<(byte[]? Result, string Hash)>? finished = null;
            try
            {
                var (input, patch, checkHash) = (_input!, _patch!, _outputHash.Length > 0);
                var ahead = checkHash ? null : Ahead?.TakeFor(new BlobPipeline.PatchStageTerms(patch, MaxResultLength), input);
                var run = ahead is not null ? FromRoad(ahead) : Start(input, patch, MaxResultLength, checkHash);
                (_cancel, _resultStream, _task, finished) = (run.Cancel, run.Output, run.Apply, run.Finished);
            }
            catch (Exception)
            {
                // Released below; no task means the failure just after.
            }
            if (_task is null || finished is null)
            {
                CheckFail(true, "Failed to patch, create task failed");
                yield break;
            }

            var wait = WaitForPool(_task, finished);
            if (wait.KeepWaiting)
                yield return wait;
            // A corrupt patch, an empty result or a run past the deadline ends the attempt without a text.
            if (!wait.InTime || !finished.IsCompletedSuccessfully || finished.Result.Result is not { } result)
            {
                Ahead?.GiveUp();
                yield break;
            }
            Result = result;
            if (_outputHash.Length == 0)
            {
                Succeed();
                yield break;
            }
            var hash = finished.Result.Hash;
            if (hash == _outputHash)
                Succeed();
            else
                Fail("Batch failed, hash not match result=" + hash + " target=" + _outputHash);
        }
        finally
        {
            Release();
        }
    }

    protected override void DoCheckInput()
    {
        base.DoCheckInput();
        CheckFail(_input is null || _input.Length == 0, "Failed to patch, input not valid");
        CheckFail(_patch is null || _patch.Length == 0, "Failed to patch, patch not valid");
    }

    internal static int InitialCapacity(byte[] input, byte[] patch, long cap)
    {
        const int newSizeOffset = 24;
        if (cap <= 0 || patch.Length < newSizeOffset + 8)
            return 0;
        var newSize = BSDiffPatch.ReadInt64(patch, newSizeOffset);
        var inHand = (long)input.Length + patch.Length;
        return newSize > 0 ? (int)Math.Min(Math.Min(Math.Min(newSize, cap), inHand), Array.MaxLength) : 0;
    }

    /// <summary>The patched bytes of <paramref name="input"/>, in a result that grows with what is decoded.</summary>
    internal static byte[] ApplyToBytes(byte[] input, byte[] patch, long cap, CancellationToken token)
    {
        using var output = new MemoryStream(InitialCapacity(input, patch, cap));
        Apply(input, patch, output, cap, token);
        return ResultBytes(output);
    }

    private static void Apply(byte[] input, byte[] patch, MemoryStream output, long cap, CancellationToken token)
    {
        using var old = new MemoryStream(input, writable: false);
        BSDiffPatch.Apply(old, () => new MemoryStream(patch, writable: false), output, cap, token);
    }

    // A stream filled to exactly its capacity hands over its buffer instead of a second copy of the result.
    private static byte[] ResultBytes(MemoryStream stream)
    {
        var buffer = stream.GetBuffer();
        return buffer.Length == stream.Length ? buffer : stream.ToArray();
    }

    private void Release()
    {
        // Stops a task abandoned at the deadline; it then fails on the released stream or the token.
        SafeDispose(_cancel, _cancel is null ? null : _cancel.Cancel);
        SafeDispose(_task);
        var stream = _resultStream;
        SafeDispose(stream, () =>
        {
            stream!.Flush();
            stream.Close();
        });
        _task = null;
        _resultStream = null;
        _cancel = null;
    }
}
