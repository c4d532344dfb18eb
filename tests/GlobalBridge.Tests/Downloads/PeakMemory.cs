namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>
/// Watches managed memory while a piece of work runs: the heap's size sampled every millisecond on a thread of
/// its own, and the bytes allocated by the whole process. Run it only where no other test runs alongside.
/// </summary>
internal sealed class PeakMemory : IDisposable
{
    private readonly long _heapBefore;
    private readonly long _allocatedBefore;
    private readonly Thread _sampler;
    private volatile bool _stop;
    private long _heapPeak;

    private PeakMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _heapBefore = GC.GetTotalMemory(forceFullCollection: false);
        _heapPeak = _heapBefore;
        _allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        _sampler = new Thread(Sample) { IsBackground = true, Name = "peak memory" };
        _sampler.Start();
    }

    public static PeakMemory Start() => new();

    /// <summary>The largest heap seen above the heap at the start.</summary>
    public long HeapPeakBytes { get; private set; }

    /// <summary>Everything allocated meanwhile, garbage included: an upper bound of the peak.</summary>
    public long AllocatedBytes { get; private set; }

    public void Dispose()
    {
        if (_stop)
            return;
        _stop = true;
        _sampler.Join();
        AllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - _allocatedBefore;
        HeapPeakBytes = Math.Max(Interlocked.Read(ref _heapPeak), GC.GetTotalMemory(false)) - _heapBefore;
    }

    public string Report(string what, long capBytes) =>
        $"{what}: heap peak {Mebibytes(HeapPeakBytes)} MiB and {Mebibytes(AllocatedBytes)} MiB allocated above the start, cap {Mebibytes(capBytes)} MiB";

    private static string Mebibytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private void Sample()
    {
        while (!_stop)
        {
            var heap = GC.GetTotalMemory(false);
            if (heap > Interlocked.Read(ref _heapPeak))
                Interlocked.Exchange(ref _heapPeak, heap);
            Thread.Sleep(1);
        }
    }
}
