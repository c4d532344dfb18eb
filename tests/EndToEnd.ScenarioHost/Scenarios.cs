using System.Globalization;
using Zemba.Client;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using Zemba.Packer;
using ZembaHybrid;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// The scripts: each lays out its world, plays the player's (or the game's) part and says whether it got to its
/// end. What they saw is judged by the tests that start them.
/// </summary>
internal static class Scenarios
{
    public const string StoreAddress = "https://store.example/zemba";
    public const string SecretKey = "AUTH-KEY-9c41e7d2";
    public const string SecondSecretKey = "AUTH-KEY-5b08f3aa";

    public static readonly IReadOnlyList<string> Names =
    [
        "nothing-to-update", "patch", "full-download", "dead-first-address", "server-list-500", "server-code",
        "no-network", "no-network-then-500", "restart", "secrets",
    ];

    public delegate Task<ScenarioWorld> Start(FrameClock clock, string root);

    public delegate bool Script(ScenarioWorld world);

    /// <summary>The world a scenario needs and its script; <paramref name="argument"/> is the scenario's one option.</summary>
    public static (Start Start, Script Play) Find(string name, string? argument) => name switch
    {
        "nothing-to-update" => (World(() => SamplePackage.Version1), EnterGame),
        "patch" => (World(() => SamplePackage.Version2()), EnterGame),
        "full-download" => (World(() => SamplePackage.Version2(withPatch: false)), EnterGame),
        "dead-first-address" => (World(() => SamplePackage.Version1, deadFirstAddress: true), EnterGame),
        "server-list-500" => (World(() => SamplePackage.Version1), ServerListFailsOnce),
        "server-code" => (World(() => SamplePackage.Version1), world => ServerCode(world, argument ?? throw new ArgumentException("server-code needs --arg CASE."))),
        "no-network" => (World(() => SamplePackage.Version1), world => NoNetwork(world, double.Parse(argument ?? "5", CultureInfo.InvariantCulture), thenServerListFails: false)),
        "no-network-then-500" => (World(() => SamplePackage.Version1), world => NoNetwork(world, 5, thenServerListFails: true)),
        "restart" => (World(() => SamplePackage.Version1), world => Restart(world, "K2", 43, twice: argument == "twice")),
        "secrets" => (World(() => SamplePackage.Version2(withPatch: false), newAuthKey: SecretKey, openLog: true),
            world => Restart(world, SecondSecretKey, 77, twice: false)),
        _ => throw new ArgumentException($"Unknown scenario '{name}'. Scenarios: {string.Join(", ", Names)}."),
    };

    private static Start World(Func<HotUpdatePack> served, bool deadFirstAddress = false, string newAuthKey = "K1", bool openLog = false) =>
        async (clock, root) =>
        {
            var world = await ScenarioWorld.StartAsync(root, served, clock, deadFirstAddress, newAuthKey);
            // The marker a tester leaves on the device to see the launcher's log.
            if (openLog)
                File.WriteAllText(Path.Combine(AppPaths.PersistentDataPath, "open_log.txt"), "");
            return world;
        };

    private static bool EnterGame(ScenarioWorld world) => world.EnterGame();

    private static bool ServerListFailsOnce(ScenarioWorld world)
    {
        world.Script.DefaultQueryReply = ServerListReply.Http500;
        return ThenTryAgain(world);
    }

    // The retry box of a failing server list: the service comes back while the player reads it.
    private static bool ThenTryAgain(ScenarioWorld world)
    {
        if (!world.WaitForPrompt("[HT-001] query sso failed"))
            return false;
        world.Script.DefaultQueryReply = world.PassingReply();
        // The report goes out in the background; give it the time a player takes to read the box.
        world.RunUntil(() => world.Script.ErrorReports.Count > 0, maxSeconds: 30);
        // The support desk leaves the box and its choices on screen.
        world.Click("Contact us");
        world.RunFor(0.5);
        world.Click("Try again");
        return world.EnterGame();
    }

    private static bool ServerCode(ScenarioWorld world, string code)
    {
        switch (code)
        {
            case "17":
                world.Script.ThenAnswer(ServerListReply.Error(17));
                return world.WaitForPrompt("err_17") && world.Press("Leave game") && world.RunUntil(() => AppHost.QuitRequested, 5);
            case "203-store":
                world.Script.ThenAnswer(ServerListReply.Error(203, StoreAddress));
                // The upgrade prompt stays after each press: the player may come back from the store.
                return world.WaitForPrompt("upgrade_msg") && world.Press("Update") && world.Press("Update")
                    && !world.RunUntil(() => ScenarioWorld.Launcher?.CurrentPrompt is not { IsOpen: true, TextKey: "upgrade_msg" }, 2);
            case "203-no-store":
                world.Script.ThenAnswer(ServerListReply.Error(203));
                return world.EnterGame();
            case "203-empty-store":
                world.Script.ThenAnswer(ServerListReply.Error(203, ""));
                return world.WaitForPrompt("upgrade_msg")
                    && !world.RunUntil(() => ScenarioWorld.Launcher?.CurrentPrompt is not { IsOpen: true, TextKey: "upgrade_msg" }, 2);
            case "214":
                world.Script.ThenAnswer(ServerListReply.Error(214, errorTime: 3600));
                return world.WaitForPrompt("server_closed")
                    && world.Press("Leave game") && world.WaitForPrompt("ask_leave_game", 1)
                    && world.Press("No") && world.WaitForPrompt("server_closed", 1)
                    && world.Press("Leave game") && world.WaitForPrompt("ask_leave_game", 1)
                    && world.Press("Yes") && world.RunUntil(() => AppHost.QuitRequested, 5);
            default:
                throw new ArgumentException($"Unknown server code case '{code}'.");
        }
    }

    private static bool NoNetwork(ScenarioWorld world, double seconds, bool thenServerListFails)
    {
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        if (thenServerListFails)
            world.Script.DefaultQueryReply = ServerListReply.Http500;
        world.RunFor(seconds);
        world.Facts["probesWhileOffline"] = world.Script.Probes.Count.ToString(CultureInfo.InvariantCulture);
        world.Mark("network back");
        DeviceInfo.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        return thenServerListFails ? ThenTryAgain(world) : world.EnterGame();
    }

    // The game's side of a restart: it asks the persistent root to start again with the account it was given.
    private static bool Restart(ScenarioWorld world, string authKey, long userId, bool twice)
    {
        if (!world.EnterGame())
            return false;
        world.Facts["contentRequestsBeforeRestart"] = world.LauncherContentRequests.Count.ToString(CultureInfo.InvariantCulture);
        world.Facts["assembliesBeforeRestart"] = CodeLoader.LoadedAssemblies.Count.ToString(CultureInfo.InvariantCulture);
        world.Mark("restart");
        GlobalManager.Instance.RestartGame(authKey, userId);
        if (twice)
            GlobalManager.Instance.RestartGame(authKey + "-again", userId + 1);
        var reached = world.EnterGame(entries: 2);
        // A second relaunch would come within a few frames of the first.
        world.RunFor(1);
        world.Facts["authKey"] = BaseDefine.GetAuthKey();
        return reached;
    }
}
