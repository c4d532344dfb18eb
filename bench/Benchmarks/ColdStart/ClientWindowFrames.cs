using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zemba.Benchmarks.ColdStart;

/// <summary>
/// The window's frames in the first cold start of a new Client process: five processes, each with a new data
/// folder (the patch road against the Client's own local server), each recording its frames. Prints each
/// process's longest and 99th-percentile launcher frame (those before the frame in which the game's first scene
/// is entered) and the game's longest apart. Needs a display.
/// Run with: dotnet run -c Release --project bench/Benchmarks -- client-frames [--runs N] [--client PATH]
/// </summary>
internal static partial class ClientWindowFrames
{
    public const string Command = "client-frames";

    public static int Run(string[] args)
    {
        if (!Checkout.TryReadRunsAndPath(args, Command, "--client", out var runs, out var client))
            return 2;
        client ??= Checkout.Path("src", "Client", "bin", "Release", "net10.0", "Client.dll");
        if (!File.Exists(client))
        {
            Console.Error.WriteLine($"No Client at {client}; build it first: dotnet build -c Release src/Client");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run it under one, for example with xvfb-run -a.");
            return 2;
        }

        var folder = Directory.CreateTempSubdirectory("zemba-bench-client-frames-").FullName;
        Console.WriteLine($"CLIENT WINDOW FRAMES ({runs} new processes, records under {folder})");
        var longest = new List<double>();
        var over = 0;
        for (var run = 1; run <= runs; run++)
        {
            var record = Path.Combine(folder, $"frames-{run}.txt");
            var start = new ProcessStartInfo("dotnet",
                [client, "--persistent-data", Path.Combine(folder, $"device-{run}"), "--screenshot-after", "120",
                 "--screenshot", Path.Combine(folder, $"last-{run}.png"), "--frame-record", record])
            { RedirectStandardOutput = true };
            using var process = Process.Start(start) ?? throw new InvalidOperationException("The Client did not start.");
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var split = File.Exists(record) ? LauncherLine().Match(File.ReadLines(record).First()) : Match.Empty;
            if (process.ExitCode != 0 || !split.Success)
                throw new InvalidOperationException($"Run {run} did not record the launcher's frames (exit code {process.ExitCode}); see {folder}.");
            var launcherLongest = double.Parse(split.Groups["longest"].Value, CultureInfo.InvariantCulture);
            longest.Add(launcherLongest);
            over += launcherLongest > 1000 / 60.0 ? 1 : 0;
            Console.WriteLine($"  run {run}: {split.Groups["count"].Value} launcher frames, longest {launcherLongest,6:F1} ms, 99th percentile {split.Groups["p99"].Value,6} ms; game's frames: longest {split.Groups["game"].Value} ms");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Client window launcher: longest {longest.Min():F1}-{longest.Max():F1} ms, {over} of {runs} processes with a frame over 16.7 ms"));
        return 0;
    }

    [GeneratedRegex(@"^Launcher frames .*?: (?<count>\d+), longest (?<longest>[\d.]+) ms, 99th percentile (?<p99>[\d.]+) ms; from there on: \d+, longest (?<game>[\d.]+) ms")]
    private static partial Regex LauncherLine();
}
