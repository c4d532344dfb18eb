/*
 * Checks that GameSceneStart reports entries into the game's first scene and remembers the first
 * of them. The test moves between two registered scenes with SceneLoader.Load, runs frames by hand
 * and counts the captured console lines. Watch has to be called before the first scene is loaded.
 */
using Zemba.Engine;
using ZembaHybrid;

namespace Zemba.Client.Tests;

[Collection("Engine")]
public sealed class GameSceneStartTests
{
    private const string Launcher = "LauncherForTest";
    private const string Said = "The game's first scene \"InitialScene\" has started";

    public GameSceneStartTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Each_entry_into_the_game_scene_is_said_once_and_the_first_one_is_kept()
    {
        // Empty builders are enough, because only the change of scene matters here.
        SceneLoader.Register(Launcher, _ => { });
        SceneLoader.Register(HybridSceneChanger.InitialSceneName, _ => { });
        using var console = EngineConsole.Capture();
        GameSceneStart.Watch();
        // A second call watches no second time.
        GameSceneStart.Watch();

        SceneLoader.Load(Launcher);
        FrameLoop.RunFrame(0.02);
        Assert.Null(GameSceneStart.FirstFrame);
        SceneLoader.Load(HybridSceneChanger.InitialSceneName);
        FrameLoop.RunFrame(0.02);
        // A further frame in the same scene must add no line: two entries over three frames give
        // the count of 2 below.
        FrameLoop.RunFrame(0.02);
        var first = GameSceneStart.FirstFrame;
        // A game restart goes through the launcher and enters again.
        SceneLoader.Load(Launcher);
        FrameLoop.RunFrame(0.02);
        SceneLoader.Load(HybridSceneChanger.InitialSceneName);
        FrameLoop.RunFrame(0.02);

        Assert.Equal(2, console.Entries.Count(e => e.Text.Contains(Said, StringComparison.Ordinal)));
        Assert.NotNull(first);
        Assert.Equal(first, GameSceneStart.FirstFrame);
    }
}
