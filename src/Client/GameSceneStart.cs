using System.Globalization;
using Zemba.Engine;
using ZembaHybrid;

namespace Zemba.Client;

/// <summary>
/// Notices each entry into the game's first scene: says so on the console, so that a person watching the
/// terminal sees when the launcher has handed over, and keeps the frame of the first entry for the frame record.
/// </summary>
internal static class GameSceneStart
{
    private static bool _inGame;

    static GameSceneStart() => EngineRuntime.RegisterResetHook(() => (_inGame, FirstFrame) = (false, null));

    /// <summary>The frame in which the game's first scene was first entered, counted from the program's first frame.</summary>
    public static int? FirstFrame { get; private set; }

    /// <summary>Starts watching; once a process.</summary>
    public static void Watch()
    {
        FrameLoop.Render -= Check;
        FrameLoop.Render += Check;
    }

    // Looked at as the frame draws, after the scene work of the frame.
    private static void Check()
    {
        var inGame = World.ActiveScene.Name == HybridSceneChanger.InitialSceneName;
        if (inGame && !_inGame)
        {
            FirstFrame ??= Clock.FrameCount - 1;
            EngineConsole.Log(string.Create(CultureInfo.InvariantCulture,
                $"The game's first scene \"{HybridSceneChanger.InitialSceneName}\" has started ({Clock.RealTimeSinceStartup:F1} s after the program's start, frame {Clock.FrameCount - 1})."));
        }
        _inGame = inGame;
    }
}
