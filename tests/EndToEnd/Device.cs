using System.Diagnostics;
using System.Text;
using Zemba.Client;
using Zemba.ContentServer.ServerList;
using Zemba.Engine;
using ZembaHybrid;

namespace EndToEnd;

/// <summary>
/// One phone and its servers in this process: the Client's package with the sample game, the local server on a
/// free loopback port offering <see cref="Served"/>, the launcher scene on a fake clock and a player who taps
/// buttons by caption.
/// </summary>
internal sealed class Device : IAsyncDisposable
{
    public const float FrameSeconds = 0.05f;

    private readonly string _folder;
    private readonly ConsoleCapture _console;

    private Device(string folder, LocalServer.Running server)
    {
        _folder = folder;
        Server = server;
        _console = EngineConsole.Capture();
    }

    public LocalServer.Running Server { get; }

    public ServerListScript Script => Server.Script;

    public HybridStart? Launcher { get; private set; }

    /// <summary>Real time spent in frames since <see cref="Boot"/>, and the longest of them.</summary>
    public TimeSpan FramesTime { get; private set; }

    public TimeSpan LongestFrame { get; private set; }

    /// <summary>The frame number of the longest frame and the progress text it ended with.</summary>
    public string LongestFrameAt { get; private set; } = "";

    public IReadOnlyList<string> ConsoleLines => _console.Texts;

    /// <summary>The launcher's progress text and fill as frames ended, each change once.</summary>
    public List<(string Text, float Fill)> Progress { get; } = [];

    public string PersistentData => AppPaths.PersistentDataPath;

    /// <summary>
    /// Sets up the device. <paramref name="served"/> is what the server offers (the package holds version 1);
    /// <paramref name="addressesBeforeServer"/> come first in the settings asset's server-list addresses.
    /// </summary>
    public static async Task<Device> StartAsync(Served served, params string[] addressesBeforeServer)
    {
        var folder = Directory.CreateTempSubdirectory("zemba-e2e-").FullName;
        ClientPaths.Apply(Path.Combine(folder, "persistent"));
        AppPaths.PackageAssetsPath = Path.Combine(folder, "package");
        DeviceInfo.Platform = DevicePlatform.Android;
        SamplePackage.EnsurePackage(AppPaths.PackageAssetsPath);

        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        SamplePackage.WriteContent(content, served switch
        {
            Served.Same => SamplePackage.Version1,
            Served.Patch => SamplePackage.Version2(),
            _ => SamplePackage.Version2(withPatch: false),
        });
        var server = await LocalServer.StartAsync(0, content);
        var addresses = addressesBeforeServer.Append(server.Host.BaseAddress + "sso/").Select(a => "\"" + a + "\"");
        var settings = File.ReadAllText(Path.Combine(AppPaths.ResourcesPath, "RuntimeData.json"))
            .Replace("\"http://127.0.0.1:8181/sso/\"", string.Join(", ", addresses), StringComparison.Ordinal);
        RuntimeData.Use(RuntimeData.FromJson(settings));
        return new Device(folder, server);
    }

    /// <summary>The launcher scene, as the engine loads it first.</summary>
    public HybridStart Boot()
    {
        SceneLoader.Register(HybridStart.SceneName, _ => Launcher = LauncherScene.Build());
        SceneLoader.Load(HybridStart.SceneName);
        return Launcher!;
    }

    /// <summary>
    /// With ZEMBA_E2E_REAL_TIME=1 frames run at 60 per second of real time, as in the window, for the figures of
    /// a real cold start; otherwise on the fake clock.
    /// </summary>
    private static readonly bool _realTime = Environment.GetEnvironmentVariable("ZEMBA_E2E_REAL_TIME") == "1";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;

    /// <summary>Runs frames until the condition holds; false when <paramref name="seconds"/> of frame time ran out.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 120)
    {
        var frames = (int)(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            var elapsed = FrameSeconds;
            if (_realTime)
            {
                var wait = _lastFrame + 1 / 60.0 - _clock.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
                var now = _clock.Elapsed.TotalSeconds;
                elapsed = (float)(now - _lastFrame);
                _lastFrame = now;
            }
            var frame = Stopwatch.StartNew();
            FrameLoop.RunFrame(elapsed);
            frame.Stop();
            FramesTime += frame.Elapsed;
            NoteProgress();
            if (frame.Elapsed > LongestFrame)
            {
                LongestFrame = frame.Elapsed;
                LongestFrameAt = Clock.FrameCount + (Progress.Count > 0 ? " (" + Progress[^1].Text + ")" : "");
            }
            if (!condition())
                Thread.Sleep(1);
        }
        return condition();
    }

    private void NoteProgress()
    {
        if (Launcher is not { IsDestroyed: false, text_ProgressDesc: { } text, img_Progress: { } bar })
            return;
        var now = (text.Text, bar.FillAmount);
        if (Progress.Count == 0 || Progress[^1] != now)
            Progress.Add(now);
    }

    public void StepFor(float seconds) => StepUntil(() => false, seconds);

    public bool InGame => World.ActiveScene.Name == SamplePackage.InitialSceneName && HybridSceneChanger.Instance is null;

    public static int GameEntryStarts =>
        TypeResolver.Find("ZembaGame.GameEntry")?.GetProperty("Starts")?.GetValue(null) as int? ?? 0;

    public static int LoadedGameVersion =>
        (int)(TypeResolver.Find("ZembaGame.GameInfo")?.GetField("Version")?.GetRawConstantValue() ?? 0);

    public static string Text(string key) => Multilanguage.GetString(key);

    /// <summary>The dialog's message, or null while it is hidden.</summary>
    public string? DialogMessage =>
        Launcher?.ctn_MessageBox is { ActiveInHierarchy: true } box ? box.GetComponent<HybridUI_MessageBox>()?.text_Desc?.Text : null;

    public IReadOnlyList<string> Captions => UIQuery.VisibleButtons().Select(b => b.Caption).ToArray();

    /// <summary>Taps the visible button under the launcher text of <paramref name="key"/>, as a player would.</summary>
    public void Tap(string key) => UIQuery.Tap(Text(key));

    public bool Requested(string file) => Server.Tree.Requests.Any(r => r.EndsWith("/" + file, StringComparison.Ordinal));

    /// <summary>Whether any file under the player's data holds <paramref name="secret"/> as plain UTF-8.</summary>
    public bool AnyStoredFileHolds(string secret)
    {
        var needle = Encoding.UTF8.GetBytes(secret);
        return Directory.EnumerateFiles(PersistentData, "*", SearchOption.AllDirectories)
            .Any(file => File.ReadAllBytes(file).AsSpan().IndexOf(needle) >= 0);
    }

    public async ValueTask DisposeAsync()
    {
        _console.Dispose();
        await Server.Host.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a pool task; the temporary folder goes with the machine.
        }
    }
}

/// <summary>What the content server offers against the package's version 1.</summary>
internal enum Served
{
    Same,
    Patch,
    FullDownload,
}
