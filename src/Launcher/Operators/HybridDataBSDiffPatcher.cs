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

    /// <summary>Called on the pool with the patched bytes as soon as they are made, before they are checked.</summary>
    internal Action<byte[]>? OnResult { get; init; }

    public override string LogTag => "HybridDataBSDiffPatcher";

    /// <summary>
    /// Starts on the pool the work a patcher built later with this patch, hash check and cap would do on an input;
    /// that patcher's first attempt takes it, <paramref name="then"/> standing for its <see cref="OnResult"/>,
    /// instead of starting it again. Called, on any thread, with each input once it is made; work no patcher
    /// takes goes with its input.
    /// </summary>
    internal static Action<byte[]> WorkAhead(byte[] patch, string? outputHash, long maxResultLength, Action<byte[]>? then = null)
    {
        var terms = new Terms(patch, !string.IsNullOrEmpty(outputHash), maxResultLength);
        return input => _ahead.Put(input, terms, Start(input, patch, maxResultLength, terms.Hashed, then));
    }

    private static readonly WorkAheadTable<Terms, Run> _ahead = new();

    /// <summary>What the work depends on besides the input; the patch is the very array, not equal bytes.</summary>
    private readonly record struct Terms(byte[] Patch, bool Hashed, long MaxResultLength);

    /// <summary>One attempt's work: the patch applied into the stream, then the result and its hash taken.</summary>
    private sealed record Run(CancellationTokenSource Cancel, MemoryStream Output, Task Apply, Task<(byte[]? Result, string Hash)> Finished);

    private static Run Start(byte[] input, byte[] patch, long cap, bool checkHash, Action<byte[]>? onResult)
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
            StartAhead(onResult, result);
            return (result, checkHash ? HybridDataReader.HashOrEmpty(result) : "");
        }, TaskScheduler.Default);
        return new Run(cancel, output, apply, finished);
    }

    protected override IEnumerator OperationAction()
    {
        try
        {
            Task<(byte[]? Result, string Hash)>? finished = null;
            try
            {
                var (input, patch, checkHash) = (_input!, _patch!, _outputHash.Length > 0);
                var run = _ahead.Take(input, new Terms(patch, checkHash, MaxResultLength))
                    ?? Start(input, patch, MaxResultLength, checkHash, OnResult);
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
                yield break;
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
