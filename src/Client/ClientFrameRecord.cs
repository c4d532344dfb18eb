using System.Globalization;
using Zemba.Engine;
using ZembaHybrid;

namespace Zemba.Client;

/// <summary>
/// The window's frame record, with the launcher's frames told apart from the game's: those before the frame in
/// which the game's first scene is entered are the launcher's, and from there on the game runs its own code for
/// the first time.
/// </summary>
internal static class ClientFrameRecord
{
    private static int? _gameSceneFrame;

    public static void Start()
    {
        FrameRecorder.Start(slowFrameMilliseconds: 8);
        // Looked at as the frame draws, after the scene work of the frame.
        FrameLoop.Render += () => _gameSceneFrame ??=
            World.ActiveScene.Name == HybridSceneChanger.InitialSceneName ? Clock.FrameCount - 1 : null;
    }

    public static string Stop()
    {
        FrameRecorder.Stop();
        var frames = FrameRecorder.FrameMilliseconds;
        var handOver = Math.Min(_gameSceneFrame ?? frames.Count, frames.Count);
        var launcher = frames.Take(handOver).ToArray();
        var game = frames.Skip(handOver).ToArray();
        var split = string.Create(CultureInfo.InvariantCulture,
            $"Launcher frames (before frame {handOver}, where the game's first scene is entered): {launcher.Length}, longest {FrameRecordText.Longest(launcher):F1} ms, 99th percentile {FrameRecordText.Percentile(launcher, 0.99):F1} ms; from there on: {game.Length}, longest {FrameRecordText.Longest(game):F1} ms\n");
        return FrameRecordText.Format("Client window").Insert(0, split);
    }
}
