/*
 * Tests how GlobalManager keeps its root, the objects parked under it, the log viewer and the
 * camera manager alive. The engine state is static, so the constructor resets it before a test,
 * and the shared collection keeps its test classes from running side by side. Tests that need a
 * viewer or camera manager first copy its template with ShippedResources, because CheckReporter
 * and CheckCameraManager create nothing without one. LoadOtherScene then shows what outlives a
 * change of scene.
 */
using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.Restart;

[Collection("Engine")]
public sealed class GlobalManagerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no root or parked object is carried from one
    /// test to the next.
    /// </summary>
    public GlobalManagerTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// The scene callback is empty, so the load adds no objects and whatever is alive afterwards
    /// came through the change.
    /// </summary>
    private static void LoadOtherScene()
    {
        SceneLoader.Register("Other", _ => { });
        SceneLoader.Load("Other");
    }

    [Fact]
    public void Instance_creates_one_kept_root_on_first_use()
    {
        var root = GlobalManager.Instance;
        LoadOtherScene();

        Assert.Same(root, GlobalManager.Instance);
        Assert.Equal(GlobalManager.RootName, root.Owner.Name);
        Assert.True(EngineObject.IsAlive(root.Owner));
        Assert.True(World.IsKept(root.Owner));
    }

    [Fact]
    public void Parked_objects_survive_scene_loads_and_are_found_and_destroyed_by_name()
    {
        var root = GlobalManager.Instance;
        var events = new SceneObject("EventSystem");
        var main = new SceneObject("Main");
        root.AddDontDestroyGo(events);
        root.AddDontDestroyGo(main);
        LoadOtherScene();

        root.DestroyDontDestroyGo("Main");
        // No parked object bears this name; the call must neither throw nor touch the others,
        // which the asserts on EventSystem check.
        root.DestroyDontDestroyGo("Absent");

        Assert.Same(events, root.FindDontDestroyGo("EventSystem"));
        Assert.False(events.IsDestroyed);
        Assert.True(main.IsDestroyed);
        Assert.Null(root.FindDontDestroyGo("Main"));
    }

    [Fact]
    public void Log_viewer_opens_once_under_the_root_and_switches_logging_on_once()
    {
        ShippedResources.Use(GlobalManager.ReporterTemplate);
        using var console = EngineConsole.Capture();
        var root = GlobalManager.Instance;

        root.CheckReporter();
        var viewer = root.ReporterObject;
        root.CheckReporter();
        // Logged after the viewer opened, with a frame stepped before ShownText is read, so the
        // panel has had a chance to take the line in.
        EngineConsole.Log("shown line");
        TestFrames.Step();

        Assert.NotNull(viewer);
        Assert.Same(viewer, root.ReporterObject);
        Assert.Same(root.Owner, viewer.Parent);
        Assert.True(Logger.Available);
        // CheckReporter ran twice, yet this line may appear once: the second call finds the viewer
        // and must not switch logging on again.
        Assert.Single(console.Texts, t => t.Contains("Game Open LOG True", StringComparison.Ordinal));
        Assert.Contains("shown line", viewer.GetComponent<ConsolePanel>()!.ShownText);
        Assert.DoesNotContain(console.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void Closed_log_viewer_opens_anew_and_logging_stays_on()
    {
        ShippedResources.Use(GlobalManager.ReporterTemplate);
        var root = GlobalManager.Instance;
        root.CheckReporter();
        var first = root.ReporterObject!;

        root.CloseReporter();
        Assert.True(first.IsDestroyed);
        // Closing destroys the viewer object but does not undo the logging switch that opening it
        // made.
        Assert.True(Logger.Available);

        root.CheckReporter();
        Assert.NotSame(first, root.ReporterObject);
        Assert.NotNull(root.ReporterObject);
    }

    [Fact]
    public void Missing_templates_are_skipped_silently()
    {
        using var console = EngineConsole.Capture();
        var root = GlobalManager.Instance;

        root.CheckReporter();
        root.CheckCameraManager();

        Assert.Null(root.ReporterObject);
        Assert.Null(root.CameraManagerObject);
        Assert.False(Logger.Available);
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void Camera_manager_is_created_once_kept_apart_from_the_root_and_sits_in_the_bridge()
    {
        ShippedResources.Use(GlobalManager.CameraManagerTemplate);
        using var console = EngineConsole.Capture();
        var root = GlobalManager.Instance;

        root.CheckCameraManager();
        var created = root.CameraManagerObject;
        root.CheckCameraManager();
        LoadOtherScene();
        var main = new SceneObject("main").AddComponent<Camera>();
        CameraManager.Instance!.CurrentBaseCamera = main;
        CameraManager.Instance.EnabledAudiuListener(false);

        Assert.NotNull(created);
        Assert.Same(created, root.CameraManagerObject);
        // Without a parent the object is not kept through the root, so it has to be marked as kept
        // itself.
        Assert.Null(created.Parent);
        Assert.True(World.IsKept(created));
        Assert.Same(created.GetComponent<CameraManager>(), CameraManager.Instance);
        // Compared by reference: the bridge must hand out the base camera's own stack, not a copy
        // of it.
        Assert.Same(main.CameraStack, GlobalBridge.CameraManager_CurrentCamStack);
        Assert.False(created.GetComponent<AudioListener>()!.Enabled);
        Assert.Empty(console.Entries);
    }
}
