namespace ZembaHybrid;

/// <summary>Sends ICMP echoes; the seam lets tests answer without a network.</summary>
internal interface IPingSender : IDisposable
{
    /// <summary>Null when the platform gave no reply object. Cancelled when the round stops before the reply.</summary>
    Task<PingOutcome?> SendAsync(string host, int timeoutMilliseconds, CancellationToken cancellation);
}
