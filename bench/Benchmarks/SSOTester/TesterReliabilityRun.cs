/*
 * Measures whether the HTTP address tester stays correct and leaves nothing behind over many
 * rounds. Global setup runs the long check through RunAsync, prints its report, then starts a
 * second set of servers for the benchmarked single round. Both go through RoundAsync, which starts
 * the testers and polls until they are over or a limit passes. The tester's state is static, so
 * rounds must follow one another and never overlap, and the deadline must be set before a round
 * starts.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace Zemba.Benchmarks.SSOTester;

/// <summary>What a reliability run of the address test saw.</summary>
internal sealed record TesterReliabilityReport(
    int Rounds,
    int RoundsNotAllFinished,
    int PassingReportedTimeOut,
    int PassingNotPassed,
    int FailingPassed,
    int SilentNotTimedOut,
    int RoundsStillTesting,
    int ThreadsBefore,
    int ThreadsAfter,
    int PoolThreadsBefore,
    int PoolThreadsAfter,
    int ClientConnectionsLeft,
    int SilentConnectionsLeft,
    double SecondsTotal,
    double SlowestRoundMilliseconds)
{
    /// <summary>
    /// Pool thread counts and timings are reported but not judged. The process may end with fewer
    /// threads than it began with, but one more, such as 40 -&gt; 41, already makes the run not
    /// clean.
    /// </summary>
    public bool Clean => RoundsNotAllFinished == 0 && PassingReportedTimeOut == 0 && PassingNotPassed == 0 && FailingPassed == 0
        && SilentNotTimedOut == 0 && RoundsStillTesting == 0 && ClientConnectionsLeft == 0 && SilentConnectionsLeft == 0
        && ThreadsAfter <= ThreadsBefore;

    public override string ToString() =>
        $"rounds {Rounds}: not all finished {RoundsNotAllFinished}, passing reported \"Time out\" {PassingReportedTimeOut}, " +
        $"passing not passed {PassingNotPassed}, failing passed {FailingPassed}, silent not timed out {SilentNotTimedOut}, " +
        $"still testing after the round {RoundsStillTesting}; threads {ThreadsBefore} -> {ThreadsAfter} " +
        $"(pool {PoolThreadsBefore} -> {PoolThreadsAfter}); client connections left {ClientConnectionsLeft}, " +
        $"silent-server connections left open {SilentConnectionsLeft}; {SecondsTotal:F1} s in all, slowest round {SlowestRoundMilliseconds:F0} ms";
}

/// <summary>
/// Rounds of the HTTP address test against loopback servers (silent, failing, passing with random delays) under
/// a shortened deadline: every round must end with every tester finished, no passing server timed out, and
/// nothing (threads, sockets) left behind. The 1,000-round check runs once, before the measured single round;
/// run with --filter *TesterReliability*.
/// </summary>
[Config(typeof(OnceInProcess))]
public class TesterReliabilityRun
{
    /// <summary>
    /// A round lasts about the deadline, so 1000 rounds of 250 ms take a little over four minutes
    /// before the benchmark itself begins.
    /// </summary>
    public const int Rounds = 1000;
    public const int DeadlineMilliseconds = 250;
    /// <summary>
    /// Must stay well below the deadline: the slowest passing answer leaves 250 - 100 = 150 ms for
    /// connecting and scheduling, and with less room a passing server could time out through no
    /// fault of the tester.
    /// </summary>
    public const int MaximumDelayMilliseconds = 100;

    private ReliabilityServers? _servers;

    [GlobalSetup]
    public void ThousandRoundsAgainstEightServers()
    {
        // Blocks because the setup method is synchronous. The servers of this check are gone when
        // it returns, so the benchmark needs its own.
        var report = RunAsync(Rounds, DeadlineMilliseconds, MaximumDelayMilliseconds).GetAwaiter().GetResult();
        Console.WriteLine("TESTER RELIABILITY: " + report + (report.Clean ? " [clean]" : " [FAULTS]"));
        _servers = ReliabilityServers.StartAsync(passing: 4, failing: 2, silent: 2, MaximumDelayMilliseconds).GetAwaiter().GetResult();
        SSOTesterHttpWebRequest.DeadlineMilliseconds = DeadlineMilliseconds;
    }

    /// <summary>One round, as the launcher runs it: its length is the deadline, since two servers never answer.</summary>
    [Benchmark]
    public bool OneRound() => RoundAsync(_servers!.Addresses.Select(a => a.Url).ToArray(), DeadlineMilliseconds).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void StopServers()
    {
        // The testers are cleared while their servers still run. The servers field is null if
        // setup failed before starting them, and then there is nothing to stop.
        SSOTesterHttpWebRequest.Clear();
        _servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private sealed class OnceInProcess : ManualConfig
    {
        /// <summary>
        /// The dry job runs its method once per iteration, and the count raises its single
        /// iteration to five. Running in process keeps setup, servers and tester in one process.
        /// </summary>
        public OnceInProcess() =>
            AddJob(Job.Dry.WithToolchain(InProcessEmitToolchain.Instance).WithIterationCount(5));
    }

    internal static async Task<TesterReliabilityReport> RunAsync(int rounds, int deadlineMilliseconds, int maxDelayMilliseconds)
    {
        EngineRuntime.ResetForTests();
        await using var servers = await ReliabilityServers.StartAsync(passing: 4, failing: 2, silent: 2, maxDelayMilliseconds);
        SSOTesterHttpWebRequest.DeadlineMilliseconds = deadlineMilliseconds;
        // Both arrays come from the same list, so index i names one server in each; the checks
        // below match testers to kinds by that index.
        var urls = servers.Addresses.Select(a => a.Url).ToArray();
        var kinds = servers.Addresses.Select(a => a.Kind).ToArray();

        // One round first, so the client, the pool and the servers are warm when the threads are counted.
        await RoundAsync(urls, deadlineMilliseconds);
        // Each reading takes a new Process object, since one object keeps the thread list it first
        // read.
        var threadsBefore = Process.GetCurrentProcess().Threads.Count;
        var poolBefore = ThreadPool.ThreadCount;

        int notAllFinished = 0, passingTimedOut = 0, passingNotPassed = 0, failingPassed = 0, silentNotTimedOut = 0, stillTesting = 0;
        double slowest = 0;
        var total = Stopwatch.StartNew();
        for (var round = 0; round < rounds; round++)
        {
            var started = Stopwatch.GetTimestamp();
            var finished = await RoundAsync(urls, deadlineMilliseconds);
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            // A round that ran out of time is still examined below, so its unfinished testers also
            // show up in the counts by kind.
            if (!finished)
                notAllFinished++;
            if (SSOTesterHttpWebRequest.Testing)
                stillTesting++;
            var testers = SSOTesterHttpWebRequest.Testers;
            for (var i = 0; i < testers.Count; i++)
            {
                var tester = testers[i];
                switch (kinds[i])
                {
                    case "passing":
                        // The two checks are independent: one passing server that timed out can
                        // add to both counts.
                        if (tester.Error == "Time out")
                            passingTimedOut++;
                        if (!tester.Passed)
                            passingNotPassed++;
                        break;
                    case "failing":
                        if (tester.Passed)
                            failingPassed++;
                        break;
                    case "silent":
                        if (tester.Status != TestStatus.Timeout)
                            silentNotTimedOut++;
                        break;
                }
            }
        }
        total.Stop();

        SSOTesterHttpWebRequest.Clear();
        // Gives closing connections and idle threads half a second to go away before they are
        // counted.
        await Task.Delay(500);
        var threadsAfter = Process.GetCurrentProcess().Threads.Count;
        var poolAfter = ThreadPool.ThreadCount;
        var ports = servers.Ports.ToHashSet();
        // Both ends of a loopback connection appear in this list. Matching the remote port picks
        // the client's end only, as the server's end has that port as its local one. Connections
        // already closing, such as those in TimeWait, are not counted.
        var left = IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpConnections()
            .Count(c => ports.Contains(c.RemoteEndPoint.Port) && c.State is TcpState.Established or TcpState.SynSent);
        // The silent servers' count is read before the servers are disposed on leaving the method;
        // afterwards their own shutdown would bring it down and hide connections the client left
        // open.
        return new TesterReliabilityReport(rounds, notAllFinished, passingTimedOut, passingNotPassed, failingPassed, silentNotTimedOut,
            stillTesting, threadsBefore, threadsAfter, poolBefore, poolAfter, left, servers.SilentConnectionsOpen, total.Elapsed.TotalSeconds, slowest);
    }

    // As the launcher does it: fresh testers, a round, and a wait until it is over (with a margin past the deadline).
    private static async Task<bool> RoundAsync(string[] urls, int deadlineMilliseconds)
    {
        SSOTesterHttpWebRequest.Init(urls);
        SSOTesterHttpWebRequest.TestUrls();
        var limit = Stopwatch.StartNew();
        // Both conditions must hold: the tester no longer running and all its testers finished.
        while (SSOTesterHttpWebRequest.Testing || !SSOTesterHttpWebRequest.AllFinished)
        {
            // Gives up after four deadlines, so with 250 ms a round fails once more than 1000 ms
            // have passed, and a stuck tester cannot hang the run. The long factor keeps the
            // product from overflowing an int.
            if (limit.ElapsedMilliseconds > deadlineMilliseconds * 4L)
                return false;
            await Task.Delay(5);
        }
        return SSOTesterHttpWebRequest.AllFinished;
    }
}
