/*
 * Drives the launcher from a cold start through its update roads, server errors, network loss and
 * restart, inside the current process. Run finds a scenario by name, blocks until its task ends
 * and turns the outcome into an exit code and a SCENARIO line. A scenario starts a Device with
 * chosen content, sets up the scripted server replies, calls Boot, and then steps frames until a
 * condition holds before asserting. Replies and reachability are set before Boot so that the
 * launch meets them from its first frame.
 */
using System.Globalization;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using ZembaHybrid;

namespace EndToEnd;

/// <summary>The cold-start scenarios; each runs alone in a fresh process, since the system's state is process-wide.</summary>
internal static class Scenarios
{
    /// <summary>
    /// Part of both the key the server hands out and the key the restart uses, so one search for
    /// this text covers both.
    /// </summary>
    private const string Secret = "SECRET-AUTH-KEY-7f3a";

    /// <summary>
    /// ScenarioTests runs whatever is listed here through Names, so a new scenario needs an entry
    /// to be run. Lookup is case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Func<Task>> _all = new(StringComparer.Ordinal)
    {
        ["nothing-to-update"] = NothingToUpdate,
        ["patch-road"] = PatchRoad,
        ["full-download"] = FullDownload,
        ["dead-first-address"] = DeadFirstAddress,
        ["server-list-500"] = ServerListFailsOnce,
        ["code-17"] = AccountLimit,
        ["code-203-store"] = UpgradeWithStore,
        ["code-203-no-store"] = UpgradeWithoutStore,
        ["code-214"] = ServersClosed,
        ["no-network-5s"] = NoNetworkForFiveSeconds,
        ["restart"] = RestartWithNewKey,
    };

    public static IEnumerable<string> Names => _all.Keys;

    /// <summary>
    /// Returns 0 when the scenario held, 1 when it threw and 2 for an unknown name. A failed
    /// assertion is an exception, so it ends as 1.
    /// </summary>
    public static int Run(string name)
    {
        if (!_all.TryGetValue(name, out var scenario))
        {
            Console.Error.WriteLine($"No scenario '{name}'.");
            return 2;
        }
        try
        {
            // GetResult rethrows the scenario's own exception and not an AggregateException, which
            // keeps the assertion message readable in the log.
            scenario().GetAwaiter().GetResult();
            Console.WriteLine($"SCENARIO {name} HELD");
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine($"SCENARIO {name} FAILED: {e}");
            return 1;
        }
    }

    private static async Task NothingToUpdate()
    {
        await using var device = await Device.StartAsync(Served.Same);
        device.Boot();
        // Started after Boot, so the wall time in the figures leaves out the device's start and
        // the boot call.
        var wall = System.Diagnostics.Stopwatch.StartNew();

        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");

        Figures(device, "nothing to update", wall.Elapsed);
        Assert.Equal((1, 1), (Device.LoadedGameVersion, Device.GameEntryStarts));
        AssertProgressNeverGoesBack(device);
        // Without an update the bar goes from 0.20 straight to 0.90.
        Assert.DoesNotContain(device.Progress, p => p.Fill > 0.2f && p.Fill < 0.9f);
        // Distinct drops repeats and leaves the order of first appearance, so a text may show for
        // many frames but the four must come in this sequence.
        Assert.Equal(["Check connectivity", "Test sso", "Checking resource", "Almost done"],
            device.Progress.Select(p => p.Text).Where(t => t is "Check connectivity" or "Test sso" or "Checking resource" or "Almost done").Distinct());
        // The requested paths tell the roads apart: here neither "h" nor "__list" is fetched, the
        // patch road fetches "__list" without "h", and the full download fetches "h".
        Assert.True(device.Requested("m"));
        Assert.False(device.Requested("h") || device.Requested("__list"));
    }

    private static async Task PatchRoad()
    {
        await using var device = await Device.StartAsync(Served.Patch);
        device.Boot();

        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");

        // The content was served as an update, so version 2 running shows that it was applied and
        // not merely fetched.
        Assert.Equal(2, Device.LoadedGameVersion);
        Assert.True(device.Requested("__list"));
        Assert.False(device.Requested("h"));
        AssertProgressNeverGoesBack(device);
        Assert.Contains(device.Progress, p => p.Text == "Applying resource change");
    }

    private static async Task FullDownload()
    {
        await using var device = await Device.StartAsync(Served.FullDownload);
        device.Boot();
        var wall = System.Diagnostics.Stopwatch.StartNew();

        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");

        Figures(device, "full download", wall.Elapsed);
        Assert.Equal(2, Device.LoadedGameVersion);
        Assert.True(device.Requested("h"));
    }

