using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using Zemba.ContentServer;
using Zemba.Engine;
using Zemba.Packer;
using ZembaBuild;
using ZembaHybrid;

namespace Launcher.Tests.HotUpdate;

/// <summary>
/// One device and its servers: the package holds version 1 of the sample game, the content server under roots
/// "r0" and "r1" offers <see cref="Served"/>, and the launcher's cold start runs on the fake clock.
/// </summary>
internal sealed class HotUpdateWorld : IAsyncDisposable
{
    public const string HybridId = "zmb_hybrid_test";
    public const int MaxFrames = 20_000;

    private static readonly HotUpdateCipher Cipher = new(PackageSettings.ForTests.HotUpdateKey, PackageSettings.ForTests.HotUpdateIv);

    private readonly string _contentFolder;
    private ContentServerHost? _server;

    private HotUpdateWorld(string contentFolder)
    {
        _contentFolder = contentFolder;
        Tree = new ContentTree(contentFolder);
    }

    public static HotUpdatePack Version1 { get; } = HotUpdatePack.Build(new PackInput(1, [], [SampleGame.Version1], []), Cipher);

    public static HotUpdatePack Version2 { get; } = HotUpdatePack.Build(new PackInput(2, [], [SampleGame.Version2], [Version1.EncryptedBlob]), Cipher);

    public ContentTree Tree { get; }

    /// <summary>The retry boxes shown, by their error text; the player answers each with "TryAgain".</summary>
    public List<string> Prompts { get; } = [];

    /// <summary>Runs when a retry box shows, before the player answers it.</summary>
    public Action<string>? OnPrompt { get; set; }

    public HybridStart? Launcher { get; private set; }

    public string ContentFolder => Path.Combine(_contentFolder, HotUpdatePack.ContentFolder, HybridId);

    public string LocalManifest => Path.Combine(AppPaths.PersistentDataPath, HybridId + "_cli");

    public string LocalBlob => Path.Combine(AppPaths.PersistentDataPath, HybridId + "_cld");

    public static async Task<HotUpdateWorld> StartAsync(HotUpdatePack served)
    {
        EngineRuntime.ResetForTests();
        var world = new HotUpdateWorld(Directory.CreateTempSubdirectory("zemba-content-").FullName);
        world.InstallPackage();
        served.WriteContent(world._contentFolder, HybridId);
        world._server = await ContentServerHost.StartContentAsync(world.Tree);
        world.NewProcess(resetEngine: false);
        return world;
    }

    /// <summary>Cipher for fixtures that tamper with the served files.</summary>
    public static HotUpdateCipher FixtureCipher => Cipher;

    /// <summary>Ends the process and starts a new one on the same device: files stay, process state goes.</summary>
    public void NewProcess(bool resetEngine = true)
    {
        if (resetEngine)
        {
            var (persistent, package, resources, data) = (AppPaths.PersistentDataPath, AppPaths.PackageAssetsPath, AppPaths.ResourcesPath, AppPaths.DataPath);
            EngineRuntime.ResetForTests();
            (AppPaths.PersistentDataPath, AppPaths.PackageAssetsPath, AppPaths.ResourcesPath, AppPaths.DataPath) = (persistent, package, resources, data);
        }
        PackageSettings.Use(PackageSettings.ForTests);
        Launcher = null;
    }

    /// <summary>
    /// Runs the cold start's data steps and the entry into the first scene, as the start-up runs them, until the
    /// game's first scene has started and the hand-over is done, or the frames run out.
    /// </summary>
    public bool ColdStart(int maxFrames = MaxFrames) => ColdStart(() => false, maxFrames);

