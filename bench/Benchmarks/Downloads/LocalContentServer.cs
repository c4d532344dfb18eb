using System.Diagnostics;

namespace Zemba.Benchmarks.Downloads;

/// <summary>
/// The content server in a process of its own on a free loopback port, so that its buffers do not count in the
/// memory of the download measured here.
/// </summary>
internal sealed class LocalContentServer : IDisposable
{
    private readonly Process _process;

    private LocalContentServer(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    /// <summary>"http://127.0.0.1:port/r0/", below which the folder's files are served.</summary>
    public string BaseAddress { get; }

    /// <summary>Serves <paramref name="folder"/>, which must hold a content tree (csharp_res/android/&lt;id&gt;/m).</summary>
    public static LocalContentServer Start(string folder)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        // A free port that the server takes itself and names on its first line; no line per request.
        var process = Process.Start(new ProcessStartInfo("dotnet", ["exec", server, "--content", folder, "--port", "0", "--quiet"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("The content server did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(30)) || first.Result is not { } line || !line.StartsWith("Serving ", StringComparison.Ordinal))
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new InvalidOperationException($"The content server did not start serving {folder}: {first.Result} {errors.Result}".Trim());
        }
        var port = System.Text.RegularExpressions.Regex.Match(line, @"http://127\.0\.0\.1:(\d+)/").Groups[1].Value;
        return new LocalContentServer(process, $"http://127.0.0.1:{port}/r0/");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}