    private static async Task DeadFirstAddress()
    {
        // Port 1 refuses at once: the first address never passes the test.
        await using var device = await Device.StartAsync(Served.Same, "http://127.0.0.1:1/sso/");
        device.Boot();

        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");

        // The script can record only queries that reach it, so this shows a live address was used;
        // the index below shows which one.
        Assert.Equal("sso", Assert.Single(device.Script.Queries).List);
        Assert.Equal(1, BaseDefine.SSOUrlIndex);
    }

    private static async Task ServerListFailsOnce()
    {
        await using var device = await Device.StartAsync(Served.Same);
        // Kept so that the good answer can be put back before the retry.
        var passing = device.Script.DefaultQueryReply;
        // Replaces the default and not just the next answer, so queries go on failing until it is
        // restored.
        device.Script.DefaultQueryReply = ServerListReply.Http500;
        device.Boot();

        Assert.True(device.StepUntil(() => device.DialogMessage is not null), "no retry box");
        // Only the first line is pinned, line break included; the wording under it is left open.
        Assert.StartsWith("[HT-001] query sso failed\n", device.DialogMessage);
        Assert.Equal([Device.Text("ContactOfficial"), Device.Text("TryAgain")], device.Captions);
        // Waited for separately, because the box can be on screen before the report has arrived.
        Assert.True(device.StepUntil(() => device.Script.ErrorReports.Count > 0, 20), "the report did not reach the server");
        Assert.Contains("[HT-001] query sso failed", device.Script.ErrorReports[0].Form["e_t"]);
        Assert.Contains("ssoGetCBundleUrl?ch=desktop", device.Script.ErrorReports[0].Form["e_t"]);

        // The support desk leaves the box and its choices on screen.
        var message = device.DialogMessage;
        device.Tap("ContactOfficial");
        device.StepFor(0.5f);
        Assert.Equal(message, device.DialogMessage);

        // Must come before the tap, or the new query would meet the failing reply again.
        device.Script.DefaultQueryReply = passing;
        device.Tap("TryAgain");

        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered after TryAgain");
    }

    private static async Task AccountLimit()
    {
        await using var device = await Device.StartAsync(Served.Same);
        // Queued for one query only; later ones would get the default reply.
        device.Script.ThenAnswer(ServerListReply.Error(17));
        device.Boot();

        Assert.True(device.StepUntil(() => device.DialogMessage is not null), "no dialog");
        Assert.Equal(Device.Text("err_17"), device.DialogMessage);
        Assert.Equal([Device.Text("ContactOfficial"), Device.Text("leave_game")], device.Captions);
        device.Tap("leave_game");
        device.StepFor(1);

        Assert.True(AppHost.QuitRequested);
        Assert.False(device.InGame);
    }

    private static async Task UpgradeWithStore()
    {
        await using var device = await Device.StartAsync(Served.Same);
        device.Script.ThenAnswer(ServerListReply.Error(203, "https://store.example/zemba"));
        device.Boot();

        Assert.True(device.StepUntil(() => device.DialogMessage is not null), "no dialog");
        Assert.Equal(Device.Text("upgrade_msg"), device.DialogMessage);
        // Tapped twice with frames between, to show that opening the store leaves the prompt
        // usable.
        device.Tap("upgrade");
        device.StepFor(0.5f);
        device.Tap("upgrade");

        Assert.Equal(["https://store.example/zemba", "https://store.example/zemba"], AppHost.OpenedUrls);
        Assert.Equal(Device.Text("upgrade_msg"), device.DialogMessage);
        device.StepFor(5);
        // Still one query after five more seconds: this prompt waits for the player and does not
        // ask the server again.
        Assert.Single(device.Script.Queries);
    }

    private static async Task UpgradeWithoutStore()
    {
        await using var device = await Device.StartAsync(Served.Same);
        // One reply has no store address and the other an empty one. Both are passed over and the
        // list is asked again, so two scripted answers and the default one make three queries.
        device.Script.ThenAnswer(ServerListReply.Error(203), ServerListReply.Error(203, ""));
        device.Boot();

        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");

        Assert.Equal(3, device.Script.Queries.Count);
        Assert.Empty(AppHost.OpenedUrls);
    }

