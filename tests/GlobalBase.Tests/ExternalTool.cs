using System.Diagnostics;

namespace GlobalBase.Tests;

/// <summary>Runs an outside program that tests compare against, where it is installed.</summary>
internal static class ExternalTool
{
    /// <summary>Runs the program with the standard input given and returns its standard output.</summary>
    public static byte[] Run(string name, IEnumerable<string> arguments, byte[]? input = null)
    {
        var start = new ProcessStartInfo(name)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start.");
        var error = process.StandardError.ReadToEndAsync();
        var writing = Task.Run(() =>
        {
            if (input is not null)
                process.StandardInput.BaseStream.Write(input);
            process.StandardInput.Close();
        });
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        writing.Wait();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"{name} did not finish.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{name} failed ({process.ExitCode}): {error.Result}");
        return output.ToArray();
    }
}
