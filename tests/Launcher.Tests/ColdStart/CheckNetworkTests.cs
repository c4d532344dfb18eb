using Launcher.Tests.Operators;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Connectivity;

[Collection("Engine")]
public sealed class CheckNetworkTests
{
    private readonly HybridStart _launcher;

    public CheckNetworkTests()
    {
        EngineRuntime.ResetForTests();
        var holder = new SceneObject("launcher");
        holder.SetActive(false);
        _launcher = holder.AddComponent<HybridStart>();
    }

    // Frames of 0.05 s: one poll of 0.2 s is four frames.
    private static float StepUntil(Func<bool> condition, int maxFrames = 400)
    {
        TestFrames.StepUntil(condition, maxFrames, 0.05f);
        return Clock.Time;
    }

    [Fact]
    public void Network_present_ends_the_wait_at_the_first_check()
    {
        var wait = OperatorRunner.Start(_launcher.CheckNetwork());

        TestFrames.Step(1, 0.05f);

        Assert.True(wait.IsDone);
        Assert.Null(_launcher.CurrentPrompt);
    }

    [Fact]
    public void Two_seconds_without_network_show_nothing()
    {
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        var wait = OperatorRunner.Start(_launcher.CheckNetwork());
        StepUntil(() => Clock.Time >= 2f);

        DeviceInfo.Reachability = NetworkReachability.ViaCarrierDataNetwork;
        StepUntil(() => wait.IsDone, 10);

        Assert.True(wait.IsDone);
        Assert.Null(_launcher.CurrentPrompt);
    }

    // A game may restart the launcher with its time scale at 0; the polls count real time.
    [Fact]
    public void With_the_time_scale_at_zero_the_polls_still_reach_the_dialog_at_poll_16()
    {
        LauncherWithDialog.Attach(_launcher);
        Clock.TimeScale = 0;
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        OperatorRunner.Start(_launcher.CheckNetwork());

        TestFrames.StepUntil(() => _launcher.CurrentPrompt is not null, 400, 0.05f);

        Assert.Equal("connect_not_reachable", _launcher.CurrentPrompt?.TextKey);
        Assert.InRange(Clock.RealTimeSinceStartup, 16 * 0.2f - 0.01f, 16 * 0.2f + 0.2f);
    }

    [Fact]
    public void Five_seconds_without_network_show_the_dialog_at_poll_16_and_close_it_when_the_network_returns()
    {
        var dialog = LauncherWithDialog.Attach(_launcher);
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        var wait = OperatorRunner.Start(_launcher.CheckNetwork());

        var shownAt = StepUntil(() => _launcher.CurrentPrompt is not null);

        Assert.InRange(shownAt, 16 * 0.2f - 0.01f, 16 * 0.2f + 0.2f);
        Assert.Equal("connect_not_reachable", _launcher.CurrentPrompt!.TextKey);
        Assert.True(dialog.Container.ActiveSelf);
        Assert.Equal(["ContactOfficial", "TryAgain"], dialog.Captions);
        StepUntil(() => Clock.Time >= 5f);
        Assert.False(wait.IsDone);

        DeviceInfo.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        StepUntil(() => wait.IsDone, 10);

        Assert.True(wait.IsDone);
        Assert.Null(_launcher.CurrentPrompt);
        Assert.False(dialog.Container.ActiveSelf);
    }

    [Fact]
    public void Each_try_again_shows_the_dialog_ten_polls_later_than_before()
    {
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        OperatorRunner.Start(_launcher.CheckNetwork());
        var shown = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            var from = Clock.Time;
            StepUntil(() => _launcher.CurrentPrompt is not null, 2000);
            shown.Add(Clock.Time - from);
            _launcher.CurrentPrompt!.Click("TryAgain");
        }

        Assert.Equal([16, 26, 36], shown.Select(s => (int)Math.Round(s / 0.2f)));
    }
}
