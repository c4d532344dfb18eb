using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zemba.Benchmarks.ColdStart;

/// <summary>
/// The main thread's frames in the first cold start of a new process, on each road: five scenario-host processes
/// per road on the real clock at 60 frames a second, each frame's cost as the host measured it. Prints the longest
/// and the 99th-percentile frame of each process and of the road, and where each process's frame record lies.
/// The launcher's frames are those before the frame in which the game's entry starts; that frame and the later
/// ones run the game's own code for the first time and are reported apart.
/// Run with: dotnet run -c Release --project bench/Benchmarks -- cold-start-frames [--runs N] [--host PATH]
/// </summary>
internal static class ColdStartFrames
{
    public const string Command = "cold-start-frames";

    private static readonly string[] Roads = ["nothing-to-update", "patch", "full-download"];

    public static int Run(string[] args)
    {
        if (!Checkout.TryReadRunsAndPath(args, Command, "--host", out var runs, out var host))
            return 2;
        // The host as the README's build command leaves it.
        host ??= Checkout.Path("tests", "EndToEnd.ScenarioHost", "bin", "Release", "net10.0", "EndToEnd.ScenarioHost.dll");
        if (!File.Exists(host))
        {
            Console.Error.WriteLine($"No scenario host at {host}; build it first: dotnet build -c Release tests/EndToEnd.ScenarioHost");
            return 2;
        }

        var folder = Directory.CreateTempSubdirectory("zemba-bench-cold-start-").FullName;
        Console.WriteLine($"COLD START FRAMES ({runs} new processes a road, real clock, 60 fps; records under {folder})");
        foreach (var road in Roads)
        {
            var all = new List<double>();
            var longest = new List<double>();
            var gameLongest = new List<double>();
            var over = 0;
            for (var run = 1; run <= runs; run++)
            {
                var root = Path.Combine(folder, $"{road}-{run}");
                var (frames, gameStart) = RunHost(host, road, root);
                // The launcher's frames end where the game's entry starts: from there on the game's own code runs.
                var launcher = frames.Take(gameStart).ToList();
                var game = frames.Skip(gameStart).ToList();
                all.AddRange(launcher);
                longest.Add(launcher.Max());
                gameLongest.Add(game.DefaultIfEmpty(0).Max());
                var slow = launcher.Count(f => f > 1000 / 60.0);
                over += slow > 0 ? 1 : 0;
                Console.WriteLine(Invariant($"  {road,-18} run {run}: {launcher.Count} launcher frames, longest {launcher.Max(),6:F1} ms, 99th percentile {Percentile(launcher, 0.99),6:F1} ms, {slow} over 16.7 ms; hand-over and game frames: {game.Count}, longest {gameLongest[^1],6:F1} ms"));
            }
            Console.WriteLine(Invariant($"{road,-20} launcher: longest {longest.Min():F1}-{longest.Max():F1} ms (median {Percentile(longest, 0.5):F1}), 99th percentile of all its frames {Percentile(all, 0.99):F1} ms, {over} of {runs} processes with a frame over 16.7 ms; hand-over and game frames: longest {gameLongest.Min():F1}-{gameLongest.Max():F1} ms"));
        }
        return 0;
    }

    private static (List<double> Frames, int GameStart) RunHost(string host, string road, string root)
    {
        var start = new ProcessStartInfo("dotnet", [host, "--scenario", road, "--root", root, "--real-clock"]) { RedirectStandardOutput = true };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The scenario host did not start.");
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{road} did not reach the game (exit code {process.ExitCode}); see {root}.");
        using var result = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "result.json")));
        var frames = result.RootElement.GetProperty("FrameMilliseconds").EnumerateArray().Select(f => f.GetDouble()).ToList();
        var gameStart = result.RootElement.GetProperty("GameStartFrame") is { ValueKind: JsonValueKind.Number } first ? first.GetInt32() : frames.Count;
        return (frames, gameStart);
    }

    private static double Percentile(IReadOnlyCollection<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
