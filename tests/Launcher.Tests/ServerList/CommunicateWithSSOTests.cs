/*
 * Tests the launcher's whole server-list exchange: HybridStart.CommunicateWithSSO queries a
 * loopback server, applies the answer, and either ends, asks again or stops at a prompt.
 * SSOFixture supplies the server, the launcher and recording SDKs. A test queues replies on the
 * script, runs the routine until it ends or a condition holds, then checks the queries received,
 * the prompt and the stored values. Once the queued replies are used up, the default reply
 * answers, and it is a passing one unless a test changes it.
 */
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.ServerList;

[Collection("Engine")]
public sealed class CommunicateWithSSOTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method, so tests may use it
    /// without a null check.
    /// </summary>
    private SSOFixture _sso = null!;

    public async Task InitializeAsync() => _sso = await SSOFixture.StartAsync();

    public async Task DisposeAsync() => await _sso.DisposeAsync();

    private HybridStart Launcher => _sso.Launcher;

    [Fact]
    public void Passing_answer_is_applied_and_the_run_ends()
    {
        // No reply is queued, so the fixture's passing answer is the one applied.
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO());

        Assert.True(run.IsDone);
        var query = Assert.Single(_sso.Script.Queries);
        Assert.Equal(("1.0.0", "desk"), (query.Query["v"], query.Query["ch"]));
        Assert.Equal("K1", BaseDefine.GetAuthKey());
        Assert.Equal(42, BaseDefine.UserId);
        Assert.True(BaseDefine.FirstLoadGame);
        Assert.Equal("http://127.0.0.1:9/game/", BaseDefine.SERVER_GAME_URL);
        Assert.StartsWith(SSOFixture.ContentRoot + "normal_res/", BaseDefine.SERVER_CDN_URL);
        Assert.Equal([SSOFixture.ContentRoot + "csharp_res/android"], Launcher._remoteDataRoots);
        Assert.Equal(["SSOConnectStart", "SSOConnectSuccess"], _sso.Events());
    }

    [Fact]
    public void The_address_queried_is_the_index_in_use()
    {
        // The probe of the first address fails, so SSOTest moves the index on to the second. The
        // query must then go to sso1, and without this step it would go to sso0.
        _sso.Script.ProbeAt("sso0", ServerListReply.Http500);
        Assert.True(SSOFixture.Run(Launcher.SSOTest()).IsDone);

        Assert.True(SSOFixture.Run(Launcher.CommunicateWithSSO()).IsDone);

        Assert.Equal("sso1", Assert.Single(_sso.Script.Queries).List);
        Assert.Equal(1, BaseDefine.SSOUrlIndex);
    }

    [Fact]
    public void A_query_asked_again_sends_the_key_that_the_earlier_answer_stored()
    {
        // A good answer with a code of no meaning here is applied, then the service is asked again.
        _sso.Script.ThenAnswer(ServerListReply.Passing(() => [SSOFixture.ContentRoot], newAuthKey: "NEW", configure: a => a["err"] = 99));

        var run = SSOFixture.Run(Launcher.CommunicateWithSSO());

        Assert.True(run.IsDone);
        Assert.Equal(2, _sso.Script.Queries.Count);
        // The first query left before any answer came, so it must not hold the new key; it may
        // lack the parameter or carry another value.
        Assert.False(_sso.Script.Queries[0].Query.ContainsKey("au_k") && _sso.Script.Queries[0].Query["au_k"] == "NEW");
        Assert.Equal("NEW", _sso.Script.Queries[1].Query["au_k"]);
        // Both answers count as successful connections, the one with code 99 too, so the pair of
        // events comes twice.
        Assert.Equal(["SSOConnectStart", "SSOConnectSuccess", "SSOConnectStart", "SSOConnectSuccess"], _sso.Events());
    }

    // A game that restarts the launcher with its time scale at 0 must not stall the pauses.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Upgrade_demand_without_a_store_address_asks_again_after_a_pause_and_opens_nothing(float timeScale)
    {
        Clock.TimeScale = timeScale;
        _sso.Script.ThenAnswer(ServerListReply.Error(203, null), ServerListReply.Error(203, null));
        // Stops as soon as the second query has arrived, so that the time taken next marks the
        // start of the second pause.
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => _sso.Script.Queries.Count == 2, maxFrames: 200);
        var secondQueryAt = Clock.RealTimeSinceStartup;

        // The third query gets the default passing answer, which ends the run; that is why three
        // queries are expected for two queued demands. 400 frames of 0.05 s give 20 s, well beyond
        // the 2 s pause.
        Assert.True(SSOFixture.Run(EndOf(run), maxFrames: 400).IsDone);

        Assert.Equal(3, _sso.Script.Queries.Count);
        // The pauses grow: 1 s before the second query, 2 s before the third.
        Assert.True(Clock.RealTimeSinceStartup - secondQueryAt >= 2f);
        Assert.Empty(AppHost.OpenedUrls);
        Assert.Null(Launcher.CurrentPrompt);
    }

    // Whatever the address holds, the player is told to upgrade; only an address the device can open gets a button.
    public static TheoryData<string, bool> PresentStoreAddresses => new()
    {
        { "", false },
        { "javascript:alert(1)", false },
        { "file:///data/local/x", false },
        { "store.example/zemba", false },
        { "http://store.example/zemba", true },
        { "https://store.example/zemba", true },
        { "market://details?id=com.zemba", true },
    };

    [Theory]
    [MemberData(nameof(PresentStoreAddresses))]
    public void Upgrade_demand_with_a_store_address_shows_the_upgrade_box_and_never_queries_again(string storeAddress, bool opens)
    {
        // Two demands are queued, so a wrongly repeated query would meet the same answer and show
        // up in the count rather than end the run.
        _sso.Script.ThenAnswer(ServerListReply.Error(203, storeAddress), ServerListReply.Error(203, storeAddress));
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => Launcher.CurrentPrompt is not null, maxFrames: 200);

        var prompt = Launcher.CurrentPrompt!;
        Assert.Equal("upgrade_msg", prompt.TextKey);
        // The button to leave is there in both cases; the upgrade button is added only for an
        // address that may be opened.
        Assert.Equal(opens ? ["leave_game", "upgrade"] : ["leave_game"], prompt.Buttons.Select(b => b.TextKey));
        if (opens)
            prompt.Click("upgrade");
        // 100 frames of 0.05 s make 5 s, longer than the 1 s pause after which a demand without an
        // address asks again. A repeated query would have arrived by now.
        TestFrames.Step(100, 0.05f);

        Assert.Equal(opens ? [storeAddress] : [], AppHost.OpenedUrls);
        Assert.True(prompt.IsOpen);
        Assert.False(run.IsDone);
        Assert.Single(_sso.Script.Queries);
    }

    [Fact]
    public void Account_limit_leaves_only_leaving()
    {
        _sso.Script.ThenAnswer(ServerListReply.Error(17));
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => Launcher.CurrentPrompt is not null);

        var prompt = Launcher.CurrentPrompt!;
        Assert.Equal("err_17", prompt.TextKey);
        Assert.Equal(["leave_game"], prompt.Buttons.Select(b => b.TextKey));
        // Leaving quits at once, without the second question that the closed-server notice asks.
        prompt.Click("leave_game");
        TestFrames.Step(20);

        Assert.True(AppHost.QuitRequested);
        Assert.False(run.IsDone);
        Assert.Single(_sso.Script.Queries);
    }

    [Fact]
    public void Upgrade_demand_with_a_store_address_opens_it_on_every_press_and_stays()
    {
        _sso.Script.ThenAnswer(ServerListReply.Error(203, "https://store.example/zemba"));
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => Launcher.CurrentPrompt is not null);

        var prompt = Launcher.CurrentPrompt!;
        Assert.Equal("upgrade_msg", prompt.TextKey);
        Assert.Equal(["leave_game", "upgrade"], prompt.Buttons.Select(b => b.TextKey));
        // Pressed twice to show that the box stays open and usable after the store was opened, so
        // a player who comes back can press again.
        prompt.Click("upgrade");
        prompt.Click("upgrade");
        TestFrames.Step(20);

        Assert.Equal(["https://store.example/zemba", "https://store.example/zemba"], AppHost.OpenedUrls);
        Assert.True(prompt.IsOpen);
        Assert.False(run.IsDone);
    }

    [Fact]
    public void Closed_servers_count_down_and_come_back_after_no()
    {
        // The error time of the answer, 3600, becomes the starting value of the notice's
        // countdown.
        _sso.Script.ThenAnswer(ServerListReply.Error(214, errorTime: 3600));
        SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => Launcher.CurrentPrompt is not null);

        var notice = Launcher.CurrentPrompt!;
        Assert.Equal(("server_closed", 3600), (notice.TextKey, notice.CountDown));
        // Leaving is confirmed in a second box that replaces the notice, so CurrentPrompt must be
        // read anew after each click. "no" brings back the notice with its countdown, and "yes"
        // quits.
        notice.Click("leave_game");
        Assert.Equal("ask_leave_game", Launcher.CurrentPrompt!.TextKey);
        Launcher.CurrentPrompt.Click("no");
        Assert.Equal(("server_closed", 3600), (Launcher.CurrentPrompt!.TextKey, Launcher.CurrentPrompt.CountDown));
        Launcher.CurrentPrompt.Click("leave_game");
        Launcher.CurrentPrompt!.Click("yes");

        Assert.True(AppHost.QuitRequested);
    }

    public static TheoryData<string> FailingReplies => new() { "500", "garbage", "silence" };

    [Theory]
    [MemberData(nameof(FailingReplies))]
    public void A_failed_batch_shows_the_retry_box_and_try_again_queries_anew(string reply)
    {
        // Set as the default reply instead of queued, because a batch may send more than one query
        // and all of them have to fail.
        _sso.Script.DefaultQueryReply = reply switch
        {
            "500" => ServerListReply.Http500,
            "garbage" => ServerListReply.Garbage,
            _ => ServerListReply.Silence,
        };
        // Frames of 0.3 s let the fake clock cover up to 600 s in 2000 frames, which leaves room
        // for the silent server, where the query ends only by running out of time.
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => Launcher.CurrentPrompt is not null, maxFrames: 2000, frameSeconds: 0.3f);

        var box = Launcher.CurrentPrompt!;
        Assert.Equal("[HT-001] query sso failed", box.TextKey);
        Assert.Equal(["TryAgain"], box.Buttons.Select(b => b.TextKey));
        // The server is mended before the click, so the new batch started by the button finds a
        // passing answer.
        _sso.Script.DefaultQueryReply = ServerListReply.Passing(() => [SSOFixture.ContentRoot]);
        box.Click("TryAgain");

        Assert.True(SSOFixture.Run(EndOf(run)).IsDone);
        Assert.Equal("K1", BaseDefine.GetAuthKey());
    }

    [Fact]
    public void Upgrade_offer_after_a_good_answer_holds_the_run_until_later()
    {
        // Here the answer is good and the store address only makes an offer, so the player gets
        // "update_later" in place of "leave_game".
        _sso.Script.ThenAnswer(ServerListReply.Passing(() => [SSOFixture.ContentRoot], configure: a => a["c_d_url"] = "https://store.example/zemba"));
        var run = SSOFixture.Run(Launcher.CommunicateWithSSO(), until: () => Launcher.CurrentPrompt is not null);

        var offer = Launcher.CurrentPrompt!;
        Assert.Equal("upgrade_msg", offer.TextKey);
        Assert.Equal(["upgrade", "update_later"], offer.Buttons.Select(b => b.TextKey));
        // Frames pass with the offer open to show that the run really waits for the click and does
        // not end by itself.
        TestFrames.Step(10);
        Assert.False(run.IsDone);
        offer.Click("update_later");

        Assert.True(SSOFixture.Run(EndOf(run)).IsDone);
    }

    [Fact]
    public void Empty_store_address_after_a_good_answer_offers_nothing()
    {
        // An empty address counts as no offer. After error 203 it is treated otherwise: there the
        // upgrade box still appears, without its button.
        _sso.Script.ThenAnswer(ServerListReply.Passing(() => [SSOFixture.ContentRoot], configure: a => a["c_d_url"] = ""));

        Assert.True(SSOFixture.Run(Launcher.CommunicateWithSSO()).IsDone);
        Assert.Null(Launcher.CurrentPrompt);
    }

    [Fact]
    public void No_log_line_holds_the_auth_key()
    {
        // Debug logging is switched on so that the lines with the address and the converted answer
        // are written; without them the last assert would prove nothing.
        Logger.SetDebug(true);
        using var console = EngineConsole.Capture();
        _sso.Script.DefaultQueryReply = ServerListReply.Passing(() => [SSOFixture.ContentRoot], newAuthKey: "SECRET-KEY-9");

        // Two runs are needed: the key reaches the log through the answer in the first, and
        // through the query address as well in the second.
        Assert.True(SSOFixture.Run(Launcher.CommunicateWithSSO()).IsDone);
        Assert.True(SSOFixture.Run(Launcher.CommunicateWithSSO()).IsDone);

        Assert.Equal("SECRET-KEY-9", _sso.Script.Queries[1].Query["au_k"]);
        Assert.True(console.Contains("SSO Connect URL:"));
        Assert.True(console.Contains("converted:"));
        Assert.DoesNotContain(console.Texts, t => t.Contains("SECRET-KEY-9", StringComparison.Ordinal));
    }

    // Waits on a routine already running.
    private static System.Collections.IEnumerator EndOf(Routine routine)
    {
        // SSOFixture.Run starts whatever it is given, so a test hands it this wrapper to go on
        // stepping frames without starting the first routine again. The wrapper ends only after
        // that routine, so its IsDone speaks for both.
        while (!routine.IsDone)
            yield return null;
    }
}
