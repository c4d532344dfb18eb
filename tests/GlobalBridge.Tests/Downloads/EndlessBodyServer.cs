/*
 * Serves an effectively endless HTTP body over a raw socket, for testing clients that must stop
 * reading by themselves. The constructor starts listening and leaves an accept loop running in the
 * background, which gives each client a task of its own. Accepts, reads and writes all wait on one
 * cancellation token, so Dispose ends them together.
 */
using System.Net;
using System.Net.Sockets;

namespace Zemba.GlobalBridge.Tests.Downloads;

/// <summary>
/// A hostile server on a loopback port of its own: it answers every request with a body that never ends (no
/// length, bytes until the client goes away, at most <see cref="MaxBytesPerAnswer"/>).
/// </summary>
internal sealed class EndlessBodyServer : IDisposable
{
    /// <summary>
    /// 4 GiB, which is 65,536 chunks of 64 KiB; it stops the loop if a client never hangs up.
    /// </summary>
    public const long MaxBytesPerAnswer = 4L << 30;

    /// <summary>
    /// With no Content-Length, and with the connection closing at the end, the client cannot learn
    /// the size in advance.
    /// </summary>
    private static readonly byte[] Head = "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"u8.ToArray();

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public EndlessBodyServer()
    {
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/endless";
        _ = Task.Run(AcceptAsync);
    }

    public string Url { get; }

    public void Dispose()
    {
        // Cancelling first wakes the pending operations. A task that asks for the token after its
        // disposal gets an ObjectDisposedException, which both loops catch.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a client in the middle of its endless body does not hold up the next
            // one.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                await SkipRequestAsync(stream);
                await stream.WriteAsync(Head, _stop.Token);
                var chunk = new byte[64 << 10];
                Array.Fill(chunk, (byte)'z');
                for (long sent = 0; sent < MaxBytesPerAnswer; sent += chunk.Length)
                    await stream.WriteAsync(chunk, _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, as it should.
            }
        }
    }

    private async Task SkipRequestAsync(NetworkStream stream)
    {
        // Holds the last four bytes read, newest lowest. The request head ends with CR LF CR LF,
        // which makes the window 0x0D0A0D0A.
        var window = 0u;
        var one = new byte[1];
        while (window != 0x0D0A0D0Au)
        {
            // Zero bytes means the client closed its side; AnswerAsync catches the exception and
            // drops the connection.
            if (await stream.ReadAsync(one, _stop.Token) == 0)
                throw new IOException("The request ended early.");
            window = (window << 8) | one[0];
        }
    }
}
