using System.Diagnostics;
using System.Text.Json.Nodes;
using Zemba.Client;
using Zemba.Engine.Desktop;

namespace Zemba.Tests.Shared;

/// <summary>Runs the real Client program in a process of its own and gathers what it printed.</summary>
internal static class ClientProcess
{
    public static (int ExitCode, string Log) Run(string clientFolder, TimeSpan timeout, params string[] args) =>
        RunToEnd(StartInfo(Path.Combine(clientFolder, "Client.dll"), args), timeout, "The client");

    /// <summary>A program of ours (<paramref name="dll"/>) under dotnet, its output read by the caller.</summary>
    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return WithoutOurVariables(start);
    }

    /// <summary>Only the command line decides: an inherited variable must not redirect the run.</summary>
    public static ProcessStartInfo WithoutOurVariables(ProcessStartInfo start)
    {
        start.Environment.Remove(DesktopOptions.ScreenshotVariable);
        start.Environment.Remove(DesktopOptions.ScreenshotAfterVariable);
        start.Environment.Remove(DesktopOptions.PersistentDataVariable);
        start.Environment.Remove(ClientOptions.NoLocalServerVariable);
        start.Environment.Remove(ClientOptions.ContentVariable);
        return start;
    }

    /// <summary>A copy of the program beside the running tests in <paramref name="target"/>, whose package is then its own to change.</summary>
    public static string InstallCopy(string target)
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return target;
    }

    /// <summary>The hot-update id in the package settings of the program in <paramref name="clientFolder"/>.</summary>
    public static string HybridId(string clientFolder)
    {
        var settingsFile = Path.Combine(clientFolder, ClientPaths.PackageFolder, "Resources", "RuntimeData.json");
        return (string)JsonNode.Parse(File.ReadAllText(settingsFile))!["_hybridID"]!;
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
