using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using System.Net;
using Zemba.ContentServer.ServerList;

namespace Zemba.ContentServer;

/// <summary>
/// The local content server on loopback. Services add their routes through <paramref name="mapRoutes"/>; the
/// content service is one of them.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentServerHost(WebApplication app, string baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>How long a stop waits for requests in flight before it closes their connections.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromMilliseconds(200);

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseAddress { get; }

    /// <summary>The base address of a root, as the server list hands it out ("http://127.0.0.1:port/r0/").</summary>
    public string RootAddress(string root) => BaseAddress + root + "/";

    /// <summary>Starts on 127.0.0.1 at <paramref name="port"/> (0 for a free one).</summary>
    /// <exception cref="PortInUseException">Something else listens at the port.</exception>
    public static Task<ContentServerHost> StartAsync(int port, params Action<IEndpointRouteBuilder>[] mapRoutes) =>
        StartAsync(port, null, mapRoutes);

    /// <summary>Starts on 127.0.0.1 at <paramref name="port"/>, handing <paramref name="requestLog"/> one line per answered request ("GET /path 200").</summary>
    /// <exception cref="PortInUseException">Something else listens at the port.</exception>
    public static async Task<ContentServerHost> StartAsync(int port, Action<string>? requestLog, params Action<IEndpointRouteBuilder>[] mapRoutes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // The program that runs the server owns Ctrl+C and SIGTERM; the host's own handling would swallow them.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        // A stop does not wait for downloads in flight or for clients that keep connections open: they are cut
        // after this grace, as a killed server's would be, and the launcher retries them elsewhere.
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownGrace);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        if (requestLog is not null)
        {
            app.Use(async (context, next) =>
            {
                await next(context);
                // The path alone: a query may carry the player's auth key.
                requestLog($"{context.Request.Method} {context.Request.Path} {context.Response.StatusCode}");
            });
        }
        foreach (var map in mapRoutes)
            map(app);
        try
        {
            await app.StartAsync();
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            await app.DisposeAsync();
            throw new PortInUseException(port, e);
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServerHost(app, address.TrimEnd('/') + "/");
    }

    /// <summary>A server with only the content service over <paramref name="tree"/>.</summary>
    public static Task<ContentServerHost> StartContentAsync(ContentTree tree, int port = 0) =>
        StartAsync(port, routes => ContentService.Map(routes, tree));

    /// <summary>
    /// A server with the content service over <paramref name="tree"/> and the server list, whose every query
    /// passes naming <paramref name="root"/> of this server until the script says otherwise.
    /// </summary>
    public static async Task<(ContentServerHost Host, ServerListScript Script)> StartContentAndServerListAsync(ContentTree tree, string root, int port = 0)
    {
        ContentServerHost? host = null;
        var script = new ServerListScript(ServerListReply.Passing(() => [host!.RootAddress(root)]));
        host = await StartAsync(port, routes => ContentService.Map(routes, tree), routes => ServerListService.Map(routes, script));
        return (host, script);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>The server's port is taken by another program.</summary>
public sealed class PortInUseException(int port, Exception inner)
    : IOException($"Port {port} on 127.0.0.1 is already in use by another program.", inner)
{
    public int Port { get; } = port;
}
