using Zemba.Tests.Shared;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace Zemba.GlobalBase.Tests.SSOTester;

[Collection("Engine")]
public sealed class HttpProbeTests : IClassFixture<ProbeServer>
{
    private readonly ProbeServer _server;
    private readonly ManualDeadlines _deadlines;

    public HttpProbeTests(ProbeServer server)
    {
        EngineRuntime.ResetForTests();
        _server = server;
        _deadlines = ManualDeadlines.For<SSOTesterHttpWebRequest>();
    }

    private static SSOTesterHttpWebRequest[] Testers => SSOTesterHttpWebRequest.Testers.ToArray();

    private static void RunRound(params string[] addresses)
    {
        SSOTesterHttpWebRequest.Init(addresses);
        SSOTesterHttpWebRequest.TestUrls();
        Assert.True(SpinWait.SpinUntil(() => SSOTesterHttpWebRequest.AllFinished, TimeSpan.FromSeconds(10)), "the probes did not finish");
    }

    [Theory]
    [InlineData("ok", TestStatus.Success, true)]
    [InlineData("succonly", TestStatus.Success, true)]
    [InlineData("bom", TestStatus.Success, true)]
    [InlineData("loose", TestStatus.Success, true)]
    [InlineData("succnull", TestStatus.Success, false)]
    [InlineData("refuse", TestStatus.Success, false)]
    [InlineData("notjson", TestStatus.Success, false)]
    [InlineData("error", TestStatus.Error, false)]
    [InlineData("big", TestStatus.Error, false)]
    public void Probe_answer_decides_status_and_pass(string behaviour, TestStatus status, bool passed)
    {
        RunRound(_server.Address(behaviour));

        var tester = Testers[0];
        Assert.Equal(status, tester.Status);
        Assert.Equal(passed, tester.Passed);
        if (status == TestStatus.Error)
            Assert.StartsWith("Exception: ", tester.Error);
        Assert.False(SSOTesterHttpWebRequest.Testing);
    }

    // Probes take the road the launcher's other requests take: where only the system proxy reaches out,
    // a probe around it would fail every address.
    [Fact]
    public void Probe_goes_through_the_system_proxy()
    {
        SwitchableProxy.Target = new WebProxy(_server.BaseUrl) { BypassProxyOnLocal = false };
        try
        {
            // Only the proxy, here the service itself, can answer for a host that does not exist.
            RunRound("http://probe.invalid/ok/");
        }
        finally
        {
            SwitchableProxy.Target = null;
        }

        Assert.True(Testers[0].Passed, Testers[0].Error);
    }

    [Fact]
    public void Passed_answer_is_kept_parsed()
    {
        RunRound(_server.Address("ok"));

        var answer = Testers[0].ResultObject;
        Assert.NotNull(answer);
        Assert.Equal("action=1 succ=True err=0 err_t=0 ip=10.0.0.1", answer.Print());
        Assert.True(Testers[0].TickCost > 0);
    }

