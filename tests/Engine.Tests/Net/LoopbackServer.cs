/*
 * Accepts requests in a background loop and runs the handler for each in its own task, so one slow
 * handler does not hold up the next request. The response is closed after the handler returns, or
 * aborted if it throws, so handlers need not close it. Disposing ends the loop.
 */
using Zemba.Tests.Shared;
using System.Net;
using System.Net.Sockets;

namespace Zemba.Engine.Tests.Net;

/// <summary>An HTTP server on a free loopback port that answers each request with the handler given.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        Url = $"http://127.0.0.1:{LoopbackPort.Unused()}/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception)
                {
                    // Closing the listener makes the pending accept throw, which is the normal way
                    // out.
                    return;
                }
                _ = Task.Run(async () =>
                {
                    try
                    {
                        await handler(context);
                        context.Response.Close();
                    }
                    catch (Exception)
                    {
                        context.Response.Abort();
                    }
                });
            }
        });
    }

    public string Url { get; }

    public CancellationToken Stopping => _stop.Token;

    /// <summary>
    /// Sets status and length before writing, since headers go out with the first body bytes.
    /// </summary>
    public static async Task Reply(HttpListenerContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
