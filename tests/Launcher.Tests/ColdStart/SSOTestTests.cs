using Launcher.Tests.ServerList;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using ZembaHot.SSOTester;

namespace Launcher.Tests.Connectivity;

[Collection("Engine")]
public sealed class SSOTestTests : IAsyncLifetime
{
    private SSOFixture _sso = null!;

    public async Task InitializeAsync() => _sso = await SSOFixture.StartAsync();

    public async Task DisposeAsync() => await _sso.DisposeAsync();

    [Fact]
    public void A_passing_address_ends_the_test_after_one_round_without_events()
    {
        _sso.Script.ProbeAt("sso0", ServerListReply.Http500);

        Assert.True(SSOFixture.Run(_sso.Launcher.SSOTest()).IsDone);

        // The round ends with the first pass; the other probe may still be on its way.
        Assert.Equal([1], SSOTesterHttpWebRequest.PassedCollection);
        Assert.InRange(_sso.Script.Probes.Count, 1, 2);
        Assert.Empty(_sso.Events());
    }

    [Fact]
    public void Every_three_failed_rounds_ask_once_and_try_again_runs_three_more()
    {
        _sso.Script.DefaultProbeReply = ServerListReply.Http500;
        var test = SSOFixture.Run(_sso.Launcher.SSOTest(), until: () => _sso.Launcher.CurrentPrompt is not null);

        Assert.Equal(6, _sso.Script.Probes.Count);
        var prompt = _sso.Launcher.CurrentPrompt!;
        Assert.Equal("connect_fail", prompt.TextKey);
        Assert.Equal(["TryAgain", "leave_game"], prompt.Buttons.Select(b => b.TextKey));
        prompt.Click("TryAgain");
        SSOFixture.Run(Wait(), until: () => _sso.Launcher.CurrentPrompt is not null);
        Assert.Equal(12, _sso.Script.Probes.Count);

        _sso.Script.DefaultProbeReply = ServerListReply.ProbePassing;
        _sso.Launcher.CurrentPrompt!.Click("TryAgain");
        SSOFixture.Run(Wait(), until: () => test.IsDone);

        Assert.True(test.IsDone);
        Assert.Equal(["SSOConnectFailed", "SSOConnectFailed_Retry", "SSOConnectFailed", "SSOConnectFailed_Retry"], _sso.Events());
    }

    [Fact]
    public void Leaving_after_failed_rounds_quits()
    {
        _sso.Script.DefaultProbeReply = ServerListReply.Http500;
        SSOFixture.Run(_sso.Launcher.SSOTest(), until: () => _sso.Launcher.CurrentPrompt is not null);

        _sso.Launcher.CurrentPrompt!.Click("leave_game");

        Assert.True(AppHost.QuitRequested);
        Assert.Equal(["SSOConnectFailed", "SSOConnectFailed_LeaveGame"], _sso.Events());
    }

    [Fact]
    public void An_empty_address_list_asks_after_every_three_rounds()
    {
        RuntimeData.Use(RuntimeData.FromJson("""{ "_channel": "desk", "_serverSSOUrls": [] }"""));
        var test = SSOFixture.Run(_sso.Launcher.SSOTest(), until: () => _sso.Launcher.CurrentPrompt is not null, maxFrames: 200);

        Assert.Equal("connect_fail", _sso.Launcher.CurrentPrompt!.TextKey);
        _sso.Launcher.CurrentPrompt.Click("TryAgain");
        SSOFixture.Run(Wait(), until: () => _sso.Launcher.CurrentPrompt is not null, maxFrames: 200);

        Assert.Equal("connect_fail", _sso.Launcher.CurrentPrompt!.TextKey);
        Assert.False(test.IsDone);
        Assert.Empty(_sso.Script.Probes);
    }

    private static System.Collections.IEnumerator Wait()
    {
        while (true)
            yield return null;
    }
}