    private static async Task ServersClosed()
    {
        await using var device = await Device.StartAsync(Served.Same);
        device.Script.ThenAnswer(ServerListReply.Error(214, errorTime: 3725));
        device.Boot();

        Assert.True(device.StepUntil(() => device.DialogMessage is not null), "no dialog");
        Assert.Equal(Device.Text("server_closed"), device.DialogMessage);
        // 3725 seconds are 3600 + 120 + 5, or 01:02:05. The last digit is left out so that the
        // countdown may have run a few seconds before the check.
        Assert.Contains(UIQuery.VisibleTexts(), t => t.StartsWith("01:02:0", StringComparison.Ordinal));
        device.Tap("leave_game");
        device.StepFor(0.1f);
        Assert.Equal(Device.Text("ask_leave_game"), device.DialogMessage);
        // "no" must bring the closed notice back, not dismiss both, so the player can choose to
        // leave again below.
        device.Tap("no");
        device.StepFor(0.1f);
        Assert.Equal(Device.Text("server_closed"), device.DialogMessage);
        device.Tap("leave_game");
        device.StepFor(0.1f);
        // No frame is stepped after this tap, so the quit request has to be made by the tap
        // itself.
        device.Tap("yes");

        Assert.True(AppHost.QuitRequested);
    }

    private static async Task NoNetworkForFiveSeconds()
    {
        await using var device = await Device.StartAsync(Served.Same);
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        device.Boot();

        Assert.True(device.StepUntil(() => device.DialogMessage is not null, 10), "no network dialog");
        // The dialog must wait a little over three seconds: neither an immediate one nor one later
        // than 3.45 passes.
        Assert.InRange(Clock.Time, 3.2f, 3.45f);
        Assert.Equal(Device.Text("connect_not_reachable"), device.DialogMessage);
        // Keeps the network away until the clock reads 5, so the check below covers the whole
        // outage, dialog time included.
        device.StepUntil(() => Clock.Time >= 5f);
        Assert.Empty(device.Script.Probes);

        DeviceInfo.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        // Nothing is tapped here: the dialog has to close by itself once the network is back.
        Assert.True(device.StepUntil(() => device.DialogMessage is null, 1), "the dialog stayed after the network returned");
        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");
    }

    private static async Task RestartWithNewKey()
    {
        await using var device = await Device.StartAsync(Served.Same);
        // Turned on before Boot, so the search of the console lines at the end covers the debug
        // log too.
        Logger.SetDebug(true);
        device.Script.DefaultQueryReply = ServerListReply.Passing(() => [device.Server.Host.RootAddress("r0")], newAuthKey: Secret);
        device.Boot();
        Assert.True(device.StepUntil(() => device.InGame), "the game's first scene was not entered");
        // Both counts are taken between the first entry and the restart; finding them unchanged
        // later proves the relaunch fetched and loaded nothing more.
        var contentRequests = device.Server.Tree.Requests.Count;
        var assemblies = CodeLoader.LoadedAssemblies.Count;
        var first = device.Launcher;

        GlobalManager.Instance.RestartGame("K2-" + Secret, 43);

        // InGame may still be true from the first run, so a new launcher and a second entry are
        // required as well.
        Assert.True(device.StepUntil(() => device.Launcher != first && device.InGame && Device.GameEntryStarts == 2), "the game was not entered again");
        Assert.Equal(2, device.Script.Queries.Count);
        Assert.Equal("K2-" + Secret, device.Script.Queries[1].Query["au_k"]);
        Assert.Equal(contentRequests, device.Server.Tree.Requests.Count);
        Assert.Equal(assemblies, CodeLoader.LoadedAssemblies.Count);
        Assert.DoesNotContain(device.ConsoleLines, line => line.Contains(Secret, StringComparison.Ordinal));
        Assert.False(device.AnyStoredFileHolds(Secret), "a stored file holds the auth key in clear");
    }

    private static void AssertProgressNeverGoesBack(Device device)
    {
        // Compares neighbours, and equal fills pass: 0.20, 0.20, 0.90 holds, while 0.20, 0.90,
        // 0.20 fails at the third. With fewer than two records there is nothing to compare.
        for (var i = 1; i < device.Progress.Count; i++)
            Assert.True(device.Progress[i].Fill >= device.Progress[i - 1].Fill, $"the bar went back: {device.Progress[i - 1]} then {device.Progress[i]}");
    }

    /// <summary>
    /// ScenarioTests picks these lines out by their FIGURE prefix, so the two must change together.
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static void Figures(Device device, string road, TimeSpan wall) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "FIGURE {0}: {1:F0} ms from the first frame to the first scene ({2:F0} ms inside frames, {3} frames), longest frame {4:F1} ms at frame {5}",
            road, wall.TotalMilliseconds, device.FramesTime.TotalMilliseconds, Clock.FrameCount, device.LongestFrame.TotalMilliseconds, device.LongestFrameAt));
}
