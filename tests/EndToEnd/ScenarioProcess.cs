/*
 * Runs one scenario of the host in a child dotnet process and turns the result file it writes into
 * a Run that tests can assert on. Start builds the command line, waits for the process, reads the
 * file from a root folder made for that run and echoes the transcript to the test output.
 * ResultReadings then filters the result by step kind or server operation, and AssertInGame holds
 * the checks for a run that ended in the game. The caller owns the Run and disposes it, which
 * deletes the root folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Zemba.Tests.Shared;

namespace Zemba.EndToEnd;

/// <summary>Starts the scenario host for one scenario in a fresh process and reads what it saw.</summary>
internal static class ScenarioProcess
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(60);

    /// <summary>One finished scenario; disposing it removes the device it left behind.</summary>
    public sealed record Run(int ExitCode, ScenarioResult Result, string Output, string Root) : IDisposable
    {
        /// <summary>
        /// Only IOException is swallowed, which includes a folder that is already gone; other
        /// exceptions still reach the test.
        /// </summary>
        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temporary folder; nothing reads it again.
            }
        }
    }

    /// <summary>
    /// A nonzero exit code does not fail here: it is handed on in the Run, and the caller decides,
    /// usually through AssertInGame.
    /// </summary>
    public static Run Start(ITestOutputHelper output, string scenario, string? argument = null, bool realClock = false)
    {
        // Eight hex digits of a new GUID keep parallel runs of the same scenario in separate
        // folders.
        var root = Path.Combine(Path.GetTempPath(), "zemba-e2e", scenario + "-" + Guid.NewGuid().ToString("N")[..8]);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in Arguments(scenario, argument, root, realClock))
            start.ArgumentList.Add(arg);

        var (exitCode, log) = ClientProcess.RunToEnd(start, _timeout, "Scenario " + scenario);
        output.WriteLine(log);
        var resultFile = Path.Combine(root, ScenarioResult.FileName);
        // Checked before parsing, so a host that died early is reported with its exit code and not
        // as a missing file.
        Assert.True(File.Exists(resultFile), $"Scenario {scenario} wrote no result (exit code {exitCode}).");
        var result = JsonSerializer.Deserialize<ScenarioResult>(File.ReadAllText(resultFile))!;
        // Echoed before the caller asserts anything, so a failing test already has the steps in
        // its output.
        foreach (var step in result.Transcript)
            output.WriteLine($"{step.Frame,5} {step.Seconds,8:F3}  {step.Kind,-8} {step.Text}");
        if (result.Failure is not null)
            output.WriteLine(result.Failure);
        return new Run(exitCode, result, log, root);
    }

    private static IEnumerable<string> Arguments(string scenario, string? argument, string root, bool realClock)
    {
        // Must come first: dotnet takes this path as the program to run and passes what follows to
        // it.
        yield return Path.Combine(AppContext.BaseDirectory, "EndToEnd.ScenarioHost.dll");
        yield return "--scenario";
        yield return scenario;
        yield return "--root";
        yield return root;
        if (argument is not null)
        {
            yield return "--arg";
            yield return argument;
        }
        if (realClock)
            yield return "--real-clock";
    }
}

/// <summary>Readings of a result that several tests share.</summary>
internal static class ResultReadings
{
    /// <summary>
    /// Keeps transcript order, which lets callers compare whole sequences.
    /// </summary>
    public static IReadOnlyList<ScenarioStep> Of(this ScenarioResult result, string kind) =>
        result.Transcript.Where(s => s.Kind == kind).ToArray();

    public static IReadOnlyList<string> Prompts(this ScenarioResult result) => result.Of("prompt").Select(s => s.Text).ToArray();

    public static IReadOnlyList<ServerListCall> Queries(this ScenarioResult result) =>
        result.ServerList.Where(c => c.Operation == "ssoGetServerList").ToArray();

    public static IReadOnlyList<ServerListCall> Calls(this ScenarioResult result, string operation) =>
        result.ServerList.Where(c => c.Operation == operation).ToArray();

    /// <summary>The progress fractions in the order shown.</summary>
    public static IReadOnlyList<double> Fractions(this ScenarioResult result) =>
        result.Of("progress").Select(s => double.Parse(s.Text[(s.Text.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public static void AssertInGame(this ScenarioProcess.Run run, int version, int entries = 1)
    {
        // Comes first because a scenario that stopped early would also fail the later checks, with
        // less telling messages.
        Assert.True(run.Result.Reached, $"the scenario did not reach its end; exit code {run.ExitCode}");
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("InitialScene", run.Result.ActiveScene);
        Assert.Equal(entries, run.Result.GameEntryStarts);
        Assert.Equal(version, run.Result.LoadedGameVersion);
    }
}
