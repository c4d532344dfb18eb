/*
 * Checks that Tracker sends each game event to two SDKs, attribution through Tracker_AF and
 * analytics through Tracker_FA, with the right values in the right order. The constructor resets
 * the engine, installs recording fakes and loads two SSO addresses. Analytics stays silent until
 * AnalyticsStart.Run has got its check through, so tests that expect events there run it first;
 * attribution needs no such step. Timed events measure from BaseDefine.AppsFlyerTrackingTime, a
 * shared timestamp that a send moves to the present, and TestFrames.Step moves the clock.
 */
using System.Globalization;
using Zemba.Engine;
using Zemba.Platform.Sdk;
using Zemba.Platform.Sdk.Testing;
using ZembaHot.Config;

namespace Zemba.GlobalBridge.Tests.Tracking;

[Collection("Engine")]
public sealed class EventTrackingTests
{
    private readonly SdkFakes _sdks;

    public EventTrackingTests()
    {
        EngineRuntime.ResetForTests();
        _sdks = SdkFakes.Install();
        RuntimeData.Use(RuntimeData.FromJson("""{"_serverSSOUrls":["http://a/","http://b/"]}"""));
    }

    /// <summary>
    /// The text is cut at its commas and read as key, value, key, value. A last key without a value
    /// is dropped, empty keys and values are kept, and a repeated key keeps its first value. In the
    /// last row the second a is skipped and c has no partner, which leaves a=1 and b=2.
    /// </summary>
    public static TheoryData<string?, string[]> ListTexts => new()
    {
        { "a,1,b,2", ["a=1", "b=2"] },
        { "a,1,b", ["a=1"] },
        { "a,,b,2", ["a=", "b=2"] },
        { "a", [] },
        { "", [] },
        { null, [] },
        { ",x,b,", ["=x", "b="] },
        { "a,1,a,2", ["a=1"] },
        { "a,1,b,2,a,3,c", ["a=1", "b=2"] },
    };

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void List_text_gives_the_same_pairs_to_both_sdks(string? messages, string[] pairs)
    {
        AnalyticsStart.Run();

        Tracker.PostAppsFlyerData2("E", messages);

        // One event is expected in every row, so a text without a single pair still sends the
        // event, with no values.
        var (name, values) = Assert.Single(_sdks.Attribution.Events);
        Assert.Equal("E", name);
        Assert.Equal(pairs, values.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(pairs, Assert.Single(_sdks.Analytics.Events).Parameters.Select(p => p.Name + "=" + p.Value));
    }

    [Fact]
    public void A_repeated_key_is_named_in_a_warning()
    {
        using var console = EngineConsole.Capture();

        // Calls the attribution sender alone, so the warning comes from its own reading of the
        // list. The repeated pair is dropped, but not silently.
        Tracker_AF.PostData2("E", "a,1,a,2");

        Assert.Contains(console.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("\"a\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Timed_event_reports_the_same_interval_to_both_sdks_and_moves_the_timestamp()
    {
        AnalyticsStart.Run();
        BaseDefine.FirstLoadGame = true;
        BaseDefine.AppsFlyerTrackingTime = Clock.RealTimeSinceStartup;
        // One frame of 2.5 s after the timestamp was set to now. Steps in halves and quarters are
        // exact in a float, so the interval prints without rounding noise.
        TestFrames.Step(1, 2.5f);

        Tracker.PostAppsFlyerDataTime("SSOConnectSuccess", null);

        Assert.Equal(["time=2.5", "isFirst=True"], Assert.Single(_sdks.Attribution.Events).Values.Select(p => p.Key + "=" + p.Value));
        // Both senders have to work from one measurement. If the attribution half moved the
        // timestamp before analytics measured, analytics would report 0.
        Assert.Equal(["isFirst=True", "time=2.5"], Assert.Single(_sdks.Analytics.Events).Parameters.Select(p => p.Name + "=" + p.Value));
        Assert.Equal(Clock.RealTimeSinceStartup, BaseDefine.AppsFlyerTrackingTime);
    }

    [Fact]
    public void Each_timed_event_reports_the_seconds_since_the_previous_one_and_the_first_counts_from_start_up()
    {
        AnalyticsStart.Run();
        var sinceStartUp = Clock.RealTimeSinceStartup.ToString(CultureInfo.InvariantCulture);

        // A timestamp of 0 makes the first interval the whole running time so far.
        BaseDefine.AppsFlyerTrackingTime = 0;
        Tracker.PostAppsFlyerDataTime("SSOConnectStart", null);
        TestFrames.Step(3, 0.5f);
        Tracker.PostAppsFlyerDataTime("SSOConnectSuccess", null);
        TestFrames.Step(1, 0.25f);
        Tracker.PostAppsFlyerDataTime("Loaded", null);
        Tracker.PostAppsFlyerDataTime("Entered", null);

        // Three frames of 0.5 s make 1.5 and one of 0.25 s makes 0.25. No frame passes before the
        // last event, so it reports 0.
        string[] intervals = [sinceStartUp, "1.5", "0.25", "0"];
        Assert.Equal(intervals, _sdks.Attribution.Events.Select(e => e.Values.Single(p => p.Key == "time").Value));
        Assert.Equal(intervals, _sdks.Analytics.Events.Select(e => e.Parameters.Single(p => p.Name == "time").Value));
    }

    [Fact]
    public void Each_sender_called_alone_measures_from_and_moves_the_shared_timestamp()
    {
        AnalyticsStart.Run();
        BaseDefine.AppsFlyerTrackingTime = Clock.RealTimeSinceStartup;
        TestFrames.Step(1, 1.5f);

        Tracker_AF.PostDataTime("A", null);
        TestFrames.Step(1, 0.5f);
        // Reports 0.5 and not 2, because the attribution sender has already moved the timestamp
        // after its own 1.5.
        Tracker_FA.PostDataTime("F", null);

        Assert.Equal("1.5", Assert.Single(_sdks.Attribution.Events).Values.Single(p => p.Key == "time").Value);
        Assert.Equal("0.5", Assert.Single(_sdks.Analytics.Events).Parameters.Single(p => p.Name == "time").Value);
        Assert.Equal(Clock.RealTimeSinceStartup, BaseDefine.AppsFlyerTrackingTime);
    }

    [Fact]
    public void Timed_event_with_extra_data_puts_it_after_the_interval_for_attribution_and_before_it_for_analytics()
    {
        AnalyticsStart.Run();

        Tracker.PostAppsFlyerDataTime("E", "k,v");

        Assert.Equal(["time", "isFirst", "k"], Assert.Single(_sdks.Attribution.Events).Values.Select(p => p.Key));
        Assert.Equal(["k", "isFirst", "time"], Assert.Single(_sdks.Analytics.Events).Parameters.Select(p => p.Name));
    }

    [Fact]
    public void Extra_data_cannot_replace_the_measured_interval()
    {
        AnalyticsStart.Run();
        BaseDefine.AppsFlyerTrackingTime = Clock.RealTimeSinceStartup;
        TestFrames.Step(1, 2.5f);

        // Attribution puts the measured values first, so keeping the first of two equal keys is
        // enough there. Analytics puts the extra data first, so the same rule would let 99 win,
        // and the measured values need precedence of their own.
        Tracker.PostAppsFlyerDataTime("E", "time,99,isFirst,maybe");

        Assert.Equal(["time=2.5", "isFirst=False"], Assert.Single(_sdks.Attribution.Events).Values.Select(p => p.Key + "=" + p.Value));
        Assert.Equal(["isFirst=False", "time=2.5"], Assert.Single(_sdks.Analytics.Events).Parameters.Select(p => p.Name + "=" + p.Value));
    }

    [Fact]
    public void Interval_is_printed_in_the_invariant_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 2,5, so an interval formatted by the culture would show. The culture is
        // put back in the finally block, or a failure here would leak it into later tests on the
        // thread.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            BaseDefine.AppsFlyerTrackingTime = Clock.RealTimeSinceStartup;
            TestFrames.Step(1, 2.5f);

            Tracker.PostAppsFlyerDataTime("E", null);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal("2.5", Assert.Single(_sdks.Attribution.Events).Values[0].Value);
    }

    [Fact]
    public void Before_the_analytics_check_succeeds_only_attribution_gets_events_and_the_timestamp_still_moves()
    {
        // AnalyticsStart.Run is left out on purpose, so the analytics half sends nothing
        // throughout this test.
        TestFrames.Step(1, 2.5f);

        Tracker.PostAppsFlyerDataTime("E", null);
        Tracker.PostAppsFlyerData("F", "1");
        Tracker.SetUserID("42");

        Assert.Equal(["attribution.SendEvent", "attribution.SendEvent", "attribution.SetCustomerUserId"], _sdks.Log.Names);
        // The clock starts at 0 after a reset, so one step of 2.5 s puts it at 2.5. The timestamp
        // gets there although only one SDK was sent the event.
        Assert.Equal(2.5f, BaseDefine.AppsFlyerTrackingTime);
    }

    /// <summary>
    /// The calls are delegates, so building the table sends nothing and the test can make each call
    /// twice. SetUserId is the one that fans out: two ids and three crash keys.
    /// </summary>
    public static TheoryData<string, Action, string[]> AnalyticsCalls => new()
    {
        { "SetUserId", () => Tracker_FA.SetUserId("42"), ["SetUserId", "SetCrashUserId", "SetCrashCustomKey", "SetCrashCustomKey", "SetCrashCustomKey"] },
        { "PostData", () => Tracker_FA.PostData("E", "1"), ["LogEvent"] },
        { "PostData2", () => Tracker_FA.PostData2("E", "a,1"), ["LogEvent"] },
        { "PostData3", () => Tracker_FA.PostData3("E", new() { ["a"] = "1" }), ["LogEvent"] },
        { "PostRecharge", () => Tracker_FA.PostRecharge("buy", "amount", "1"), ["LogEvent"] },
        { "PostDataTime", () => Tracker_FA.PostDataTime("E", null), ["LogEvent"] },
        { "LoggerError", () => Tracker_FA.LoggerError("broken"), ["CrashLog"] },
        { "LoggerException", () => Tracker_FA.LoggerException(new InvalidOperationException("caught")), ["RecordException"] },
        { "FASet", () => Tracker_FA.FASet(true, false, true, false), ["SetConsent"] },
    };

    [Theory]
    [MemberData(nameof(AnalyticsCalls))]
    public void Every_analytics_call_is_silent_until_the_check_succeeds(string operation, Action call, string[] expected)
    {
        call();
        Assert.True(_sdks.Log.Calls.Count == 0, operation + " reached the SDK before support");

        AnalyticsStart.Run();
        // Drops what AnalyticsStart.Run itself sent, so that the names compared below come from
        // the second call alone.
        _sdks.Log.Clear();
        call();

        Assert.Equal(expected.Select(name => "analytics." + name), _sdks.Log.Names);
    }

    [Fact]
    public void Recharge_adds_the_currency_parameter_for_analytics_only()
    {
        AnalyticsStart.Run();

        Tracker.PostAppsFlyerRecharge("buy", "amount", "4.99");

        Assert.Equal(["amount=4.99"], Assert.Single(_sdks.Attribution.Events).Values.Select(p => p.Key + "=" + p.Value));
        // The caller gives no currency: the analytics sender adds it after the amount.
        Assert.Equal(["amount=4.99", "currency=USD"], Assert.Single(_sdks.Analytics.Events).Parameters.Select(p => p.Name + "=" + p.Value));
    }

    [Fact]
    public void Map_and_single_value_events_reach_both_sdks_in_the_maps_order()
    {
        AnalyticsStart.Run();

        Tracker.PostAppsFlyerData3("SSOConnectError", new() { ["error"] = "5", ["uid"] = "7" });
        // An event with a single value carries it under the fixed key v.
        Tracker.PostAppsFlyerData("lvl", "3");

        Assert.Equal(["error=5,uid=7", "v=3"], _sdks.Attribution.Events.Select(e => string.Join(",", e.Values.Select(p => p.Key + "=" + p.Value))));
        Assert.Equal(["error=5,uid=7", "v=3"], _sdks.Analytics.Events.Select(e => string.Join(",", e.Parameters.Select(p => p.Name + "=" + p.Value))));
    }

    [Fact]
    public void User_id_reaches_attribution_analytics_and_crash_report_then_the_three_keys()
    {
        AnalyticsStart.Run();
        _sdks.Log.Clear();

        Tracker.SetUserID("42");

        Assert.Equal(
            ["attribution.SetCustomerUserId", "analytics.SetUserId", "analytics.SetCrashUserId", "analytics.SetCrashCustomKey", "analytics.SetCrashCustomKey", "analytics.SetCrashCustomKey"],
            _sdks.Log.Names);
        // No index was stored, so the SSO key shows the first address from the constructor.
        Assert.Equal(
            ["SSO=http://a/", "OPEN_LOG=FALSE", "ZEMBA_PLAYFORM=ZEMBA_RELEASE"],
            _sdks.Analytics.CallsOf("SetCrashCustomKey").Select(c => c.Args[0] + "=" + c.Args[1]));
        // The first three calls are the ones that take the user id; the crash keys after them have
        // their key name as first argument.
        Assert.All(_sdks.Log.Calls.Take(3), c => Assert.Equal("42", c.Args[0]));
    }

    [Fact]
    public void The_sso_key_is_the_server_list_address_at_the_index_in_use()
    {
        // Index 1, counted from 0, picks the second address. The list is the same as in the
        // constructor, so only the stored index can explain the different answer. Both are set
        // before SetUserID, which reads them.
        Preferences.SetInt("SSOIndex", 1);
        ServerListAddresses.Use(() => ["http://a/", "http://b/"]);
        AnalyticsStart.Run();

        Tracker.SetUserID("42");

        Assert.Equal(["SSO", "http://b/"], _sdks.Analytics.CallsOf("SetCrashCustomKey")[0].Args);
    }

    [Fact]
    public void An_attribution_failure_reaches_the_caller_and_skips_the_analytics_half()
    {
        // Opens analytics first, so that its empty event list is due to the attribution failure
        // and not to a check that never ran.
        AnalyticsStart.Run();
        _sdks.Attribution.ThrowOn(nameof(IAttributionSdk.SendEvent));

        // Attribution is sent first and nothing catches its exception, so control never gets to
        // the analytics half.
        Assert.Throws<InvalidOperationException>(() => Tracker.PostAppsFlyerData("E", "1"));
        Assert.Empty(_sdks.Analytics.Events);
    }
}
