using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using Zemba.Packer;
using ZembaHybrid;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// The scripts: each lays out its world, plays the player's part and says whether it got to its end. What they
/// saw is judged by the tests that start them.
/// </summary>
internal static class Scenarios
{
    public const string StoreAddress = "https://store.example/zemba";
    public const string SecretKey = "AUTH-KEY-9c41e7d2";
    public const string SecondSecretKey = "AUTH-KEY-5b08f3aa";

    public static readonly IReadOnlyList<string> Names =
    [
        "nothing-to-update", "patch", "full-download", "dead-first-address", "server-list-500", "server-code",
        "no-network", "restart", "secrets",
    ];

    public delegate bool Script(ScenarioWorld world);

    /// <summary>The world a scenario needs and its script; <paramref name="argument"/> is the scenario's one option.</summary>
    public static (Func<FrameClock, string, Task<ScenarioWorld>> Start, Script Play) Find(string name, string? argument) => name switch
    {
        "nothing-to-update" => (Start(SamplePacks.Version1), EnterGame),
        "patch" => (Start(SamplePacks.Version2), EnterGame),
        "full-download" => (Start(SamplePacks.Version2WithoutPatch), EnterGame),
        "dead-first-address" => (Start(SamplePacks.Version1, deadFirstAddress: true), EnterGame),
        "server-list-500" => (Start(SamplePacks.Version1), ServerListFailsOnce),
        "server-code" => (Start(SamplePacks.Version1), world => ServerCode(world, argument ?? throw new ArgumentException("server-code needs --arg"))),
        "no-network" => (Start(SamplePacks.Version1), world => NoNetwork(world, double.Parse(argument ?? "5", System.Globalization.CultureInfo.InvariantCulture))),
        "restart" => (Start(SamplePacks.Version1), world => Restart(world, "K2", 43)),
        "secrets" => (Start(SamplePacks.Version2WithoutPatch, newAuthKey: SecretKey, openLog: true), world => Restart(world, SecondSecretKey, 77)),
        _ => throw new ArgumentException($"Unknown scenario '{name}'. Scenarios: {string.Join(", ", Names)}."),
    };

    private static Func<FrameClock, string, Task<ScenarioWorld>> Start(HotUpdatePack served, bool deadFirstAddress = false,
        string newAuthKey = "K1", bool openLog = false) =>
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
        if (!world.WaitForPrompt("[HT-001] query sso failed"))
            return false;
        world.Script.DefaultQueryReply = world.PassingReply();
        // The report is sent in the background: let it reach the server before the retry is pressed.
        world.RunUntil(() => world.Script.ErrorReports.Count > 0, maxSeconds: 10);
        world.Click("Try again");
        return world.EnterGame();
    }

    private static bool ServerCode(ScenarioWorld world, string code)
    {
        switch (code)
        {
            case "17":
                world.Script.ThenAnswer(ServerListReply.Error(17));
                return world.WaitForPrompt("err_17") && Then(world.Click, "Leave game") && world.RunUntil(() => AppHost.QuitRequested, 5);
            case "203-store":
                world.Script.ThenAnswer(ServerListReply.Error(203, StoreAddress));
                if (!world.WaitForPrompt("upgrade_msg"))
                    return false;
                world.Click("Update");
                world.Click("Update");
                world.RunFor(2);
                return Launcher()?.CurrentPrompt is { IsOpen: true, TextKey: "upgrade_msg" };
            case "203-no-store":
                world.Script.ThenAnswer(ServerListReply.Error(203));
                return world.EnterGame();
            case "203-empty-store":
                world.Script.ThenAnswer(ServerListReply.Error(203, ""));
                return world.EnterGame();
            case "214":
                world.Script.ThenAnswer(ServerListReply.Error(214, errorTime: 3600));
                return world.WaitForPrompt("server_closed")
                    && Then(world.Click, "Leave game") && world.WaitForPrompt("ask_leave_game", 1)
                    && Then(world.Click, "No") && world.WaitForPrompt("server_closed", 1)
                    && Then(world.Click, "Leave game") && world.WaitForPrompt("ask_leave_game", 1)
                    && Then(world.Click, "Yes") && world.RunUntil(() => AppHost.QuitRequested, 5);
            default:
                throw new ArgumentException($"Unknown server code case '{code}'.");
        }
    }

    private static HybridStart? Launcher() => ScenarioWorld.Launcher;

    private static bool NoNetwork(ScenarioWorld world, double seconds)
    {
        DeviceInfo.Reachability = NetworkReachability.NotReachable;
        world.RunFor(seconds);
        world.Mark("network back");
        DeviceInfo.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        return world.EnterGame();
    }

    // The game's side of a restart: it asks the persistent root to start again with the account it was given.
    private static bool Restart(ScenarioWorld world, string authKey, long userId)
    {
        if (!world.EnterGame())
            return false;
        world.Facts["contentRequestsBeforeRestart"] = world.Tree.Requests.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        world.Facts["assembliesBeforeRestart"] = CodeLoader.LoadedAssemblies.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        world.Mark("restart");
        GlobalManager.Instance.RestartGame(authKey, userId);
        var reached = world.EnterGame(entries: 2);
        world.Facts["authKey"] = BaseDefine.GetAuthKey();
        world.Facts["userId"] = BaseDefine.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return reached;
    }

    private static bool Then(Action<string> action, string argument)
    {
        action(argument);
        return true;
    }
}
