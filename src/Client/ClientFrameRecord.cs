using System.Globalization;
using Zemba.Engine;

namespace Zemba.Client;

/// <summary>
/// The window's frame record, with the launcher's frames told apart from the game's: those before the frame in
/// which the game's first scene is entered are the launcher's, and from there on the game runs its own code for
/// the first time. The game's frames from <see cref="SettleFrames"/> after the hand-over on count as steady; the
/// record gives what they allocated.
/// </summary>
internal static class ClientFrameRecord
{
    /// <summary>Game frames after the hand-over that may still load, compile and fill caches.</summary>
    public const int SettleFrames = 120;

    // Filled in place, so that the record allocates nothing in the frames it measures.
    private static readonly long[] _allocatedAtFrame = new long[60 * 60 * 10];
    private static int _frames;

    public static void Start()
    {
        FrameRecorder.Start(slowFrameMilliseconds: 8);
        // At the same point of every frame: the difference between two readings is what one whole frame allocated,
        // less what the recorder allocated for its own records of slow frames.
        FrameLoop.Render += () =>
        {
            if (_frames < _allocatedAtFrame.Length)
                _allocatedAtFrame[_frames++] = GC.GetAllocatedBytesForCurrentThread() - FrameRecorder.OwnAllocatedBytes;
        };
    }

    /// <param name="lastSavedScreenshot">The last frame saved a screenshot, which no player's frame does: it is left out of the figures.</param>
    public static string Stop(bool lastSavedScreenshot)
    {
        FrameRecorder.Stop();
        var frames = FrameRecorder.FrameMilliseconds.Take(FrameRecorder.FrameMilliseconds.Count - (lastSavedScreenshot ? 1 : 0)).ToArray();
        var handOver = Math.Min(GameSceneStart.FirstFrame ?? frames.Length, frames.Length);
        var launcher = frames.Take(handOver).ToArray();
        var game = frames.Skip(handOver).ToArray();
        var split = string.Create(CultureInfo.InvariantCulture,
            $"Launcher frames (before frame {handOver}, where the game's first scene is entered): {launcher.Length}, longest {FrameRecordText.Longest(launcher):F1} ms, 99th percentile {FrameRecordText.Percentile(launcher, 0.99):F1} ms; from there on: {game.Length}, longest {FrameRecordText.Longest(game):F1} ms\n");
        return FrameRecordText.Format("Client window").Insert(0, split + GameLine(handOver, frames.Length, game) + SteadyLine(handOver, frames.Length));
    }

    // The slow frames are the only ones that can exceed a limit; they carry their compilation.
    private static string GameLine(int handOver, int counted, double[] game)
    {
        var slow = FrameRecorder.SlowFrames.Where(f => f.Frame < counted).ToArray();
        var longestGame = slow.Where(f => f.Frame >= handOver).MaxBy(f => f.Milliseconds);
        var outside = slow.Length == 0 ? 0 : slow.Max(f => f.Milliseconds - f.CompileMilliseconds);
        var compiling = slow.Length == 0 ? 0 : slow.Max(f => f.CompileMilliseconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"Game frames: {game.Length}, longest {FrameRecordText.Longest(game):F1} ms (compiling {longestGame?.CompileMilliseconds ?? 0:F1} ms); all frames: longest outside compilation {outside:F1} ms, most compilation in one frame {compiling:F1} ms\n");
    }

    private static string SteadyLine(int handOver, int counted)
    {
        var from = handOver + SettleFrames;
        long total = 0, most = 0;
        var count = 0;
        for (var i = from + 1; i < Math.Min(_frames, counted); i++)
        {
            var allocated = _allocatedAtFrame[i] - _allocatedAtFrame[i - 1];
            total += allocated;
            most = Math.Max(most, allocated);
            count++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"Steady game frames (from frame {from}): {count}, allocated {total} bytes in all, at most {most} bytes in one frame\n");
    }
}
