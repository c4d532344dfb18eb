using Microsoft.AspNetCore.Http;

namespace Launcher.Tests.Operators;

/// <summary>A hostile server's body: bytes without end and without a length, until the client goes away.</summary>
internal static class EndlessBody
{
    public static async Task Write(HttpContext context, CancellationToken stopping)
    {
        context.Response.StatusCode = 200;
        var chunk = new byte[64 * 1024];
        using var both = CancellationTokenSource.CreateLinkedTokenSource(stopping, context.RequestAborted);
        try
        {
            while (!both.IsCancellationRequested)
                await context.Response.Body.WriteAsync(chunk, both.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
        }
    }
}

/// <summary>
/// The highest managed heap seen, above the heap when it started, sampled on a thread of its own until disposed.
/// </summary>
internal sealed class ManagedMemoryPeak : IDisposable
{
    private readonly long _start;
    private readonly Thread _sampler;
    private long _peak;
    private volatile bool _stop;

    public ManagedMemoryPeak()
    {
        _start = GC.GetTotalMemory(forceFullCollection: true);
        _sampler = new Thread(() =>
        {
            while (!_stop)
            {
                var now = GC.GetTotalMemory(forceFullCollection: false) - _start;
                if (now > Interlocked.Read(ref _peak))
                    Interlocked.Exchange(ref _peak, now);
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "managed memory peak" };
        _sampler.Start();
    }

    /// <summary>The highest rise so far, in bytes.</summary>
    public long Rise => Interlocked.Read(ref _peak);

    public void Dispose()
    {
        _stop = true;
        _sampler.Join();
    }
}
