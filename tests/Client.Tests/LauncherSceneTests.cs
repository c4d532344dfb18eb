/*
 * Runs the launcher scene from its wake to the game's first scene, on a fake clock and against a
 * server started for each test. Tests build the scene, step frames until a condition holds, and
 * then read the console, the screen objects or the log of the fake SDKs. Much of the launcher's
 * state is static, so the constructor resets it and applies the paths before InitializeAsync
 * starts the server. Captures, log switches and fakes must be in place before the scene is built
 * if its first lines or calls are to be seen.
 */
using Zemba.Engine;
using ZembaHybrid;

namespace Zemba.Client.Tests;

[Collection("Engine")]
public sealed class LauncherSceneTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync fills this after the constructor and before the test body, so tests never
    /// see the null.
    /// </summary>
    private LocalServer.Running _server = null!;

    public LauncherSceneTests()
    {
        EngineRuntime.ResetForTests();
        BaseDefine.ResetForTests();
        // Passing the current persistent path keeps that folder and points the resource paths at
        // the package again, which also undoes a test that moved them.
        ClientPaths.Apply(AppPaths.PersistentDataPath);
    }

    public async Task InitializeAsync()
    {
        _server = await LoopbackWorld.StartAsync();
    }

    public async Task DisposeAsync()
    {
        ZembaHot.SSOTester.SSOTesterHttpWebRequest.Clear();
        await _server.Host.DisposeAsync();
    }

    // Frames of 0.05 s on the fake clock until the game's first scene is the active one.
    private static bool StepUntilInGame() =>
        TestFrames.StepUntil(() => World.ActiveScene.Name == HybridSceneChanger.InitialSceneName && HybridSceneChanger.Instance is null, 20_000, 0.05f);

    // The address test holds "Check connectivity" for its first 0.2 s wait at least.
    private static void StepUntilConnecting(HybridStart launcher) =>
        Assert.True(TestFrames.StepUntil(() => launcher.text_ProgressDesc!.Text == "Check connectivity", 20, 0.05f), launcher.text_ProgressDesc!.Text);

    private static UIImage Logo(HybridStart launcher) => launcher.canvas!.Owner.FindChild("Img_Logo")!.GetComponent<UIImage>()!;

    [Fact]
    public void Cold_start_goes_through_every_step_in_order_and_shows_its_progress()
    {
        // The launcher's lines are written only while logging is on, so this must come before
        // Build.
        Logger.SetDebug(true);
        using var console = EngineConsole.Capture();
        var launcher = LauncherScene.Build();

        Assert.True(StepUntilInGame());

        // The filter keeps the two path lines and those with "finish " followed by a digit, such
        // as "[HybridStart]: LoadData finish 12.34ms spent ". Assert.Collection then demands
        // exactly five lines in this order, so a missing, repeated or swapped step fails.
        var lines = console.Texts.Where(t => t.StartsWith("[HybridStart]: HybridStartup _LOCAL", StringComparison.Ordinal) || System.Text.RegularExpressions.Regex.IsMatch(t, @"finish \d")).ToArray();
        Assert.Collection(lines,
            l => Assert.StartsWith("[HybridStart]: HybridStartup _LOCAL_MANIFEST_PATH = " + AppPaths.PersistentDataPath + "/", l),
            l => Assert.StartsWith("[HybridStart]: HybridStartup _LOCAL_DATA_PATH = ", l),
            l => Assert.Matches(@"^\[HybridStart\]: PrepareLocalData finish \d+\.\d\dms spent $", l),
            l => Assert.Matches(@"^\[HybridStart\]: UpdateHybridData finish \d+\.\d\dms spent $", l),
            l => Assert.Matches(@"^\[HybridStart\]: LoadData finish \d+\.\d\dms spent $", l));
        Assert.EndsWith("_cli", HybridStart.LocalManifestPath);
        Assert.EndsWith("_cld", HybridStart.LocalDataPath);
    }

    [Fact]
    public void Launcher_lines_are_silent_until_logging_is_switched_on()
    {
        using var console = EngineConsole.Capture();
        var launcher = LauncherScene.Build();
        // These frames give the launcher time to write its start lines while logging is still off.
        TestFrames.Step(2);

        launcher.Log("quiet");
        Logger.SetDebug(true);
        launcher.Log("heard");

        Assert.DoesNotContain(console.Texts, t => t.Contains("[HybridStart]: HybridStartup", StringComparison.Ordinal));
        Assert.DoesNotContain(console.Texts, t => t.Contains("quiet", StringComparison.Ordinal));
        // This compares whole lines, so the space at the end of the expected text counts.
        Assert.Contains("[HybridStart]: heard ", console.Texts);
    }

    [Fact]
    public void Wake_shows_the_logo_and_marks_the_trade_mark_review()
    {
        var launcher = LauncherScene.Build();

        // No frame has been stepped yet, so the logo, the preference and the SDK flag must all be
        // set during Build.
        var logo = Logo(launcher);
        Assert.Equal("Sprite/logo_tolmir_vaskets", logo.Sprite?.Name);
        Assert.Equal((480, 240), (logo.Sprite!.Width, logo.Sprite.Height));
        Assert.Equal(1, Preferences.GetInt("isTradeMarkReview"));
        Assert.True(BaseDefine.IsInitSDK);
    }

    [Fact]
    public void Missing_logo_is_reported_by_name_and_the_screen_still_comes_up()
    {
        // The folder does not exist. The path must change after the constructor has applied the
        // package's paths and before Build looks for the logo.
        AppPaths.ResourcesPath = Path.Combine(AppPaths.PersistentDataPath, "no-resources");
        using var console = EngineConsole.Capture();

        var launcher = LauncherScene.Build();
        StepUntilConnecting(launcher);

        Assert.Null(Logo(launcher).Sprite);
        Assert.Contains(console.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("Sprite/logo_tolmir_vaskets"));
    }

    [Fact]
    public void Launcher_after_a_restart_takes_the_relaunch_road()
    {
        // The first launcher runs all the way into the game, so that the static paths are filled
        // and the next launcher counts as a relaunch.
        var first = LauncherScene.Build();
        Assert.True(StepUntilInGame());
        var paths = (HybridStart.LocalManifestPath, HybridStart.LocalDataPath);
        // ToArray takes a copy, so destroying roots cannot disturb the list being walked.
        foreach (var root in SceneObject.Roots.ToArray())
            EngineObject.Destroy(root);
        TestFrames.Step();
        // With logging off, the missing path lines below would prove nothing. The capture also
        // starts after the first run, so it holds only what the relaunch writes.
        Logger.SetDebug(true);
        using var console = EngineConsole.Capture();

        var second = LauncherScene.Build();
        // The game's first scene replaces the relaunched launcher's scene.
        Assert.True(TestFrames.StepUntil(() => second.IsDestroyed && HybridSceneChanger.Instance is null, 20_000, 0.05f));

        Assert.DoesNotContain(console.Texts, t => t.Contains("HybridStartup _LOCAL", StringComparison.Ordinal));
        // The relaunch must stop at this step's text. The text object is still readable although
        // its launcher has been destroyed.
        Assert.Equal("Get update location", second.text_ProgressDesc!.Text);
        Assert.Equal(paths, (HybridStart.LocalManifestPath, HybridStart.LocalDataPath));
        Assert.True(first.IsDestroyed);
    }

    // The SDK starts of a wake and the consent flag's reads, in the one order they were made.
    private static string[] WakeStarts(Zemba.Platform.Sdk.Testing.SdkFakes sdks) => sdks.Log.Names.Where(name => name is
        "consent.read" or "supportDesk.Initialize" or "attribution.InitSdk" or "attribution.StartSdk"
        or "analytics.CheckAndFixDependenciesAsync" or "socialNetwork.Init" or "socialNetwork.ActivateApp").ToArray();

    /// <summary>
    /// Reading the consent flag is not an SDK call and would leave no trace in the fakes' log. The
    /// hook adds it to that same log as "consent.read", so reads and SDK starts can be compared in
    /// one sequence, and then returns the stored preference so that the launcher behaves as usual.
    /// </summary>
    private static Zemba.Platform.Sdk.Testing.SdkFakes InstallSdksWithConsentReads()
    {
        var sdks = Zemba.Platform.Sdk.Testing.SdkFakes.Install();
        DMABridge.ReadPreference = (key, fallback) =>
        {
            if (key == DMABridge.GDPR_FLAG)
                sdks.Log.Add(new Zemba.Platform.Sdk.Testing.SdkCall("consent", "read", [key]));
            return Preferences.GetInt(key, fallback);
        };
        return sdks;
    }

    [Fact]
    public void Wake_starts_consent_support_desk_attribution_analytics_and_social_sdk_in_that_order()
    {
        var sdks = InstallSdksWithConsentReads();
        // The language and the settings are read during the wake, so both are set before Build.
        // Korean arrives at the support desk as "ko", after the domain and the app ID.
        DeviceInfo.SystemLanguage = SystemLanguage.Korean;
        RuntimeData.Use(RuntimeData.FromJson("""{"_aiHelperAppKey":"support-key","_aiHelperDomain":"desk.example.invalid","_aiHelperAppID":"desk-app"}"""));

        LauncherScene.Build();

        // The consent action reads the flag again between the attribution SDK's initialisation and its start.
        Assert.Equal(["consent.read", "supportDesk.Initialize", "attribution.InitSdk", "consent.read", "attribution.StartSdk",
            "analytics.CheckAndFixDependenciesAsync", "socialNetwork.Init", "socialNetwork.ActivateApp"], WakeStarts(sdks));
        Assert.Equal(["desk.example.invalid", "desk-app", "ko"], Assert.Single(sdks.SupportDesk.CallsOf("Initialize")).Args);
    }

    [Fact]
    public void Restarted_launcher_starts_no_sdk_again_and_keeps_one_camera_manager_and_one_event_system()
    {
        var sdks = InstallSdksWithConsentReads();
        LauncherScene.Register();
        SceneLoader.Load(HybridStart.SceneName);
        // Consent is read again later in the cold start; only the starts must not come back.
        var firstWake = WakeStarts(sdks).Where(name => name != "consent.read").ToArray();
        Assert.True(StepUntilInGame());
        var cameraManager = GlobalManager.Instance.CameraManagerObject;
        var eventSystem = EventSystem.Current;
        Assert.NotNull(cameraManager);

        // The first run has created the camera manager and the event system by now. Both are
        // remembered above so that the checks after the restart can demand the very same objects.
        GlobalManager.Instance.RestartGame("K2", 43);
        Assert.True(TestFrames.StepUntil(() => SceneObject.FindComponents<HybridStart>().Length == 1, 200, 0.05f));
        TestFrames.Step(2, 0.05f);
        // While the relaunched launcher scene is up, its own event system is gone and the kept one takes the pointer.
        Assert.Same(eventSystem, Assert.Single(SceneObject.FindComponents<EventSystem>(includeInactive: true)));
        Assert.Same(eventSystem, EventSystem.Current);
        // The scene name alone could still describe the first visit to the game. The second start
        // of GameEntry shows that the restart has really arrived there.
        Assert.True(TestFrames.StepUntil(() => SceneObject.FindComponents<HybridStart>().Length == 0 && World.ActiveScene.Name == HybridSceneChanger.InitialSceneName
            && HybridSceneChanger.Instance is null && GameEntryStarts() == 2, 20_000, 0.05f));

        // The log holds both wakes, so equal lists mean that the second wake added no SDK start.
        Assert.Equal(firstWake, WakeStarts(sdks).Where(name => name != "consent.read"));
        Assert.Single(SceneObject.Roots, root => root.Name == AppsFlyerObjectScript.ObjectName);
        Assert.Same(cameraManager, GlobalManager.Instance.CameraManagerObject);
        Assert.Same(eventSystem, Assert.Single(SceneObject.FindComponents<EventSystem>(includeInactive: true)));
        Assert.Same(eventSystem, EventSystem.Current);
    }

    /// <summary>
    /// The type is looked up by name at run time. While the type or its property cannot be found
    /// the answer is 0, so a waiting test goes on stepping until its limit.
    /// </summary>
    private static int GameEntryStarts() =>
        TypeResolver.Find("ZembaGame.GameEntry")?.GetProperty("Starts")?.GetValue(null) as int? ?? 0;

    [Fact]
    public void Marker_file_opens_the_log_before_the_first_launcher_line()
    {
        // The file is empty, so its presence alone must switch logging on. It has to exist before
        // the launcher wakes.
        File.WriteAllText(Path.Combine(AppPaths.PersistentDataPath, "open_log.txt"), "");
        using var console = EngineConsole.Capture();

        LauncherScene.Build();
        StepUntilConnecting(SceneObject.FindComponents<HybridStart>().Single());

        Assert.True(Logger.DEBUG);
        Assert.NotNull(GlobalManager.Instance.ReporterObject);
        var open = console.Texts.ToList().FindIndex(t => t.Contains("Game Open LOG True", StringComparison.Ordinal));
        var firstLine = console.Texts.ToList().FindIndex(t => t.StartsWith("[HybridStart]: ", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, and the lower bound of 0 turns a missing line
        // into a failure. With the first launcher line at index 4, the opening line may stand at 0
        // to 3.
        Assert.InRange(open, 0, firstLine - 1);
    }

    [Fact]
    public void Chooser_is_installed_while_the_launcher_is_enabled()
    {
        var launcher = LauncherScene.Build();
        Assert.NotNull(HybridStart.HybridChoose);

        // Disabling the launcher must take the static chooser away at once, without a frame in
        // between.
        launcher.Enabled = false;
        Assert.Null(HybridStart.HybridChoose);
    }

    [Fact]
    public void Launcher_screen_is_laid_out_on_the_canvas()
    {
        var launcher = LauncherScene.Build();
        StepUntilConnecting(launcher);

        var items = UIDrawList.Build();
        var logo = Assert.Single(items, i => i.Kind == UIDrawKind.Sprite);
        Assert.Equal(640, logo.Rect.CenterX);
        var progress = Assert.Single(items, i => i.Kind == UIDrawKind.Text && i.Text == "Check connectivity");
        Assert.NotNull(EventSystem.Current);
        // Y up: the logo above the middle of the screen, the progress text near the bottom and above its bar.
        var bar = UILayout.ScreenRectOf(launcher.img_Progress!.Owner.Parent!);
        Assert.True(logo.Rect.CenterY > 360, $"logo at {logo.Rect}");
        Assert.True(progress.Rect.Y > bar.Top && bar.Y < 100, $"text at {progress.Rect}, bar at {bar}");
    }
}
