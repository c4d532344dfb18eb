using Xunit.Abstractions;

namespace Zemba.EndToEnd;

/// <summary>The start-up without network: it waits, tells the player after the 16th poll, and goes on when the network returns.</summary>
public sealed class NetworkTests(ITestOutputHelper output)
{
    // The network wait polls every 0.2 s; frames are 1/60 s.
    private const double Poll = 0.2;

    [Fact]
    public void Five_seconds_without_network_show_the_dialog_at_the_16th_poll_and_close_it_when_the_network_returns()
    {
        using var run = ScenarioProcess.Start(output, "no-network", "5");

        run.AssertInGame(version: 1);
        var result = run.Result;
        var dialog = Assert.Single(result.Of("prompt"));
        Assert.Equal("connect_not_reachable [Contact us|Try again]", dialog.Text);
        Assert.InRange(dialog.Seconds, 16 * Poll, 16 * Poll + 0.1);
        Assert.Equal("Notice | No network connection. Please check your network settings and try again.", Assert.Single(result.Of("dialog")).Text);
        var back = Assert.Single(result.Of("mark")).Seconds;
        var closed = Assert.Single(result.Of("closed"));
        Assert.Equal("connect_not_reachable", closed.Text);
        Assert.InRange(closed.Seconds, back, back + Poll + 0.05);
        // Nothing goes on while the device has no network: no progress, no address probed.
        Assert.Equal("0", result.Facts["probesWhileOffline"]);
        Assert.All(result.Of("progress"), s => Assert.True(s.Seconds > back));
    }

    [Fact]
    public void After_the_network_dialog_the_next_dialog_of_the_start_up_is_shown_normally()
    {
        using var run = ScenarioProcess.Start(output, "no-network-then-500");

        run.AssertInGame(version: 1);
        Assert.Equal(["connect_not_reachable [Contact us|Try again]", "[HT-001] query sso failed [Contact us|Try again]"], run.Result.Prompts());
        Assert.Equal(["connect_not_reachable", "[HT-001] query sso failed"], run.Result.Of("closed").Select(s => s.Text));
    }

    [Fact]
    public void Two_seconds_without_network_show_no_dialog()
    {
        using var run = ScenarioProcess.Start(output, "no-network", "2");

        run.AssertInGame(version: 1);
        Assert.Empty(run.Result.Prompts());
    }
}
