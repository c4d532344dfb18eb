using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zemba.Benchmarks.ColdStart;

/// <summary>
/// The window's frames in the first cold start of a new Client process: five processes, each with a new data
/// folder (the patch road against the Client's own local server), each recording its frames. Prints each
/// process's longest and 99th-percentile launcher frame (those before the frame in which the game's first scene
/// is entered), the game's longest frame and its compilation, the longest time any frame spent outside
/// compilation and the most compilation in one frame, and what the game's steady frames allocated. Needs a display.
/// Run with: dotnet run -c Release --project bench/Benchmarks -- client-frames [--runs N] [--client PATH]
/// </summary>
internal static partial class ClientWindowFrames
{
    public const string Command = "client-frames";

    // Enough for the cold start and a few seconds of steady game frames after it.
    private const string Frames = "600";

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
        var gameOver = 0;
        for (var run = 1; run <= runs; run++)
        {
            var record = Path.Combine(folder, $"frames-{run}.txt");
            var start = new ProcessStartInfo("dotnet",
                [client, "--persistent-data", Path.Combine(folder, $"device-{run}"), "--screenshot-after", Frames,
                 "--screenshot", Path.Combine(folder, $"last-{run}.png"), "--frame-record", record])
            { RedirectStandardOutput = true };
            using var process = Process.Start(start) ?? throw new InvalidOperationException("The Client did not start.");
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var lines = File.Exists(record) ? File.ReadLines(record).Take(3).ToArray() : [];
            var split = lines.Length == 3 ? LauncherLine().Match(lines[0]) : Match.Empty;
            var game = lines.Length == 3 ? GameLine().Match(lines[1]) : Match.Empty;
            var steady = lines.Length == 3 ? SteadyLine().Match(lines[2]) : Match.Empty;
            if (process.ExitCode != 0 || !split.Success || !game.Success || !steady.Success)
                throw new InvalidOperationException($"Run {run} did not record the launcher's and the game's frames (exit code {process.ExitCode}); see {folder}.");
            var launcherLongest = double.Parse(split.Groups["longest"].Value, CultureInfo.InvariantCulture);
            longest.Add(launcherLongest);
            over += launcherLongest > 1000 / 60.0 ? 1 : 0;
            var outside = double.Parse(game.Groups["outside"].Value, CultureInfo.InvariantCulture);
            var compiling = double.Parse(game.Groups["compiling"].Value, CultureInfo.InvariantCulture);
            gameOver += outside > 1000 / 60.0 || compiling > 10 ? 1 : 0;
            Console.WriteLine($"  run {run}: {split.Groups["count"].Value} launcher frames, longest {launcherLongest,6:F1} ms, 99th percentile {split.Groups["p99"].Value,6} ms; "
                + $"game's frames: longest {game.Groups["game"].Value} ms (compiling {game.Groups["gameCompiling"].Value} ms); any frame: {outside:F1} ms outside compilation at most, "
                + $"{compiling:F1} ms compiling at most; {steady.Groups["count"].Value} steady game frames allocated {steady.Groups["total"].Value} bytes (at most {steady.Groups["most"].Value} in one)");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Client window launcher: longest {longest.Min():F1}-{longest.Max():F1} ms, {over} of {runs} processes with a frame over 16.7 ms; "
            + $"{gameOver} of {runs} processes with a frame over 16.7 ms outside compilation or compiling over 10 ms"));
        return 0;
    }

    [GeneratedRegex(@"^Launcher frames .*?: (?<count>\d+), longest (?<longest>[\d.]+) ms, 99th percentile (?<p99>[\d.]+) ms; from there on: \d+, longest (?<game>[\d.]+) ms")]
    private static partial Regex LauncherLine();

    [GeneratedRegex(@"^Game frames: \d+, longest (?<game>[\d.]+) ms \(compiling (?<gameCompiling>[\d.]+) ms\); all frames: longest outside compilation (?<outside>[\d.]+) ms, most compilation in one frame (?<compiling>[\d.]+) ms")]
    private static partial Regex GameLine();

    [GeneratedRegex(@"^Steady game frames \(from frame \d+\): (?<count>\d+), allocated (?<total>\d+) bytes in all, at most (?<most>\d+) bytes in one frame")]
    private static partial Regex SteadyLine();
}
