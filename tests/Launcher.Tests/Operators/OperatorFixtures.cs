using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zemba.ContentServer;
using Zemba.Engine;

namespace Launcher.Tests.Operators;

/// <summary>A fresh engine whose package and persistent folders are empty temporary folders.</summary>
internal sealed class OperatorFolders : IDisposable
{
    public OperatorFolders()
    {
        EngineRuntime.ResetForTests();
        Root = Path.GetDirectoryName(AppPaths.PersistentDataPath)!;
    }

    public string Root { get; }

    public string Package(string relative) => AppPaths.PackageAssetsPath + "/" + relative;

    public string Persistent(string relative) => AppPaths.PersistentDataPath + "/" + relative;

    public string PutInPackage(string relative, byte[] bytes)
    {
        var path = Package(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A Kestrel server on a loopback port of its own that answers every request with the test's handler.</summary>
internal sealed class LoopbackWeb : IAsyncDisposable
{
    private readonly ContentServerHost _host;
    private readonly CancellationTokenSource _stop = new();

    private LoopbackWeb(ContentServerHost host) => _host = host;

    public string Url(string path) => _host.BaseAddress + path;

    /// <summary>Cancelled when the server goes down, so handlers that never answer end with it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public int Requests;

    public static async Task<LoopbackWeb> StartAsync(Func<HttpContext, LoopbackWeb, Task> handler)
    {
        LoopbackWeb? web = null;
        var host = await ContentServerHost.StartAsync(0, routes => routes.Map("/{**path}", async context =>
        {
            Interlocked.Increment(ref web!.Requests);
            await handler(context, web);
        }));
        web = new LoopbackWeb(host);
        return web;
    }

    public static Task Reply(HttpContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _host.DisposeAsync();
    }
}

/// <summary>A named pipe: a read of it blocks until someone writes, which makes a read that outlives its deadline.</summary>
internal static class Fifo
{
    public static string Create(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0)
            throw new IOException("mkfifo failed with " + mkfifo.ExitCode);
        return path;
    }
}
