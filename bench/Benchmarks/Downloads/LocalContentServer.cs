using Zemba.Tests.Shared;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zemba.Benchmarks.Downloads;

/// <summary>
/// The content server in a process of its own on a free loopback port, so that its buffers do not count in the
/// memory of the download measured here.
/// </summary>
internal sealed class LocalContentServer : IDisposable
{
    private readonly Process _process;

    private LocalContentServer(Process process, int port)
    {
        _process = process;
        BaseAddress = $"http://127.0.0.1:{port}/r0/";
    }

    /// <summary>"http://127.0.0.1:port/r0/", below which the folder's files are served.</summary>
    public string BaseAddress { get; }

    public static LocalContentServer Start(string folder)
    {
        var port = LoopbackPort.Unused();
        var server = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        var process = Process.Start(new ProcessStartInfo("dotnet", ["exec", server, "--content", folder, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("The content server did not start.");
        var started = new LocalContentServer(process, port);
        started.WaitUntilListening(port);
        return started;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }

    private void WaitUntilListening(int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
                throw new InvalidOperationException("The content server stopped: " + _process.StandardError.ReadToEnd());
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("The content server did not listen within 30 s.");
    }
}
