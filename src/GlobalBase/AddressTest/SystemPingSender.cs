using System.Net.NetworkInformation;

namespace ZembaHybrid;

/// <summary>ICMP echoes through the platform's pinger.</summary>
internal sealed class SystemPingSender : IPingSender
{
    private readonly Ping _ping = new();

    public async Task<PingOutcome?> SendAsync(string host, int timeoutMilliseconds, CancellationToken cancellation)
    {
        var reply = await _ping.SendPingAsync(host, TimeSpan.FromMilliseconds(timeoutMilliseconds), cancellationToken: cancellation).ConfigureAwait(false);
        return reply is null ? null : new PingOutcome(reply.Status, reply.RoundtripTime);
    }

    public void Dispose() => _ping.Dispose();
}
