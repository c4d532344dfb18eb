/*
 * Runs HTTP and raw TCP servers on loopback ports for the reliability run to test against.
 * StartAsync brings them up in the order passing, failing, silent, and records each address with
 * its kind in that same order. The HTTP kinds are small web applications with one POST route,
 * while a silent one is a bare listener whose background loops accept a connection, read it and
 * send nothing. These loops share a counter of open connections and a stop token, and DisposeAsync
 * cancels that token before it closes the listeners, sockets and applications.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zemba.Benchmarks.SSOTester;

/// <summary>One loopback server-list service per address: passing with a random delay, failing, or silent.</summary>
internal sealed class ReliabilityServers : IAsyncDisposable
{
    private readonly List<WebApplication> _apps = [];
    private readonly List<TcpListener> _silent = [];
    /// <summary>
    /// Accept loops of several listeners can add at the same moment, hence a concurrent bag.
    /// Sockets stay in it after DrainAsync has disposed them, and disposing them again in
    /// DisposeAsync does nothing.
    /// </summary>
    private readonly ConcurrentBag<Socket> _held = [];
    private readonly CancellationTokenSource _stop = new();
    private int _silentOpen;

    public List<(string Url, string Kind)> Addresses { get; } = [];

    /// <summary>Connections to the silent servers that the client has not closed yet.</summary>
    public int SilentConnectionsOpen => Volatile.Read(ref _silentOpen);

    public IEnumerable<int> Ports => Addresses.Select(a => new Uri(a.Url).Port);

    public static async Task<ReliabilityServers> StartAsync(int passing, int failing, int silent, int maxDelayMilliseconds)
    {
        var servers = new ReliabilityServers();
        for (var i = 0; i < passing; i++)
            servers.Addresses.Add((await servers.StartHttpAsync(PassingAnswer(maxDelayMilliseconds)), "passing"));
        // Even indexes answer with status 503, odd ones with status 200 and a refusal in the body,
        // so two failing servers cover both ways to fail.
        for (var i = 0; i < failing; i++)
            servers.Addresses.Add((await servers.StartHttpAsync(i % 2 == 0 ? ServerError : RefusedAnswer), "failing"));
        for (var i = 0; i < silent; i++)
            servers.Addresses.Add((servers.StartSilent(), "silent"));
        return servers;
    }

    private static RequestDelegate PassingAnswer(int maxDelayMilliseconds) => async context =>
    {
        // Next excludes its upper bound, so the added 1 lets the longest delay occur: 100 gives 0
        // to 100 ms. The wait ends early if the client drops the request.
        await Task.Delay(Random.Shared.Next(maxDelayMilliseconds + 1), context.RequestAborted);
        await context.Response.WriteAsync("""{"action":1,"succ":true,"err":0,"err_t":0,"ip":"127.0.0.1"}""");
    };

    private static Task ServerError(HttpContext context)
    {
        context.Response.StatusCode = 503;
        return Task.CompletedTask;
    }

    private static Task RefusedAnswer(HttpContext context) => context.Response.WriteAsync("""{"succ":false,"err":9}""");

    private async Task<string> StartHttpAsync(RequestDelegate answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapPost("/ssoGetIP", answer);
        await app.StartAsync();
        _apps.Add(app);
        return app.Urls.First().TrimEnd('/') + "/";
    }

    private string StartSilent()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(512);
        _silent.Add(listener);
        // Not awaited, because the loop runs until the stop token or a closed listener ends it.
        _ = HoldAsync(listener);
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    }

    // Takes each connection and never answers; closes its end once the client has gone.
    private async Task HoldAsync(TcpListener listener)
    {
        try
        {
            while (true)
            {
                var socket = await listener.AcceptSocketAsync(_stop.Token);
                Interlocked.Increment(ref _silentOpen);
                _held.Add(socket);
                _ = DrainAsync(socket);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task DrainAsync(Socket socket)
    {
        var buffer = new byte[4096];
        try
        {
            // A receive of 0 bytes means the client has closed its end; whatever it sends before
            // that is read and dropped.
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token) > 0)
            {
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        // Reached after a normal close, a reset or a cancellation alike, so each accepted
        // connection is subtracted once.
        Interlocked.Decrement(ref _silentOpen);
        socket.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        foreach (var listener in _silent)
            listener.Stop();
        foreach (var socket in _held)
            socket.Dispose();
        foreach (var app in _apps)
            await app.DisposeAsync();
    }
}
