using Zemba.Tests.Shared;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json.Nodes;
using Zemba.Client;
using Zemba.ContentServer;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using Zemba.Packer;
using ZembaHybrid;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// One device and its servers in this process: the Client's package resources with version 1 of the sample game
/// in the package, the Client's in-process server on a free loopback port offering the scenario's version, its
/// server list under "sso", and the Client's launcher scene, driven frame by frame.
/// </summary>
internal sealed class ScenarioWorld : IAsyncDisposable
{
    public const string ServerListName = "sso";

    private readonly ContentServerHost _host;
    private readonly string _newAuthKey;
    private readonly ConsoleCapture _console;
    private readonly List<ScenarioStep> _transcript = [];
    private readonly List<IDisposable> _owned = [];
    private string? _contentRootAddress;
    private string? _progress;
    private LauncherPrompt? _prompt;
    private string? _scene;
    private int? _gameStartFrame;

    private ScenarioWorld(ContentServerHost host, string newAuthKey, ContentTree tree, ServerListScript script, FrameClock clock, ConsoleCapture console)
    {
        _host = host;
        _newAuthKey = newAuthKey;
        Tree = tree;
        Script = script;
        Clock = clock;
        _console = console;
    }

    public ContentTree Tree { get; }

    /// <summary>The launcher's requests to the content server, for its hot-update files; the game's downloads of its own resources are left out.</summary>
    public IReadOnlyList<string> LauncherContentRequests =>
        Tree.Requests.Where(r => r.Contains("/" + BaseDefine.CSharpResPath + "/", StringComparison.Ordinal)).ToArray();
    public ServerListScript Script { get; }
    public FrameClock Clock { get; }
    public Dictionary<string, string> Facts { get; } = [];

    /// <summary>The service's good answer, naming the content root; a player without a key gets the scenario's.</summary>
    public ServerListReply PassingReply() =>
        ServerListReply.Passing(() => [_contentRootAddress ?? _host.RootAddress(LocalServer.ContentRoot)], newAuthKey: _newAuthKey);

    /// <summary>
    /// From now on the server list's good answer names <paramref name="rootAddress"/> of another content server,
    /// which stops with the world.
    /// </summary>
    public void ServeContentFrom(string rootAddress, IDisposable server)
    {
        _owned.Add(server);
        _contentRootAddress = rootAddress;
        Script.DefaultQueryReply = PassingReply();
    }

    /// <summary>The launcher component of the loaded launcher scene, if one is loaded.</summary>
    public static HybridStart? Launcher => SceneObject.FindComponents<HybridStart>().FirstOrDefault(l => EngineObject.IsAlive(l));

    /// <summary>
    /// Lays out the device under <paramref name="root"/> and starts the servers, which offer <paramref name="served"/>
    /// (packed once the package's settings are in place); the launcher scene is loaded by <see cref="Launch"/>.
    /// <paramref name="deadFirstAddress"/> puts an address where nothing listens first in the list.
    /// </summary>
    public static async Task<ScenarioWorld> StartAsync(string root, Func<HotUpdatePack> served, FrameClock clock, bool deadFirstAddress = false,
        string newAuthKey = "K1")
    {
        var console = EngineConsole.Capture();
        var package = Path.Combine(root, "package");
        CopyFolder(Path.Combine(ClientPaths.PackageRoot, "Resources"), Path.Combine(package, "Resources"));
        AppPaths.DataPath = package;
        AppPaths.ResourcesPath = Path.Combine(package, "Resources");
        AppPaths.PackageAssetsPath = Path.Combine(package, "Assets");
        AppPaths.PersistentDataPath = Path.Combine(root, "persistent");
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        // The desktop program plays an Android phone, as the Client does.
        DeviceInfo.Platform = DevicePlatform.Android;

        SamplePackage.EnsurePackage(AppPaths.PackageAssetsPath);
        var settingsFile = Path.Combine(AppPaths.ResourcesPath, "RuntimeData.json");
        var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        var hybridId = (string)settings["_hybridID"]!;
        var content = Path.Combine(root, "content");
        served().WriteContent(content, hybridId);

        // The Client's own in-process server, on a free port; it keeps content already in its folder.
        var server = await LocalServer.StartAsync(0, content);
        var world = new ScenarioWorld(server.Host, newAuthKey, server.Tree, server.Script, clock, console);
        server.Script.DefaultQueryReply = world.PassingReply();

        var addresses = new JsonArray();
        if (deadFirstAddress)
            addresses.Add($"http://127.0.0.1:{LoopbackPort.Unused()}/{ServerListName}/");
        addresses.Add(server.Host.BaseAddress + ServerListName + "/");
        settings["_serverSSOUrls"] = addresses;
        File.WriteAllText(settingsFile, settings.ToJsonString());
        return world;
    }

    /// <summary>Loads the Client's launcher scene as the program's first scene; a restart loads it again by name.</summary>
    public void Launch()
    {
        LauncherScene.Register();
        SceneLoader.Load(HybridStart.SceneName);
        Observe();
    }

