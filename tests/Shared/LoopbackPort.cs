using System.Net;
using System.Net.Sockets;

namespace Zemba.Tests.Shared;

/// <summary>
/// A loopback port for the few tests that must name one before anything listens there: a server that cannot bind
/// port 0 itself, or an address whose connections must be refused. A server that can bind port 0 does so and reports
/// its port instead, which leaves no gap for another process to take the port.
/// </summary>
internal static class LoopbackPort
{
    /// <summary>A port the system handed out a moment ago and nothing listens on now.</summary>
    public static int Unused()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
