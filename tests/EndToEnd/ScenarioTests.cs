/*
 * Starts each name in Scenarios.Names as a child process and fails once, at the end, with the log
 * tails of those that exited nonzero. RunAsync returns an exit code and the combined output, and a
 * semaphore limits how many processes run together.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>Runs every scenario in a process of its own, side by side, and reports each one that failed with its output.</summary>
public sealed class ScenarioTests(ITestOutputHelper output)
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task Every_scenario_holds_in_its_own_process()
    {
        // Half the processors, but at least two: 8 give 4 slots, while 1 gives 0 and is raised to
        // 2.
        using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        var runs = Scenarios.Names.Select(async name =>
        {
            await slots.WaitAsync();
            try
            {
                // Awaited inside the try, so the slot stays taken until the process has ended.
                return (Name: name, Result: await RunAsync(name));
            }
            finally
            {
                slots.Release();
            }
        }).ToArray();
        var results = await Task.WhenAll(runs);

        foreach (var (name, (exitCode, log)) in results)
        {
            output.WriteLine($"== {name}: exit {exitCode}");
            // Only the summary lines are printed for each run; longer output appears just for
            // failures.
            output.WriteLine(string.Join('\n', log.Split('\n').Where(l => l.StartsWith("FIGURE", StringComparison.Ordinal) || l.StartsWith("SCENARIO", StringComparison.Ordinal))));
        }
        var failed = results.Where(r => r.Result.ExitCode != 0).ToArray();
        Assert.True(failed.Length == 0, string.Join("\n\n", failed.Select(f => $"{f.Name} (exit {f.Result.ExitCode}):\n{Tail(f.Result.Log)}")));
    }

    private static async Task<(int ExitCode, string Log)> RunAsync(string scenario)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Scenarios).Assembly.Location);
        start.ArgumentList.Add("--scenario");
        start.ArgumentList.Add(scenario);
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(_timeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Ending the whole tree closes the pipes, so the two reads below can finish; -1 then
            // counts as a failure.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out after " + _timeout + "\n" + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    private static string Tail(string log)
    {
        // A log of 200 lines skips 140 and keeps 60; one of 45 skips none.
        var lines = log.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 60)));
    }
}
