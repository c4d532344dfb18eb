using System.Collections;
using Zemba.Engine;

namespace ZembaHybrid;

/// <summary>
/// A web reader that slows its polling while the download runs faster than <see cref="MaxBytesPerSecond"/>.
/// A limit of 0 or less means no limit.
/// </summary>
internal sealed class HybridWebDataReaderLimitSpeed(string pathToFile, string dataMD5, int retryCount, float timeout, bool checkInput, int maxBytesPerSecond = 4194304)
    : HybridDataReader(pathToFile, dataMD5, retryCount, timeout, checkInput)
{
    private const float PollsPerSecond = 5f;

    public int MaxBytesPerSecond { get; } = maxBytesPerSecond;

    /// <summary>Seconds of extra wait per byte per second above the limit.</summary>
    public float ExceedBytesToSecond { get; } = maxBytesPerSecond > 0 ? 0.2f / maxBytesPerSecond : 0f;

    public ulong LastDownloadedBytes { get; private set; }

    public override string LogTag => "HybridWebDataReaderLimitSpeed";

    protected override IEnumerator DoLoadFile()
    {
        var request = WebRequest.Get(PathToFile);
        try
        {
            request.Send();
            LastDownloadedBytes = 0;
            // The request has no time-out of its own, so the operator's deadline ends the wait.
            while (!request.IsDone && !IsPastDeadline)
            {
                yield return _WAIT_DELTA;
                var received = (ulong)Math.Max(0, request.BytesReceived);
                var rate = (received - Math.Min(received, LastDownloadedBytes)) * PollsPerSecond;
                LastDownloadedBytes = received;
                if (MaxBytesPerSecond > 0 && rate > MaxBytesPerSecond)
                    yield return new WaitRealSeconds(ExceedBytesToSecond * (rate - MaxBytesPerSecond));
            }
            if (request.IsSuccess)
                Data = request.Bytes;
        }
        finally
        {
            SafeDispose(request, request.Abort);
        }
    }
}
