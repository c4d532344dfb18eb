using System.Net.NetworkInformation;

namespace ZembaHybrid;

/// <summary>The outcome of one ICMP echo: its status and the round trip in milliseconds.</summary>
internal readonly record struct PingOutcome(IPStatus Status, long RoundtripMilliseconds);

/// <summary>Sends ICMP echoes; the seam lets tests answer without a network.</summary>
internal interface IPingSender : IDisposable
{
    /// <summary>Null when the platform gave no reply object.</summary>
    Task<PingOutcome?> SendAsync(string host, int timeoutMilliseconds);
}

internal sealed class SystemPingSender : IPingSender
{
    private readonly Ping _ping = new();

    public async Task<PingOutcome?> SendAsync(string host, int timeoutMilliseconds)
    {
        var reply = await _ping.SendPingAsync(host, timeoutMilliseconds).ConfigureAwait(false);
        return reply is null ? null : new PingOutcome(reply.Status, reply.RoundtripTime);
    }

    public void Dispose() => _ping.Dispose();
}
