using Zemba.Engine;
using Zemba.Platform.Java;
using ZembaBuild;
using ZembaHybrid;

namespace Launcher.Tests.Restart;

[Collection("Engine")]
public sealed class RestartGameTests
{
    private readonly List<string> _journal = [];
    private readonly GlobalManager _root;

    public RestartGameTests()
    {
        EngineRuntime.ResetForTests();
        PackageSettings.Use(PackageSettings.ForTests);
        JavaBridge.Use(new RecordingJavaRuntime());
        // One object serves as all three managers, so their calls land in the same journal as the
        // scene's line.
        var managers = new GameManagers(_journal);
        GlobalBridge.LuaManager = managers;
        GlobalBridge.ResManager = managers;
        GlobalBridge.BundleManager = managers;
        _root = GlobalManager.Instance;
        // Runs while the scene loads, so it records the account and the parked objects as the
        // reloaded launcher would see them. Destroyed children are filtered out, since they may
        // still be listed under the root.
        SceneLoader.Register(HybridStart.SceneName, _ =>
        {
            var parked = string.Join(",", _root.Owner.Children.Where(c => !c.IsDestroyed).Select(c => c.Name));
            _journal.Add($"launcher scene: key={BaseDefine.GetAuthKey()} uid={BaseDefine.GetUserId()} parked={parked}");
        });
    }

    private void Park(params string[] names)
    {
        foreach (var name in names)
            _root.AddDontDestroyGo(new SceneObject(name));
    }

    /// <summary>
    /// Call this straight after RestartGame: it first checks that a restart has begun, then allows
    /// it 20 frames to finish.
    /// </summary>
    private void RunToEnd()
    {
        Assert.True(_root.IsRestarting);
        Assert.True(TestFrames.StepUntil(() => !_root.IsRestarting, 20));
    }

    [Fact]
    public void Restart_clears_the_game_around_a_launcher_reload_that_sees_the_new_account()
    {
        Park("EventSystem", "Network", "Main", "Game", "PaymentManager");

        _root.RestartGame("K2", 43);
        RunToEnd();

        // Network, Main and Game are gone before the scene loads, while PaymentManager is still
        // there during the load and gone by the end. EventSystem stays throughout. The managers
        // are cleared after the load, in the order Lua, assets, bundles.
        Assert.Equal(
        [
            "launcher scene: key=K2 uid=43 parked=EventSystem,PaymentManager",
            "DestroyLuaState", "ClearAllCachedAsset", "Clear(True)",
        ], _journal);
        Assert.Equal(["EventSystem"], _root.Owner.Children.Select(c => c.Name));
    }

    [Theory]
    [InlineData("PaymentManager")]
    [InlineData("Main")]
    public void Restart_completes_with_a_game_object_absent(string absent)
    {
        // One of the four names is left out, so the restart has to get past a missing object both
        // before the reload (Main) and after it (PaymentManager).
        Park(new[] { "Network", "Main", "Game", "PaymentManager" }.Where(n => n != absent).ToArray());

        _root.RestartGame("K2", 43);
        RunToEnd();

        Assert.Equal("Clear(True)", _journal[^1]);
        Assert.Empty(_root.Owner.Children);
    }

    [Fact]
    public void Second_request_while_a_restart_runs_is_ignored()
    {
        _root.RestartGame("K2", 43);
        // No frame has been stepped since the first request, so that restart is still running and
        // K3 must leave no trace. K4 comes after RunToEnd and is accepted, which makes two
        // launcher lines and two Lua clean-ups.
        _root.RestartGame("K3", 44);
        RunToEnd();
        _root.RestartGame("K4", 45);
        RunToEnd();

        Assert.Equal(
        [
            "launcher scene: key=K2 uid=43 parked=",
            "launcher scene: key=K4 uid=45 parked=",
        ], _journal.Where(line => line.StartsWith("launcher", StringComparison.Ordinal)));
        Assert.Equal(2, _journal.Count(line => line == "DestroyLuaState"));
    }

    [Fact]
    public void Restart_unloads_the_assets_nothing_refers_to_any_more()
    {
        File.WriteAllText(Path.Combine(AppPaths.ResourcesPath, "leftover.txt"), "game text");
        // This local still holds the asset during the restart, yet the asset must be destroyed: a
        // C# variable does not count as a use that keeps it loaded.
        var leftover = PackageResources.Load<TextAsset>("leftover")!;

        _root.RestartGame("K2", 43);
        RunToEnd();

        Assert.True(leftover.IsDestroyed);
    }

    [Fact]
    public void Root_and_camera_manager_outlive_the_restart()
    {
        ShippedResources.Use(GlobalManager.CameraManagerTemplate);
        _root.CheckCameraManager();
        var manager = CameraManager.Instance;

        _root.RestartGame("K2", 43);
        RunToEnd();

        Assert.Same(_root, GlobalManager.Instance);
        Assert.Same(manager, CameraManager.Instance);
        Assert.False(_root.CameraManagerObject!.IsDestroyed);
    }

    private sealed class GameManagers(List<string> journal) : ILuaManager, IResManager, IBundleManager
    {
        public void DestroyLuaState() => journal.Add("DestroyLuaState");
        public void ClearAllCachedAsset() => journal.Add("ClearAllCachedAsset");
        /// <summary>
        /// The flag is part of the journal text, so "Clear(True)" proves that the bundles were to
        /// be unloaded as well.
        /// </summary>
        public void Clear(bool unloadBundles) => journal.Add($"Clear({unloadBundles})");

        /// <summary>
        /// The remaining members only satisfy the interfaces. The Clear without arguments writes
        /// nothing, so it cannot be mistaken for the recorded one.
        /// </summary>
        public object? CallMyFuntion(string functionStr, object?[] args) => null;
        public void LuaGC() { }
        public Texture? GetTexture(string resName) => null;
        public EngineObject? GetAsset(string name, Type type) => null;
        public void Clear() { }
        public EngineObject? PreferredFont { get; set; }
        public EngineObject? GetAsset(string name, Type type, bool doSmobe) => null;
        public Bundle? GetBundle(string bundle, bool doSmobe) => null;
        public void UnloadBundle(string bundle) { }
    }
}
