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

    public override string LogTag => "HybridDataBSDiffPatcher";

    protected override IEnumerator OperationAction()
    {
        try
        {
            Task<(byte[]? Result, string Hash)>? finished = null;
            try
            {
                _cancel = new CancellationTokenSource();
                // Sized once, so the result is not regrown or copied twice: by the new size in the patch's header (the
                // patch's hash was checked), within the caller's cap, which alone is a claim of a downloaded text.
                _resultStream = new MemoryStream(InitialCapacity(_patch!, MaxResultLength));
                var (input, patch, output, cap, token) = (_input!, _patch!, _resultStream, MaxResultLength, _cancel.Token);
                _task = WorkerPool.Run(() => Apply(input, patch, output, cap, token));
                // The result and its hash take longer than a frame for a large blob, so they are taken on the pool too.
                var checkHash = _outputHash.Length > 0;
                finished = _task.ContinueWith<(byte[]?, string)>(apply =>
                {
                    if (!apply.IsCompletedSuccessfully || output.Length == 0)
                        return (null, "");
                    var result = ResultBytes(output);
                    return (result, checkHash ? HybridDataReader.HashOrEmpty(result) : "");
                }, TaskScheduler.Default);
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

    private static int InitialCapacity(byte[] patch, long cap)
    {
        const int newSizeOffset = 24;
        if (cap <= 0 || patch.Length < newSizeOffset + 8)
            return 0;
        var newSize = BSDiffPatch.ReadInt64(patch, newSizeOffset);
        return newSize > 0 ? (int)Math.Min(Math.Min(newSize, cap), Array.MaxLength) : 0;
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
