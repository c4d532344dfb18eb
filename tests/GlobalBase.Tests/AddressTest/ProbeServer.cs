/*
 * Provides two loopback servers for testing HTTP probes. ProbeServer runs a real Kestrel host:
 * InitializeAsync must finish before Address is used, the first path segment selects the canned
 * answer, and each accepted probe is logged in Requests for the test to inspect. SilentServer
 * accepts connections from its constructor onwards and keeps the sockets without ever writing to
 * them, so that tests can see how a client gives up. Both listen on port 0, which lets the system
 * choose a free port and avoids clashes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zemba.GlobalBase.Tests.SSOTester;

/// <summary>
/// A loopback server-list service whose first path segment says how it answers the probe: "ok", "succonly",
/// "refuse" (succ false), "notjson", "error" (500), "big" (over 64 KiB), "bom" (UTF-16 with a mark), "slow{ms}".
/// </summary>
public sealed class ProbeServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// Filled by Answer on server threads while the test reads it, hence the concurrent queue.
    /// Requests turned away for their path are not recorded, but those with an unknown behaviour
    /// are.
    /// </summary>
    public ConcurrentQueue<(string Path, string Method, string? ContentType, string Accept, long BodyLength)> Requests { get; } = new();

    /// <summary>
    /// The trailing slash matters because the tester appends the operation directly: ".../ok/"
    /// becomes ".../ok/ssoGetIP", which the route splits into behaviour "ok" and rest "ssoGetIP".
    /// </summary>
    public string Address(string behaviour) => $"{BaseUrl}/{behaviour}/";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.MapPost("/{behaviour}/{**rest}", Answer);
        await _app.StartAsync();
        // The chosen port is known only once the server has started, so this cannot move above
        // StartAsync.
        BaseUrl = _app.Urls.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
            await _app.DisposeAsync();
    }

    private async Task Answer(HttpContext context, string behaviour, string rest)
    {
        if (!rest.EndsWith("ssoGetIP", StringComparison.Ordinal))
        {
            context.Response.StatusCode = 404;
            return;
        }
        var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        Requests.Enqueue((context.Request.Path, context.Request.Method, context.Request.ContentType, context.Request.Headers.Accept.ToString(), body.Length));
        if (behaviour.StartsWith("slow", StringComparison.Ordinal))
        {
            // The digits after "slow" are the delay in milliseconds, so "slow300" waits 300 ms and
            // then answers as "ok". Without digits the parse throws. A client that disconnects
            // cancels the wait.
            await Task.Delay(int.Parse(behaviour[4..], System.Globalization.CultureInfo.InvariantCulture), context.RequestAborted);
            behaviour = "ok";
        }
        switch (behaviour)
        {
            case "ok":
                await context.Response.WriteAsync("""{"action":1,"succ":true,"err":0,"err_t":0,"ip":"10.0.0.1"}""");
                break;
            case "succonly":
                await context.Response.WriteAsync("""{"succ":true}""");
                break;
            case "loose":
                // Fields the system never reads, holding what peers really put there.
                await context.Response.WriteAsync("""{"action":"1","succ":true,"err":"0","err_t":null,"ip":167772161,"extra":{"a":[1]}}""");
                break;
            case "succnull":
                await context.Response.WriteAsync("""{"succ":null,"ip":"10.0.0.1"}""");
                break;
            case "refuse":
                await context.Response.WriteAsync("""{"action":1,"succ":false,"err":5}""");
                break;
            case "notjson":
                await context.Response.WriteAsync("<html>maintenance</html>");
                break;
            case "error":
                context.Response.StatusCode = 500;
                break;
            case "big":
                // The padding sits inside the ip string, so the answer is well-formed JSON that is
                // too long: 70,000 spaces against 65,536 bytes in 64 KiB.
                await context.Response.WriteAsync("""{"succ":true,"ip":" """ + new string(' ', 70_000) + "\"}");
                break;
            case "bom":
                // GetBytes does not emit the byte order mark, so the preamble is put in front by
                // hand. The bytes go straight to the body because the string overload would encode
                // them as UTF-8.
                await context.Response.Body.WriteAsync(Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes("""{"succ":true}""")).ToArray());
                break;
            default:
                context.Response.StatusCode = 404;
                break;
        }
    }
}

/// <summary>A listening socket that takes connections and never answers.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<Socket> _accepted = new();
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        // Not awaited: the loop runs in the background until Dispose cancels it, and the
        // exceptions which that shutdown raises end it quietly.
        _ = AcceptAsync();
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public IReadOnlyCollection<Socket> Accepted => _accepted;

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
                _accepted.Enqueue(await _listener.AcceptSocketAsync(_stop.Token));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>Whether the client has closed the connection: reads what it sent and waits for the end.</summary>
    public static bool ClosedByClient(Socket socket, TimeSpan within)
    {
        var buffer = new byte[4096];
        var until = DateTime.UtcNow + within;
        // Short receive timeouts let the loop recheck its time limit. A timeout means the
        // connection is still open, zero bytes mean an orderly close, and other socket errors,
        // such as a reset, count as closed too. The call can overrun the limit by about one
        // timeout.
        socket.ReceiveTimeout = 200;
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (socket.Receive(buffer) == 0)
                    return true;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
            {
            }
            catch (SocketException)
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var socket in _accepted)
            socket.Dispose();
    }
}
