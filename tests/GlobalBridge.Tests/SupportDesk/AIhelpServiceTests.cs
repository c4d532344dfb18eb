/*
 * Checks AIhelpService, the one shared instance between the game and the support desk SDK, against
 * a recording fake. The constructor resets the engine and installs the fakes, and the tests count
 * calls and listeners from zero after that. What the service sends is read from the call log; what
 * the SDK answers is played in with Deliver, which hands a JSON text to the listeners of an event.
 * Unread counts arrive only that way, after CheckUnreadMessage has registered for them.
 */
using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;

namespace Zemba.GlobalBridge.Tests.SupportDesk;

[Collection("Engine")]
public sealed class AIhelpServiceTests
{
    /// <summary>
    /// Searched for in the console and in the recorded arguments, so it must not be part of any
    /// other value given to Initialize.
    /// </summary>
    private const string AppKey = "secret-support-app-key";

    private readonly SdkFakes _sdks;

    public AIhelpServiceTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
    }

    private static void Initialize() => AIhelpService.Instance.Initialize(AppKey, "desk.example.invalid", "app-7", "ja");

    [Fact]
    public void Initialize_switches_the_sdk_log_off_initialises_then_listens_and_never_shows_the_key()
    {
        using var console = EngineConsole.Capture();

        Initialize();

        // The order counts: the SDK's own log is off before Initialize, the call that is given the
        // key.
        Assert.Equal(["supportDesk.EnableLogging", "supportDesk.Initialize", "supportDesk.RegisterAsyncEventListener"], _sdks.Log.Names);
        Assert.Equal([false], _sdks.SupportDesk.CallsOf("EnableLogging")[0].Args);
        // The fake records the other three settings and leaves the key out, which the search
        // through all arguments below depends on.
        Assert.Equal(["desk.example.invalid", "app-7", "ja"], _sdks.SupportDesk.CallsOf("Initialize")[0].Args);
        Assert.Contains(console.Texts, t => t.Contains("desk.example.invalid", StringComparison.Ordinal) && t.Contains("app-7", StringComparison.Ordinal));
        Assert.DoesNotContain(console.Texts, t => t.Contains(AppKey, StringComparison.Ordinal));
        Assert.DoesNotContain(_sdks.Log.Calls.SelectMany(c => c.Args), a => a is string s && s.Contains(AppKey, StringComparison.Ordinal));

        Assert.Single(_sdks.SupportDesk.ListenersOf(SupportDeskEvent.Initialization));
        _sdks.SupportDesk.Deliver(SupportDeskEvent.Initialization, "{\"isSuccess\":true}");
        Assert.Contains(console.Texts, t => t.EndsWith("{\"isSuccess\":true}", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialize_after_a_successful_one_does_nothing_not_even_its_log_line()
    {
        Initialize();
        // Drops the calls of the first initialisation, so that what is left in the log can only
        // come from the second.
        _sdks.Log.Clear();
        using var console = EngineConsole.Capture();

        Initialize();

        Assert.Empty(_sdks.Log.Calls);
        Assert.Empty(console.Texts);
    }

    [Theory]
    [InlineData("Initialize")]
    [InlineData("RegisterAsyncEventListener")]
    public void Failed_initialisation_reaches_no_caller_and_the_next_call_initialises_again(string failingCall)
    {
        _sdks.SupportDesk.ThrowOn(failingCall);
        Initialize();
        _sdks.SupportDesk.StopThrowing(failingCall);

        Initialize();
        Initialize();

        // Traced for a failing Initialize: the first call throws and is still recorded, the second
        // succeeds and the third does nothing, which makes 2. A failed registration also leaves
        // the service uninitialised, so that row comes to 2 as well.
        Assert.Equal(2, _sdks.SupportDesk.CallsOf("Initialize").Count);
        // The initialisation listener is made once and handed over again on the retry.
        var registered = _sdks.SupportDesk.CallsOf("RegisterAsyncEventListener").Select(c => c.Args[1]).ToArray();
        Assert.All(registered, l => Assert.Same(registered[0], l));
    }

    [Fact]
    public void Unread_count_is_0_until_the_sdk_reports_and_then_the_reported_count()
    {
        var desk = AIhelpService.Instance;
        Assert.Equal(0, desk.GetUnReadCount());

        // This only registers the listeners and asks. The count changes when an answer is
        // delivered.
        desk.CheckUnreadMessage();
        Assert.Equal(0, desk.GetUnReadCount());

        // The two events feed separate numbers, msgCount the unread messages and taskCount the
        // unread tasks. A field the record does not know is passed over.
        _sdks.SupportDesk.Deliver(SupportDeskEvent.MessageArrival, "{\"msgCount\":3,\"other\":\"x\"}");
        _sdks.SupportDesk.Deliver(SupportDeskEvent.UnreadTaskCount, "{\"taskCount\":5}");

        Assert.Equal(3, desk.GetUnReadCount());
        Assert.Equal(5, desk.UnreadTaskCountReported);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"msgCount\":\"seven\"}")]
    [InlineData("{\"msgCount\":1e99}")]
    [InlineData(null)]
    public void Answer_that_is_not_a_json_object_of_the_record_keeps_the_count(string? answer)
    {
        var desk = AIhelpService.Instance;
        desk.CheckUnreadMessage();
        // A good answer comes first, so that a count kept at 3 can be told from one set back to 0.
        _sdks.SupportDesk.Deliver(SupportDeskEvent.MessageArrival, "{\"msgCount\":3}");

        // Caught on the callback thread itself: an escape there would end the SDK's thread.
        Assert.Null(Record.Exception(() => _sdks.SupportDesk.Deliver(SupportDeskEvent.MessageArrival, answer!)));
        Assert.Null(Record.Exception(() => _sdks.SupportDesk.Deliver(SupportDeskEvent.UnreadTaskCount, answer!)));

        Assert.Equal(3, desk.GetUnReadCount());
    }

    /// <summary>
    /// CheckUnreadMessage has no once-only guard like that of Initialize: two calls leave two
    /// listeners on each of the two events, four in all.
    /// </summary>
    [Fact]
    public void Every_check_adds_another_pair_of_listeners()
    {
        AIhelpService.Instance.CheckUnreadMessage();
        AIhelpService.Instance.CheckUnreadMessage();

        Assert.Equal(2, _sdks.SupportDesk.ListenersOf(SupportDeskEvent.MessageArrival).Count);
        Assert.Equal(2, _sdks.SupportDesk.ListenersOf(SupportDeskEvent.UnreadTaskCount).Count);
    }

    [Fact]
    public void Faq_pages_are_the_support_pages_at_the_one_entrance_whatever_the_arguments()
    {
        AIhelpService.Instance.Show();
        AIhelpService.Instance.ShowFAQs("name", "uid", "s1", "vip", "1", "0");
        AIhelpService.Instance.ShowFAQs("", "", "", "", "", "");

        // Assert.All also passes on an empty list, so it is the count below that proves the three
        // calls were made.
        Assert.All(_sdks.SupportDesk.CallsOf("Show"), c => Assert.Equal(["E001"], c.Args));
        Assert.Equal(3, _sdks.SupportDesk.CallsOf("Show").Count);
    }

    [Fact]
    public void Login_and_user_update_hand_over_the_player_and_only_the_login_carries_the_uid()
    {
        var desk = AIhelpService.Instance;

        desk.Login("Aria", "uid-9", "s3", "vip,new", "{\"lv\":4}");
        // The uid given here is dropped: the user record has no place for it, and only
        // SupportDeskLogin carries one.
        desk.UpdateUserInfo("Aria", "uid-ignored", "s3", "vip,new", "{\"lv\":4}");
        desk.SetSDKLanguage("ko");
        desk.Logout();

        var user = new SupportDeskUser("Aria", "s3", "vip,new", "{\"lv\":4}");
        Assert.Equal(["supportDesk.Login", "supportDesk.UpdateUserInfo", "supportDesk.UpdateLanguage", "supportDesk.Logout"], _sdks.Log.Names);
        Assert.Equal(new SupportDeskLogin("uid-9", user), _sdks.SupportDesk.CallsOf("Login")[0].Args[0]);
        Assert.Equal(user, _sdks.SupportDesk.CallsOf("UpdateUserInfo")[0].Args[0]);
        Assert.Equal(["ko"], _sdks.SupportDesk.CallsOf("UpdateLanguage")[0].Args);
    }

    [Fact]
    public void Version_and_errors_of_other_calls_come_from_the_sdk()
    {
        _sdks.SupportDesk.Version = "5.1.0";
        _sdks.SupportDesk.ThrowOn("Show");

        Assert.Equal("5.1.0", AIhelpService.Instance.GetVersion());
        // Initialize keeps SDK failures to itself, but Show lets them through, so its callers must
        // be ready for an exception.
        Assert.Throws<InvalidOperationException>(AIhelpService.Instance.Show);
    }
}
