using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.Attribution;

[Collection("Engine")]
public sealed class AnalyticsStartUpTests
{
    private readonly SdkFakes _sdks;

    public AnalyticsStartUpTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
    }

    [Fact]
    public void A_successful_check_supports_analytics_hands_over_consent_then_fetches_the_instance_id()
    {
        AnalyticsStart.Run();

        Assert.True(Tracker_FA.SupportFirebase);
        Assert.True(Tracker_FA.DependencyCheckFinished);
        Assert.False(Tracker_FA.CheckingDependency);
        Assert.Equal("analytics-instance-1", Tracker_FA.FirebaseInstanceId);
        Assert.Equal(["analytics.CheckAndFixDependenciesAsync", "analytics.SetConsent", "analytics.GetAnalyticsInstanceIdAsync"], _sdks.Log.Names);
    }

    public static TheoryData<string> FailedChecks => ["unavailable", "faulted", "cancelled", "throws"];

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void A_failed_check_leaves_analytics_off_without_consent_or_instance_id(string failure)
    {
        var check = _sdks.Analytics.DependencyCheck;
        switch (failure)
        {
            case "unavailable": check.Succeed(DependencyStatus.UnavailableUpdateRequired); break;
            case "faulted": check.Fail(); break;
            case "cancelled": check.Cancel(); break;
            default: check.ThrowOnStart(); break;
        }

        AnalyticsStart.Run();

        Assert.False(Tracker_FA.SupportFirebase);
        Assert.True(Tracker_FA.DependencyCheckFinished);
        Assert.False(Tracker_FA.CheckingDependency);
        Assert.Equal(["analytics.CheckAndFixDependenciesAsync"], _sdks.Log.Names);
    }

    [Fact]
    public void A_throwing_consent_hand_over_turns_support_off_again()
    {
        _sdks.Analytics.ThrowOn(nameof(IAnalyticsSdk.SetConsent));
        using var console = EngineConsole.Capture();

        AnalyticsStart.Run();

        Assert.False(Tracker_FA.SupportFirebase);
        Assert.True(Tracker_FA.DependencyCheckFinished);
        Assert.True(console.Contains("ChecnDependencies throws: "));
    }

    [Fact]
    public void The_check_runs_once_per_process()
    {
        var host = AnalyticsStart.Run();

        Tracker_FA.InitFirebase(host);
        TestFrames.Step(3);

        Assert.Single(_sdks.Analytics.CallsOf("CheckAndFixDependenciesAsync"));
    }

    [Fact]
    public void A_second_start_while_checking_starts_nothing()
    {
        var pending = _sdks.Analytics.DependencyCheck.Hold();
        var host = new SceneObject("launcher").AddComponent<AnalyticsStart.HostComponent>();
        Tracker_FA.InitFirebase(host);
        TestFrames.Step();

        Tracker_FA.InitFirebase(host);

        Assert.True(Tracker_FA.CheckingDependency);
        Assert.Single(_sdks.Analytics.CallsOf("CheckAndFixDependenciesAsync"));
        pending.SetResult(DependencyStatus.Available);
    }

    [Fact]
    public void A_check_whose_host_is_destroyed_is_not_running_and_a_later_start_runs_it()
    {
        _sdks.Analytics.DependencyCheck.Hold();
        var host = new SceneObject("launcher").AddComponent<AnalyticsStart.HostComponent>();
        Tracker_FA.InitFirebase(host);
        EngineObject.Destroy(host.Owner);
        TestFrames.Step();

        Assert.False(Tracker_FA.CheckingDependency);
        Assert.False(Tracker_FA.SupportFirebase);

        _sdks.Analytics.DependencyCheck.Succeed(DependencyStatus.Available);
        AnalyticsStart.Run();

        Assert.True(Tracker_FA.SupportFirebase);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_instance_id_query_leaves_the_id_empty_and_ends_the_query(bool throwsAtStart)
    {
        if (throwsAtStart)
            _sdks.Analytics.InstanceIdQuery.ThrowOnStart();
        else
            _sdks.Analytics.InstanceIdQuery.Fail();

        AnalyticsStart.Run();

        Assert.True(Tracker_FA.SupportFirebase);
        Assert.True(Tracker_FA.InstanceIdQueryFinished);
        Assert.Equal("", Tracker_FA.FirebaseInstanceId);
    }

    [Fact]
    public void Game_check_repairs_once_and_checks_again_without_another_repair()
    {
        _sdks.Analytics.DependencyCheck.Succeed(DependencyStatus.UnavailableMissing);

        FireBase.Initialize();

        Assert.True(SpinWait.SpinUntil(() => _sdks.Analytics.CallsOf("CheckAndFixDependenciesAsync").Count == 2, TimeSpan.FromSeconds(5)));
        Assert.Single(_sdks.Analytics.CallsOf("FixDependenciesAsync"));
        Assert.False(FireBase.Support);
    }

    [Fact]
    public void Game_check_checks_again_after_a_repair_that_faults()
    {
        _sdks.Analytics.DependencyCheck.Succeed(DependencyStatus.UnavailableUpdateRequired);
        _sdks.Analytics.DependencyFix.Fail();

        FireBase.Initialize();

        Assert.True(SpinWait.SpinUntil(() => _sdks.Analytics.CallsOf("CheckAndFixDependenciesAsync").Count == 2, TimeSpan.FromSeconds(5)));
        Assert.Single(_sdks.Analytics.CallsOf("FixDependenciesAsync"));
    }

    [Fact]
    public void Game_check_logs_a_repair_that_cannot_start_and_checks_no_more()
    {
        _sdks.Analytics.DependencyCheck.Succeed(DependencyStatus.UnavailableMissing);
        _sdks.Analytics.DependencyFix.ThrowOnStart(new InvalidOperationException("no repair service"));
        using var console = EngineConsole.Capture();

        FireBase.Initialize();

        Assert.True(SpinWait.SpinUntil(() => console.Contains("FixDependenciesAsync exception: no repair service-"), TimeSpan.FromSeconds(5)));
        Assert.Single(_sdks.Analytics.CallsOf("CheckAndFixDependenciesAsync"));
        Assert.False(FireBase.Support);
    }

    [Fact]
    public void Game_check_that_faults_ends_silently_without_a_repair()
    {
        var check = _sdks.Analytics.DependencyCheck.Hold();

        FireBase.Initialize();
        check.SetException(new InvalidOperationException("check broke"));

        Assert.False(SpinWait.SpinUntil(() => _sdks.Analytics.CallsOf("FixDependenciesAsync").Count > 0, TimeSpan.FromMilliseconds(200)));
        Assert.False(FireBase.Support);
    }

    [Fact]
    public void Game_check_supports_analytics_when_everything_is_available()
    {
        FireBase.Initialize();

        Assert.True(SpinWait.SpinUntil(() => FireBase.Support, TimeSpan.FromSeconds(5)));
    }
}
