/*
 * Pins the order and timing of component callbacks as scene objects are created, activated,
 * destroyed and carried across a scene unload. Recorder writes each callback to one static list as
 * "name:callback", and the tests compare that list before and after stepping frames, which
 * separates what happens inside a call from what waits for the frame. Thrower covers an update
 * that fails.
 */
namespace Zemba.Engine.Tests.Objects;

[Collection("Engine")]
public sealed class LifecycleTests
{
    public LifecycleTests() => EngineRuntime.ResetForTests();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it collects calls from all recorders in order and outlives a test; tests that
        /// read it clear it first.
        /// </summary>
        public static readonly List<string> Calls = [];
        public Action? Wake { get; set; }
        private string Tag => Owner.Name;
        protected override void OnWake() { Calls.Add($"{Tag}:wake"); Wake?.Invoke(); }
        protected override void OnEnabled() => Calls.Add($"{Tag}:enable");
        protected override void OnStart() => Calls.Add($"{Tag}:start");
        protected override void OnUpdate() => Calls.Add($"{Tag}:update");
        protected override void OnDisabled() => Calls.Add($"{Tag}:disable");
        protected override void OnDestroyed() => Calls.Add($"{Tag}:destroy");
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected override void OnUpdate()
        {
            // Counted before the throw, so the number shows how often the update was entered.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Callbacks_follow_wake_enable_start_update_disable_destroy()
    {
        Recorder.Calls.Clear();
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Wake and enable run inside AddComponent; start waits for the first frame and comes just
        // before the first update.
        Assert.Equal(["a:wake", "a:enable"], Recorder.Calls);

        TestFrames.Step();
        Assert.Equal(["a:wake", "a:enable", "a:start", "a:update"], Recorder.Calls);

        EngineObject.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        // Destroy marks the object and hides its components at once, but the count stays at 4
        // because disable and destroy wait for the next step. That step adds no further update.
        Assert.Equal(4, Recorder.Calls.Count);

        TestFrames.Step();
        Assert.Equal(["a:wake", "a:enable", "a:start", "a:update", "a:disable", "a:destroy"], Recorder.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_parent_deactivation_disables_children()
    {
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        // Deactivated before the component is added; otherwise wake and enable would run inside
        // AddComponent.
        parent.SetActive(false);
        child.AddComponent<Recorder>();
        TestFrames.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(["c:wake", "c:enable"], Recorder.Calls);
        parent.SetActive(false);
        Assert.Equal("c:disable", Recorder.Calls[^1]);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; only the parent's state makes it inactive in the
        // hierarchy.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Throwing_update_is_logged_and_the_loop_goes_on()
    {
        var obj = new SceneObject("t");
        var thrower = obj.AddComponent<Thrower>();
        using var console = EngineConsole.Capture();
        TestFrames.Step(3);
        // Three steps give three updates, so a throwing component is neither disabled nor skipped
        // afterwards.
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, console.Entries.Count(e => e.Kind == LogKind.Exception && e.Text.Contains("boom")));
    }

    [Fact]
    public void Destroying_a_parent_tears_down_its_children_at_the_end_of_the_frame()
    {
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain("c:destroy", Recorder.Calls);
        TestFrames.Step();
        Assert.Contains("c:destroy", Recorder.Calls);
        Assert.DoesNotContain(child, SceneObject.Roots);
    }

    [Fact]
    public void Kept_roots_survive_a_scene_unload_and_others_do_not()
    {
        var scene = World.ActiveScene;
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild", kept);
        // Called on the child, yet its root "kept" is what survives, with the child still
        // attached.
        World.Keep(keptChild);
        var gone = new SceneObject("gone");

        var next = World.CreateScene("next");
        // The new scene becomes active first, so the old one is no longer the active scene when it
        // is unloaded.
        World.SetActiveScene(next);
        World.UnloadScene(scene);
        TestFrames.Step();

        Assert.False(kept.IsDestroyed);
        // A kept object belongs to no scene, but can still be found by name.
        Assert.Null(kept.Scene);
        Assert.True(gone.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Same(keptChild, kept.FindChild("keptChild"));
    }
}
