using System.Collections;
using Zemba.Engine.Tests.Assets;

namespace Zemba.Engine.Tests.Scenes;

[Collection("Engine")]
public sealed class SceneLoaderTests
{
    public SceneLoaderTests() => EngineRuntime.ResetForTests();

    private sealed class Journal : Component
    {
        public static readonly List<string> Calls = [];
        protected override void OnWake() => Calls.Add($"{Owner.Name}:wake");
        protected override void OnDestroyed() => Calls.Add($"{Owner.Name}:destroy");
    }

    private static void RegisterScene(string name, params string[] objects) =>
        SceneLoader.Register(name, _ =>
        {
            foreach (var objectName in objects)
                new SceneObject(objectName).AddComponent<Journal>();
        });

    [Fact]
    public void Load_replaces_every_object_that_is_not_kept_and_tears_the_old_down_first()
    {
        Journal.Calls.Clear();
        RegisterScene("First", "old");
        RegisterScene("Second", "new");
        SceneLoader.Load("First");
        var old = SceneObject.Find("old")!;
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("child", kept);
        World.Keep(kept);

        var scene = SceneLoader.Load("Second")!;

        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Equal(["old:wake", "old:destroy", "new:wake"], Journal.Calls);
        Assert.Equal("Second", World.ActiveScene.Name);
        Assert.Same(scene, World.ActiveScene);
        Assert.Equal(["Second"], World.LoadedScenes.Select(s => s.Name));
        Assert.Equal(["new"], scene.RootObjects.Select(o => o.Name));
        Assert.Equal(["kept", "new"], SceneObject.Roots.Select(o => o.Name).Order());
    }

    private sealed class Changer : Component
    {
        public readonly List<string> Steps = [];
        public SceneLoad? Load;

        // The launcher's hand-over: wait for 0.9, then allow the activation and wait for the end.
        public IEnumerator Enter(string sceneName)
        {
            Load = SceneLoader.LoadAsync(sceneName)!;
            Load.AllowSceneActivation = false;
            while (Load.Progress < 0.9f)
                yield return null;
            Steps.Add($"ready at frame {Clock.FrameCount}");
            yield return null;
            yield return null;
            Steps.Add($"still {Load.Progress:F1} done={Load.IsDone}");
            Load.AllowSceneActivation = true;
            yield return Load;
            Steps.Add($"done in {World.ActiveScene.Name}");
        }
    }

    [Fact]
    public void Asynchronous_load_is_held_at_0_9_until_its_activation_is_allowed()
    {
        RegisterScene("Launcher", "launcher");
        RegisterScene("Game", "game");
        SceneLoader.Load("Launcher");
        var holder = new SceneObject("changer");
        World.Keep(holder);
        var changer = holder.AddComponent<Changer>();

        changer.StartRoutine(changer.Enter("Game"));
        TestFrames.Step(10);

        Assert.Equal(1f, changer.Load!.Progress);
        Assert.True(changer.Load.IsDone);
        Assert.Equal("Game", changer.Load.Scene!.Name);
        Assert.Equal(["ready at frame 1", "still 0.9 done=False", "done in Game"], changer.Steps);
        Assert.Null(SceneObject.Find("launcher"));
        Assert.NotNull(SceneObject.Find("game"));
        Assert.False(holder.IsDestroyed);
    }

    [Fact]
    public void Held_load_leaves_the_current_scene_running()
    {
        RegisterScene("Launcher", "launcher");
        RegisterScene("Game", "game");
        SceneLoader.Load("Launcher");

        var load = SceneLoader.LoadAsync("Game")!;
        load.AllowSceneActivation = false;
        TestFrames.Step(30);

        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.True(load.KeepWaiting);
        Assert.NotNull(SceneObject.Find("launcher"));
        Assert.Null(SceneObject.Find("game"));

        load.AllowSceneActivation = true;
        TestFrames.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(SceneObject.Find("game"));
    }

    [Fact]
    public void Unknown_scene_cannot_be_loaded_and_the_error_names_it()
    {
        using var console = EngineConsole.Capture();

        Assert.Null(SceneLoader.Load("Nowhere"));
        Assert.Null(SceneLoader.LoadAsync("Nowhere"));

        Assert.All(console.Entries, e => Assert.Contains("Scene 'Nowhere' is neither built in nor in a loaded bundle", e.Text));
        Assert.Equal(2, console.Entries.Count);
    }

    [Fact]
    public void Throwing_scene_builder_is_logged_and_the_frame_loop_goes_on()
    {
        SceneLoader.Register("Broken", target =>
        {
            _ = new SceneObject("made before the fault");
            throw new InvalidOperationException("builder fault");
        });
        using var console = EngineConsole.Capture();

        var scene = SceneLoader.Load("Broken");
        TestFrames.Step(2);

        Assert.NotNull(scene);
        Assert.True(console.Contains("builder fault"));
        Assert.NotNull(SceneObject.Find("made before the fault"));
    }

    [Fact]
    public void Scene_of_a_bundle_read_at_an_offset_creates_its_components_by_type_name()
    {
        var bytes = new BundleWriter().AddScene("InitialScene", """
            { "roots": [ { "name": "Start", "components": [
                { "type": "Zemba.Engine.Tests.Assets.Configured", "values": { "label": "from bundle", "count": 9 } } ] },
                         { "name": "Second" } ] }
            """).ToBytes();
        var path = Path.Combine(AppPaths.PersistentDataPath, "hybrid_initial.zmbbundle");
        File.WriteAllBytes(path, [.. new byte[5], .. bytes]);
        RegisterScene("Launcher", "launcher");
        SceneLoader.Load("Launcher");
        Assert.NotNull(Bundle.LoadFromFile(path, 5));

        var load = SceneLoader.LoadAsync("InitialScene")!;
        TestFrames.StepUntil(() => load.IsDone, 5);

        Assert.Null(SceneObject.Find("launcher"));
        var configured = SceneObject.Find("Start")!.GetComponent<Configured>()!;
        Assert.Equal("9|0|from bundle|Calm||-1|False|", configured.WokeWith);
        Assert.Equal(["Start", "Second"], load.Scene!.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Malformed_scene_in_a_bundle_cannot_be_started()
    {
        var bytes = new BundleWriter().AddText("x", "y").ToBytes();
        // Turn the text entry into a scene whose JSON is "y".
        bytes[16] = (byte)BundleEntryKind.Scene;
        var path = Path.Combine(AppPaths.PersistentDataPath, "b.zmbbundle");
        File.WriteAllBytes(path, bytes);
        Bundle.LoadFromFile(path);
        using var console = EngineConsole.Capture();

        Assert.Null(SceneLoader.LoadAsync("x"));
        Assert.Contains("Scene 'x' of bundle 'b' is malformed", Assert.Single(console.Texts));
    }
}