    /// <summary>As <see cref="ColdStart(int)"/>, stopping early when <paramref name="stop"/> holds.</summary>
    public bool ColdStart(Func<bool> stop, int maxFrames = MaxFrames)
    {
        var owner = new SceneObject("Launcher");
        Launcher = owner.AddComponent<HybridStart>();
        // The start-up's other steps (network, server list) are not under test: the steps run on a host of their own.
        Launcher.Enabled = false;
        HybridStart.HybridChoose = Launcher.ChooseFinishOrNot;
        HybridStart.SetLocalPaths();
        Launcher.SetRemoteDataRoots(Roots ?? [_server!.RootAddress("r0"), _server.RootAddress("r1")]);
        owner.AddComponent<RoutineHost>().StartRoutine(DataStepsThenEntry(Launcher));
        var launcher = Launcher;
        return TestFrames.StepUntil(() =>
        {
            if (launcher.CurrentPrompt is { IsOpen: true } prompt)
            {
                Prompts.Add(prompt.TextKey);
                OnPrompt?.Invoke(prompt.TextKey);
                prompt.Click("TryAgain");
            }
            return Entered() || stop();
        }, maxFrames) && Entered();
    }

    private static bool Entered() => GameEntryStarts > 0 && HybridSceneChanger.Instance is null;

    /// <summary>Content-server roots in place of the world's own two.</summary>
    public List<string>? Roots { get; set; }

    /// <summary>Runs between the preparation of the local files and their update.</summary>
    public Action? AfterPrepare { get; set; }

    /// <summary>The error reports queued so far, each as its form's values joined.</summary>
    public static IReadOnlyList<string> ErrorReports =>
        HybridErrorPoster.Live?.QueuedForms.Select(form => string.Join("|", form.Select(pair => pair.Value))).ToArray() ?? [];

    private IEnumerator DataStepsThenEntry(HybridStart launcher)
    {
        HybridSceneChanger.Prepare();
        yield return launcher.PrepareLocalData();
        AfterPrepare?.Invoke();
        yield return launcher.UpdateHybridData();
        yield return launcher.LoadData();
        HybridSceneChanger.StartEnterInitial();
    }

    private sealed class RoutineHost : Component;

    /// <summary>Times the game's entry component started in this process (0 before the game is loaded).</summary>
    public static int GameEntryStarts =>
        TypeResolver.Find("ZembaGame.GameEntry")?.GetProperty("Starts", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as int? ?? 0;

    /// <summary>The version of the game that was loaded, read from the loaded assembly itself.</summary>
    public static int LoadedGameVersion
    {
        get
        {
            var info = TypeResolver.Find("ZembaGame.GameInfo") ?? throw new InvalidOperationException("The game is not loaded.");
            Assert.NotSame(AssemblyLoadContext.Default, AssemblyLoadContext.GetLoadContext(info.Assembly));
            Assert.Contains(info.Assembly, CodeLoader.LoadedAssemblies);
            return (int)info.GetField("Version")!.GetRawConstantValue()!;
        }
    }

    public bool Requested(string root, string file) => Tree.Requests.Contains($"{root}/{HotUpdatePack.ContentFolder}/{HybridId}/{file}");

    public void PlaceLocalPair(HotUpdatePack pack)
    {
        File.WriteAllBytes(LocalManifest, pack.EncryptedManifest);
        File.WriteAllBytes(LocalBlob, pack.EncryptedBlob);
    }

    public void AssertLocalPairIs(HotUpdatePack pack)
    {
        Assert.Equal(pack.EncryptedManifest, File.ReadAllBytes(LocalManifest));
        Assert.Equal(pack.EncryptedBlob, File.ReadAllBytes(LocalBlob));
    }

    private void InstallPackage()
    {
        var bundle = new BundleWriter().AddScene(HybridSceneChanger.InitialSceneName, File.ReadAllText(SampleGame.InitialSceneFile)).ToBytes();
        Version1.WritePackage(AppPaths.PackageAssetsPath, bundle);
        File.WriteAllText(Path.Combine(AppPaths.ResourcesPath, "RuntimeData.json"), $$"""{ "_hybridID": "{{HybridId}}", "_channel": "test" }""");
    }

    public async ValueTask DisposeAsync()
    {
        HybridStart.HybridChoose = null;
        HybridStart.BetweenManifestAndBlobForTests = null;
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_contentFolder, recursive: true);
    }
}