    /// <summary>Runs frames until the condition holds or the clock has run for <paramref name="maxSeconds"/> more.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var end = Clock.Seconds + maxSeconds;
        while (!condition())
        {
            if (Clock.Seconds >= end)
                return false;
            Clock.Step();
            Observe();
        }
        return true;
    }

    public void RunFor(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Runs until the game's first scene has been entered for the <paramref name="entries"/>th time and the hand-over is done.</summary>
    public bool EnterGame(int entries = 1, double maxSeconds = 60) =>
        RunUntil(() => GameEntryStarts >= entries && HybridSceneChanger.Instance is null
            && World.ActiveScene.Name == HybridSceneChanger.InitialSceneName, maxSeconds);

    public bool WaitForPrompt(string textKey, double maxSeconds = 60) =>
        RunUntil(() => Launcher?.CurrentPrompt is { IsOpen: true } prompt && prompt.TextKey == textKey, maxSeconds);

    /// <summary>Taps the visible button with this caption through the event system, as the player would; fails when it is covered.</summary>
    public void Click(string caption)
    {
        Add("click", caption);
        UIQuery.Tap(caption);
        Observe();
    }

    /// <summary>Taps like <see cref="Click"/>, as a step of a script that goes on.</summary>
    public bool Press(string caption)
    {
        Click(caption);
        return true;
    }

    public void Mark(string text) => Add("mark", text);

    /// <summary>Times the game's entry component started in this process (0 before the game is loaded).</summary>
    public static int GameEntryStarts =>
        TypeResolver.Find("ZembaGame.GameEntry")?.GetProperty("Starts", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as int? ?? 0;

    private static int? LoadedGameVersion =>
        TypeResolver.Find("ZembaGame.GameInfo")?.GetField("Version")?.GetRawConstantValue() as int?;

    public ScenarioResult Result(string scenario, bool reached, string? failure = null)
    {
        Facts["ssoUrlIndex"] = BaseDefine.SSOUrlIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new()
        {
            Scenario = scenario,
            Reached = reached,
            Failure = failure,
            ActiveScene = World.ActiveScene.Name,
            GameEntryStarts = GameEntryStarts,
            GameStartFrame = _gameStartFrame,
            LoadedGameVersion = LoadedGameVersion,
            LoadedAssemblies = CodeLoader.LoadedAssemblies.Count,
            QuitRequested = AppHost.QuitRequested,
            OpenedUrls = [.. AppHost.OpenedUrls],
            Frames = Clock.Frames,
            ClockSeconds = Clock.Seconds,
            WallMilliseconds = Clock.WallMilliseconds,
            LongestFrameMilliseconds = Clock.LongestFrameMilliseconds,
            SlowFrames = [.. Clock.SlowFrames],
            FrameMilliseconds = [.. Clock.FrameMilliseconds],
            Transcript = [.. _transcript],
            ServerList = Script.Received.Select(r => new ServerListCall(r.List, r.Operation, new(r.Query), new(r.Form))).ToList(),
            ContentRequests = [.. LauncherContentRequests],
            Console = [.. _console.Texts],
            Facts = Facts,
            PersistentDataPath = AppPaths.PersistentDataPath,
        };
    }

    // Notes what changed on screen since the last frame.
    private void Observe()
    {
        var launcher = Launcher;
        // The bar before its first text is the empty screen, not a step.
        if (launcher is { text_ProgressDesc: { Text.Length: > 0 } text, img_Progress: { } bar })
        {
            var progress = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{text.Text} {bar.FillAmount:0.00}");
            if (progress != _progress)
                Add("progress", _progress = progress);
        }
        var prompt = launcher?.CurrentPrompt is { IsOpen: true } open ? open : null;
        if (prompt != _prompt)
        {
            if (_prompt is not null)
                Add("closed", _prompt.TextKey);
            if (prompt is not null)
            {
                Add("prompt", prompt.TextKey + " [" + string.Join("|", UIQuery.VisibleButtons().Select(b => b.Caption)) + "]");
                Add("dialog", DialogTexts(launcher!));
            }
            _prompt = prompt;
        }
        if (World.ActiveScene.Name != _scene)
            Add("scene", _scene = World.ActiveScene.Name);
        // The frame just run, once the game's entry has started in it.
        if (_gameStartFrame is null && Clock.Frames > 0 && GameEntryStarts > 0)
            _gameStartFrame = Clock.Frames - 1;
    }

    // The dialog's labels as drawn, buttons' captions left out: title, message, count-down.
    private static string DialogTexts(HybridStart launcher)
    {
        var captions = launcher.ctn_MessageBox?.GetComponentsInChildren<UIButton>().SelectMany(b => b.Owner.GetComponentsInChildren<UIText>()).ToHashSet() ?? [];
        var labels = launcher.ctn_MessageBox?.GetComponentsInChildren<UIText>()
            .Where(t => t.IsActiveAndEnabled && !captions.Contains(t) && t.Text.Length > 0)
            .Select(t => t.Text) ?? [];
        return string.Join(" | ", labels);
    }

    private void Add(string kind, string text) => _transcript.Add(new ScenarioStep(Clock.Frames, Math.Round(Clock.Seconds, 4), kind, text));

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _console.Dispose();
        await _host.DisposeAsync();
        _owned.ForEach(server => server.Dispose());
    }
}
