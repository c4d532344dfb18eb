using System.Diagnostics;
using Zemba.Client;
using Zemba.Engine.Desktop;

namespace Zemba.Tests.Shared;

/// <summary>Runs the real Client program in a process of its own and gathers what it printed.</summary>
internal static class ClientProcess
{
    public static (int ExitCode, string Log) Run(string clientFolder, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(clientFolder, "Client.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // Only the command line decides: an inherited variable must not redirect the run.
        start.Environment.Remove(DesktopOptions.ScreenshotVariable);
        start.Environment.Remove(DesktopOptions.ScreenshotAfterVariable);
        start.Environment.Remove(DesktopOptions.PersistentDataVariable);
        start.Environment.Remove(ClientOptions.NoLocalServerVariable);
        start.Environment.Remove(ClientOptions.ContentVariable);
        return RunToEnd(start, timeout, "The client");
    }

    /// <summary>Runs a process to its end, or kills it past <paramref name="timeout"/>; the log is its output, then its errors.</summary>
    public static (int ExitCode, string Log) RunToEnd(ProcessStartInfo start, TimeSpan timeout, string what)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not finish within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
