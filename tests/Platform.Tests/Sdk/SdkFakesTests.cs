/*
 * Checks the recording fakes themselves, since other tests rely on them. The constructor installs
 * a full set, after which tests call through PlatformSdks as game code does and steer or inspect
 * the same fakes through _sdks. They cover the shared call order, planted failures, callbacks
 * delivered on demand, held initialisation and scripted task endings.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.Platform.Tests.Sdk;

[Collection("Engine")]
public sealed class SdkFakesTests
{
    private readonly SdkFakes _sdks;

    public SdkFakesTests()
    {
        // The fakes stay in use until the next engine reset, so the reset must come before
        // Install.
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
    }

    [Fact]
    public void Calls_of_different_sdks_share_one_order()
    {
        PlatformSdks.Attribution.InitSdk("key", "app", null);
        PlatformSdks.Analytics.SetUserId("7");
        PlatformSdks.Attribution.StartSdk();

        // The calls alternate between two SDKs, which separate logs could not put in one order.
        Assert.Equal(["attribution.InitSdk", "analytics.SetUserId", "attribution.StartSdk"], _sdks.Log.Names);
    }

    [Fact]
    public void Planted_failure_is_recorded_before_it_throws()
    {
        // No exception is given, so the fake throws its default InvalidOperationException.
        _sdks.Attribution.ThrowOn(nameof(IAttributionSdk.StartSdk));

        Assert.Throws<InvalidOperationException>(() => PlatformSdks.Attribution.StartSdk());
        // The call is in the log although it threw, so a test can still see that it was attempted.
        Assert.Equal(["attribution.StartSdk"], _sdks.Log.Names);
    }

    [Fact]
    public void Attribution_fake_delivers_conversion_callbacks_to_the_receiver_of_init()
    {
        var receiver = new Receiver();
        PlatformSdks.Attribution.InitSdk("key", "app", receiver);

        _sdks.Attribution.DeliverConversionSuccess("{\"af_status\":\"Organic\"}");
        _sdks.Attribution.DeliverConversionFail("down");
        _sdks.Attribution.DeliverAppOpenAttribution("open");
        _sdks.Attribution.DeliverAppOpenAttributionFailure("lost");

        // Each callback adds its own prefix, so a delivery routed to the wrong method would show
        // in the text.
        Assert.Equal(["success {\"af_status\":\"Organic\"}", "fail down", "open open", "open-fail lost"], receiver.Seen);
    }

    [Fact]
    public void Support_desk_fake_answers_an_event_to_its_listeners_only_off_the_calling_thread()
    {
        var seen = new List<string>();
        var caller = Environment.CurrentManagedThreadId;
        // The thread is judged inside the listener: "caller" would mean that Deliver ran it
        // inline. A plain list is enough because Deliver waits for its thread to end.
        PlatformSdks.SupportDesk.RegisterAsyncEventListener(SupportDeskEvent.MessageArrival,
            json => seen.Add((Environment.CurrentManagedThreadId == caller ? "caller " : "sdk ") + json));
        // Listens to another event, so a "task" entry would show that events are not kept apart.
        PlatformSdks.SupportDesk.RegisterAsyncEventListener(SupportDeskEvent.UnreadTaskCount, json => seen.Add("task " + json));

        _sdks.SupportDesk.Deliver(SupportDeskEvent.MessageArrival, "{\"msgCount\":1}");

        Assert.Equal(["sdk {\"msgCount\":1}"], seen);
    }

    [Fact]
    public void Social_fake_holds_its_initialisation_until_told()
    {
        _sdks.SocialNetwork.HoldInit = true;
        // Set to fail, which separates completion from success: the callback runs once and
        // IsInitialized stays false.
        _sdks.SocialNetwork.InitSucceeds = false;
        var completions = 0;

        PlatformSdks.SocialNetwork.Init(() => completions++);
        Assert.Equal(0, completions);
        _sdks.SocialNetwork.CompleteInit();

        Assert.Equal(1, completions);
        Assert.False(PlatformSdks.SocialNetwork.IsInitialized);
        // The first completion emptied the slot, so a second has nothing to answer.
        Assert.Throws<InvalidOperationException>(_sdks.SocialNetwork.CompleteInit);
    }

    [Fact]
    public async Task Scripted_tasks_end_as_told()
    {
        // The script is consulted at each call, so changing it between calls changes how the next
        // task ends.
        var script = _sdks.Analytics.DependencyCheck;

        script.Fail();
        Assert.True(PlatformSdks.Analytics.CheckAndFixDependenciesAsync().IsFaulted);
        script.Cancel();
        Assert.True(PlatformSdks.Analytics.CheckAndFixDependenciesAsync().IsCanceled);
        script.ThrowOnStart();
        // Here the call itself throws and no task exists, unlike Fail, which returns a faulted
        // task.
        Assert.Throws<InvalidOperationException>(() => { _ = PlatformSdks.Analytics.CheckAndFixDependenciesAsync(); });
        // Hold must come before the call: it makes the next task the one this source completes.
        var held = script.Hold();
        var task = PlatformSdks.Analytics.CheckAndFixDependenciesAsync();
        Assert.False(task.IsCompleted);
        held.SetResult(DependencyStatus.UnavailableMissing);
        Assert.Equal(DependencyStatus.UnavailableMissing, await task);
    }

    /// <summary>
    /// Writes all four callbacks into one list, so their order can be checked as well as their
    /// text.
    /// </summary>
    private sealed class Receiver : IConversionDataReceiver
    {
        public List<string> Seen { get; } = [];

        public void onConversionDataSuccess(string conversionData) => Seen.Add("success " + conversionData);

        public void onConversionDataFail(string error) => Seen.Add("fail " + error);

        public void onAppOpenAttribution(string attributionData) => Seen.Add("open " + attributionData);

        public void onAppOpenAttributionFailure(string error) => Seen.Add("open-fail " + error);
    }
}