    [Fact]
    public void Probe_is_an_empty_post_with_the_expected_headers()
    {
        RunRound(_server.Address("ok") + "hdr/");

        var request = _server.Requests.Single(r => r.Path == "/ok/hdr/ssoGetIP");
        Assert.Equal("POST", request.Method);
        Assert.Equal("text/html;charset=UTF-8", request.ContentType!.Replace(" ", ""));
        Assert.Equal("*/*", request.Accept);
        Assert.Equal(0, request.BodyLength);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/")]
    public void Address_that_cannot_become_a_request_ends_at_once_as_an_error(string address)
    {
        SSOTesterHttpWebRequest.Init([address]);
        SSOTesterHttpWebRequest.TestUrls();

        Assert.True(Testers[0].Finished);
        Assert.Equal(TestStatus.Error, Testers[0].Status);
        Assert.StartsWith("Exception: ", Testers[0].Error);
    }

    [Fact]
    public void Refused_connection_is_an_error()
    {
        var port = LoopbackPort.Unused();

        RunRound($"http://127.0.0.1:{port}/");

        Assert.Equal(TestStatus.Error, Testers[0].Status);
    }

    [Fact]
    public void Silent_server_times_out_at_the_deadline_and_its_request_is_aborted()
    {
        using var silent = new SilentServer();
        SSOTesterHttpWebRequest.Init([silent.Address, _server.Address("ok")]);
        SSOTesterHttpWebRequest.TestUrls();
        Assert.True(SpinWait.SpinUntil(() => Testers[1].Finished && silent.Accepted.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.True(SSOTesterHttpWebRequest.Testing);
        Assert.True(SSOTesterHttpWebRequest.HasNext());

        _deadlines.FireLatest();

        Assert.Equal(TestStatus.Timeout, Testers[0].Status);
        Assert.Equal("Time out", Testers[0].Error);
        Assert.True(Testers[1].Passed);
        Assert.False(SSOTesterHttpWebRequest.Testing);
        Assert.True(SilentServer.ClosedByClient(silent.Accepted.Single(), TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Fastest_passed_address_is_chosen_first()
    {
        RunRound(_server.Address("slow400"), _server.Address("refuse"), _server.Address("ok"));

        Assert.Equal(2, SSOTesterHttpWebRequest.NextSafeIndex());
        Assert.Equal(0, SSOTesterHttpWebRequest.NextSafeIndex());
        Assert.Equal(2, SSOTesterHttpWebRequest.NextSafeIndex());
    }

    [Fact]
    public void Back_to_back_rounds_each_probe_their_own_testers()
    {
        using var silent = new SilentServer();
        SSOTesterHttpWebRequest.Init([silent.Address, _server.Address("error") + "r1/"]);
        SSOTesterHttpWebRequest.TestUrls();
        Assert.True(SpinWait.SpinUntil(() => Testers[1].Finished, TimeSpan.FromSeconds(10)));

        RunRound(_server.Address("ok") + "r2/", _server.Address("error") + "r2/");

        Assert.True(Testers[0].Passed);
        Assert.Equal(TestStatus.Error, Testers[1].Status);
        Assert.Contains(_server.Requests, r => r.Path == "/ok/r2/ssoGetIP");
        Assert.Contains(_server.Requests, r => r.Path == "/error/r2/ssoGetIP");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_list_or_clear_during_a_round_aborts_its_probes(bool clear)
    {
        using var silent = new SilentServer();
        SSOTesterHttpWebRequest.Init([silent.Address]);
        SSOTesterHttpWebRequest.TestUrls();
        var earlier = Testers[0];
        Assert.True(SpinWait.SpinUntil(() => silent.Accepted.Count == 1, TimeSpan.FromSeconds(10)));

        if (clear)
            SSOTesterHttpWebRequest.Clear();
        RunRound(_server.Address("ok") + "after/");

        Assert.Equal(TestStatus.Timeout, earlier.Status);
        Assert.True(Testers[0].Passed);
        Assert.True(SilentServer.ClosedByClient(silent.Accepted.Single(), TimeSpan.FromSeconds(5)));
    }

    // Aborts spread over the first couple of milliseconds of a probe, so some come while its connection is
    // still being made: the connection made after them must not stay open.
    [Fact]
    public void Abort_at_any_moment_of_the_start_leaves_no_connection_open()
    {
        using var silent = new SilentServer();
        for (var i = 0; i < 40; i++)
        {
            SSOTesterHttpWebRequest.Init([silent.Address]);
            SSOTesterHttpWebRequest.TestUrls();
            var until = Stopwatch.GetTimestamp() + i % 8 * Stopwatch.Frequency / 4000;
            while (Stopwatch.GetTimestamp() < until)
                Thread.SpinWait(10);
            SSOTesterHttpWebRequest.Clear();
        }

        Thread.Sleep(500);
        var open = silent.Accepted.Count(s => !SilentServer.ClosedByClient(s, TimeSpan.FromSeconds(2)));
        Assert.Equal(0, open);
    }

    [Fact]
    public void Shortened_real_deadline_ends_a_round_with_a_silent_server()
    {
        EngineRuntime.ResetForTests();
        SSOTesterHttpWebRequest.DeadlineMilliseconds = 300;
        using var silent = new SilentServer();

        RunRound(silent.Address, _server.Address("ok"));

        Assert.Equal([TestStatus.Timeout, TestStatus.Success], Testers.Select(t => t.Status));
        Assert.True(SpinWait.SpinUntil(() => !SSOTesterHttpWebRequest.Testing, TimeSpan.FromSeconds(5)));
    }
}
