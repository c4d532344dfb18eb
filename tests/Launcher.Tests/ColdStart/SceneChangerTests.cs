using Zemba.Engine;
using ZembaHybrid;

namespace Launcher.Tests.HotUpdate;

[Collection("Engine")]
public sealed class SceneChangerTests : IDisposable
{
    private const string SceneJson = """{ "roots": [ { "name": "GameRoot" } ] }""";

    private readonly List<string> _prompts = [];

    public SceneChangerTests()
    {
        EngineRuntime.ResetForTests();
        HybridStart.HybridChoose = (_, error, answer) =>
        {
            _prompts.Add(error);
            answer(false);
        };
    }

    public void Dispose() => HybridStart.HybridChoose = null;

    private static byte[] InitialBundle => new BundleWriter().AddScene(HybridSceneChanger.InitialSceneName, SceneJson).ToBytes();

    private static string PackageBundle => Path.Combine(AppPaths.PackageAssetsPath, HybridSceneChanger.BundleFileName);

    private static string LocalBundle => HybridSceneChanger.LocalBundlePath;

    private static bool EnterAndWaitForTheHandOver()
    {
        HybridSceneChanger.StartEnterInitial();
        return TestFrames.StepUntil(() => HybridSceneChanger.Instance is null, maxFrames: 2_000);
    }

    private static bool InInitialScene => World.ActiveScene.Name == HybridSceneChanger.InitialSceneName && SceneObject.Find("GameRoot") is not null;

    [Fact]
    public void Bundle_already_in_place_is_loaded_without_a_copy_or_a_prompt()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LocalBundle)!);
        File.WriteAllBytes(LocalBundle, InitialBundle);

        Assert.True(EnterAndWaitForTheHandOver());

        Assert.True(InInitialScene);
        Assert.False(File.Exists(PackageBundle));
        Assert.Empty(_prompts);
        Assert.Null(SceneObject.Find(HybridSceneChanger.ObjectName));
        Assert.Empty(Bundle.Loaded);
    }

    [Fact]
    public void Missing_bundle_is_copied_from_the_package_into_the_folder_of_the_folder_code()
    {
        File.WriteAllBytes(PackageBundle, InitialBundle);

        Assert.True(EnterAndWaitForTheHandOver());

        Assert.True(InInitialScene);
        Assert.Equal(Path.Combine(AppPaths.PersistentDataPath, RuntimeData.LocalCustomResSubFolder), Path.GetDirectoryName(Path.GetFullPath(LocalBundle)));
        Assert.Equal(InitialBundle, File.ReadAllBytes(LocalBundle));
        Assert.Empty(_prompts);
    }

    [Theory]
    [InlineData("damaged", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData("without the scene", null)]
    public void Local_bundle_that_cannot_give_the_scene_is_removed_reported_and_copied_again(string name, byte[]? local)
    {
        File.WriteAllBytes(PackageBundle, InitialBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(LocalBundle)!);
        File.WriteAllBytes(LocalBundle, local ?? new BundleWriter().AddText("other", "text").ToBytes());

        using (EngineConsole.Capture())
            Assert.True(EnterAndWaitForTheHandOver(), name);

        Assert.True(InInitialScene, name);
        Assert.Equal(["read part1 init bundle failed"], _prompts);
        Assert.Equal(InitialBundle, File.ReadAllBytes(LocalBundle));
    }

    [Fact]
    public void Every_entry_gets_a_fresh_scene_changer_that_is_gone_after_the_hand_over()
    {
        File.WriteAllBytes(PackageBundle, InitialBundle);
        HybridSceneChanger.Prepare();
        var first = HybridSceneChanger.Instance;
        HybridSceneChanger.Prepare();
        Assert.Same(first, HybridSceneChanger.Instance);

        Assert.True(EnterAndWaitForTheHandOver());
        Assert.True(EnterAndWaitForTheHandOver());

        Assert.True(InInitialScene);
        Assert.False(EngineObject.IsAlive(first!));
        Assert.Null(SceneObject.Find(HybridSceneChanger.ObjectName));
    }
}
