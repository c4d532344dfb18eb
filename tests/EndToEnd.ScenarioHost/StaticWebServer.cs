using Zemba.Tests.Shared;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// nginx serving a folder as plain static files on a free loopback port, as a studio's web server or CDN serves
/// its content tree: a config of its own in a work folder, one process in the foreground, stopped on dispose.
/// </summary>
internal sealed class StaticWebServer : IDisposable
{
    private static readonly TimeSpan _startsWithin = TimeSpan.FromSeconds(10);
    private readonly Process _process;
    private readonly string _accessLog;

    private StaticWebServer(Process process, string accessLog, int port)
    {
        _process = process;
        _accessLog = accessLog;
        BaseAddress = $"http://127.0.0.1:{port}/";
    }

    /// <summary>"http://127.0.0.1:port/", the served folder's top.</summary>
    public string BaseAddress { get; }

    /// <summary>The nginx program on this machine, or null when it is not installed.</summary>
    public static string? FindNginx()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/sbin");
        return folders.Select(folder => Path.Combine(folder, "nginx")).FirstOrDefault(File.Exists);
    }

    public static StaticWebServer Start(string servedFolder, string workFolder)
    {
        var nginx = FindNginx() ?? throw new InvalidOperationException("nginx is not installed (.ci/run installs it).");
        Directory.CreateDirectory(workFolder);
        var port = LoopbackPort.Unused();
        var accessLog = Path.Combine(workFolder, "access.log");
        var errorLog = Path.Combine(workFolder, "error.log");
        var config = Path.Combine(workFolder, "nginx.conf");
        File.WriteAllText(config, Config(Path.GetFullPath(servedFolder), workFolder, port, accessLog, errorLog));

        var start = new ProcessStartInfo(nginx) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-p", workFolder, "-c", config, "-e", errorLog })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var server = new StaticWebServer(process, accessLog, port);
        var clock = Stopwatch.StartNew();
        while (!Accepts(port))
        {
            if (process.HasExited || clock.Elapsed > _startsWithin)
            {
                server.Dispose();
                throw new InvalidOperationException($"nginx did not start on port {port}: {process.StandardError.ReadToEnd()} {ReadOrEmpty(errorLog)}");
            }
            Thread.Sleep(20);
        }
        return server;
    }

    /// <summary>Every request so far as "METHOD path status", in arrival order.</summary>
    public IReadOnlyList<string> Requests() => ReadOrEmpty(_accessLog).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    // One process in the foreground (no daemon, no workers), every path of its own in the work folder, and files
    // served as they are: no types by name, so every file goes out as bytes.
    private static string Config(string served, string work, int port, string accessLog, string errorLog) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{work}}/nginx.pid;
        error_log {{errorLog}} warn;
        events { worker_connections 64; }
        http {
            log_format paths '$request_method $uri $status';
            access_log {{accessLog}} paths;
            client_body_temp_path {{work}}/body;
            proxy_temp_path {{work}}/proxy;
            fastcgi_temp_path {{work}}/fastcgi;
            uwsgi_temp_path {{work}}/uwsgi;
            scgi_temp_path {{work}}/scgi;
            types { }
            default_type application/octet-stream;
            server {
                listen 127.0.0.1:{{port}};
                root {{served}};
            }
        }
        """;

    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string ReadOrEmpty(string file)
    {
        try
        {
            // nginx keeps the file open for writing.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
