/*
 * Tests the ping tester without touching the network. The constructor resets the engine, installs
 * manual deadlines and points PingTest.CreateSender at a fake sender, which records each host and
 * plays back the reply scripted for it in _replies. Round then drives Init, TestUrls and a wait
 * for the testers to finish. Because the testers live in static state, the class belongs to the
 * "Engine" collection, whose tests do not run in parallel with each other.
 */
using System.Net.NetworkInformation;
using Zemba.Engine;
using ZembaHot.SSOTester;
using ZembaHybrid;

namespace Zemba.GlobalBase.Tests.SSOTester;

[Collection("Engine")]
public sealed class PingTestTests
{
    private readonly ManualDeadlines _deadlines;
    private readonly Dictionary<string, Func<Task<PingOutcome?>>> _replies = [];
    private readonly List<string> _pinged = [];

    public PingTestTests()
    {
        EngineRuntime.ResetForTests();
        _deadlines = ManualDeadlines.For<PingTest>();
        PingTest.CreateSender = () => new FakeSender(this);
    }

    private static PingTest[] Testers => PingTest.Testers.ToArray();

    private void Round(params string[] addresses)
    {
        PingTest.Init(addresses);
        PingTest.TestUrls();
        // Replies complete away from this thread, so the round is polled for up to five seconds.
        // The result is not checked here; an unfinished round shows in the caller's assertions.
        SpinWait.SpinUntil(() => PingTest.AllFinished, TimeSpan.FromSeconds(5));
    }

    [Theory]
    [InlineData("http://sso.example.com/api/", "sso.example.com")]
    [InlineData("https://10.1.2.3:8080/x/y", "10.1.2.3:8080")]
    [InlineData("sso.example.com/api", "sso.example.com")]
    [InlineData("plainhost", "plainhost")]
    public void Host_is_the_text_between_the_scheme_and_the_first_slash(string url, string host)
    {
        Assert.Equal(host, PingTest.HostOf(url));
    }

    [Theory]
    [InlineData(IPStatus.Success, TestStatus.Success, null)]
    [InlineData(IPStatus.DestinationHostUnreachable, TestStatus.InvalidUrl, "DestinationHostUnreachable")]
    [InlineData(IPStatus.BadRoute, TestStatus.InvalidUrl, "BadRoute")]
    [InlineData(IPStatus.DestinationScopeMismatch, TestStatus.InvalidUrl, "DestinationScopeMismatch")]
    [InlineData(IPStatus.TimedOut, TestStatus.Timeout, "TimedOut")]
    [InlineData(IPStatus.TtlExpired, TestStatus.Timeout, "TtlExpired")]
    [InlineData(IPStatus.TimeExceeded, TestStatus.Timeout, "TimeExceeded")]
    [InlineData(IPStatus.PacketTooBig, TestStatus.Error, "PacketTooBig")]
    [InlineData(IPStatus.Unknown, TestStatus.Error, "Unknown")]
    public void Reply_status_decides_the_test(IPStatus reply, TestStatus status, string? error)
    {
        _replies["h"] = () => Task.FromResult<PingOutcome?>(new PingOutcome(reply, 7));

        Round("http://h/");

        Assert.Equal(status, Testers[0].Status);
        Assert.Equal(error, Testers[0].Error);
    }

    [Fact]
    public void Passed_ping_costs_its_round_trip_in_tenths_of_a_millisecond_and_ranks_by_it()
    {
        _replies["slow"] = () => Task.FromResult<PingOutcome?>(new PingOutcome(IPStatus.Success, 40));
        _replies["fast"] = () => Task.FromResult<PingOutcome?>(new PingOutcome(IPStatus.Success, 12));

        Round("http://slow/", "http://fast/");

        // Cost is the round trip times ten: 40 ms gives 400 and 12 ms gives 120. The list keeps
        // address order, while NextIndex picks index 1, the cheaper one.
        Assert.Equal([400L, 120L], Testers.Select(t => t.TickCost));
        Assert.Equal(1, PingTest.NextIndex());
        // Sorted before comparing, so the test does not depend on which ping was sent first.
        Assert.Equal(["fast", "slow"], _pinged.Order());
    }

    [Fact]
    public void Missing_reply_is_an_error()
    {
        _replies["h"] = () => Task.FromResult<PingOutcome?>(null);

        Round("http://h/");

        Assert.Equal(TestStatus.Error, Testers[0].Status);
        Assert.Equal("reply is null", Testers[0].Error);
    }

    [Fact]
    public void Failing_ping_waits_for_the_deadline()
    {
        _replies["h"] = () => Task.FromException<PingOutcome?>(new PingException("no such host"));
        PingTest.Init(["http://h/"]);
        PingTest.TestUrls();
        SpinWait.SpinUntil(() => _pinged.Count == 1, TimeSpan.FromSeconds(5));
        // The send has already failed here, yet the tester is still open: an exception does not
        // finish it, unlike a null reply. The deadline does, with the stop message as its error.
        Assert.False(Testers[0].Finished);

        _deadlines.FireLatest();

        Assert.Equal(TestStatus.Error, Testers[0].Status);
        Assert.Equal("Stopped under DoStopTest command", Testers[0].Error);
    }

    [Fact]
    public void Stopping_the_round_ends_a_ping_still_waiting_for_its_reply()
    {
        var disposed = 0;
        // Must be set before TestUrls so that the round uses the sender that counts its disposal.
        // "silent" has no scripted reply, which leaves the ping waiting until Clear cancels it.
        PingTest.CreateSender = () => new FakeSender(this, () => Interlocked.Increment(ref disposed));
        PingTest.Init(["http://silent/"]);
        PingTest.TestUrls();
        Assert.True(SpinWait.SpinUntil(() => _pinged.Count == 1, TimeSpan.FromSeconds(5)));

        PingTest.Clear();

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref disposed) == 1, TimeSpan.FromSeconds(5)), "the pinger was left waiting");
    }

    [Fact]
    public void Ping_and_http_testers_keep_separate_lists()
    {
        _replies["h"] = () => Task.FromResult<PingOutcome?>(new PingOutcome(IPStatus.Success, 1));
        Round("http://h/");

        // Static members of a generic base exist once per type argument, so emptying the HTTP
        // tester's list must leave the ping results alone.
        SSOTesterHttpWebRequest.Init([]);

        Assert.True(PingTest.AnyPassed);
        Assert.False(SSOTesterHttpWebRequest.AnyPassed);
    }

    private sealed class FakeSender(PingTestTests test, Action? disposed = null) : IPingSender
    {
        public Task<PingOutcome?> SendAsync(string host, int timeoutMilliseconds, CancellationToken cancellation)
        {
            lock (test._pinged)
                test._pinged.Add(host);
            // The infinite delay can end only through cancellation. The continuation is limited to
            // normal completion, so it is then cancelled as well, and the awaiting code sees a
            // cancelled task rather than a null reply.
            return test._replies.TryGetValue(host, out var reply) ? reply() : Task.Delay(Timeout.Infinite, cancellation).ContinueWith(
                t => (PingOutcome?)null, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        public void Dispose() => disposed?.Invoke();
    }
}
