using System.Globalization;
using System.Text;
using Zemba.Engine;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>
/// The frame-time record of a scenario, for people: each frame over the recorder's limit with the step on screen,
/// what ran in it (largest first), and how much of it was first-use compilation, collection and allocation.
/// </summary>
internal static class FrameRecordFile
{
    public const string FileName = "frames.txt";

    public static void Write(string path, string scenario, IReadOnlyList<ScenarioStep> transcript, FrameClock clock)
    {
        var text = new StringBuilder();
        var frames = FrameRecorder.FrameMilliseconds;
        text.Append(Invariant($"{scenario}: {frames.Count} frames on the {(clock.IsReal ? "real" : "fake")} clock, longest {Longest(frames):F1} ms, "))
            .Append(Invariant($"99th percentile {Percentile(frames, 0.99):F1} ms; frames over {FrameRecorder.SlowFrameMilliseconds:F0} ms:\n"));
        foreach (var frame in FrameRecorder.SlowFrames)
        {
            var step = transcript.LastOrDefault(s => s.Frame <= frame.Frame && s.Kind is "progress" or "scene")?.Text ?? "(before the first step)";
            text.Append(Invariant($"\nframe {frame.Frame}, {frame.Milliseconds:F1} ms, during \"{step}\": compiling {frame.CompileMilliseconds:F1} ms "))
                .Append(Invariant($"({frame.MethodsCompiled} methods), {frame.Collections} collections ({frame.CollectionPauseMilliseconds:F1} ms paused), "))
                .Append(Invariant($"{Size(frame.AllocatedBytes)} allocated\n"));
            foreach (var piece in frame.Pieces)
            {
                text.Append(Invariant($"  {piece.Milliseconds,7:F2} ms  {piece.What}"));
                if (piece.MethodsCompiled > 0)
                    text.Append(Invariant($"; compiling {piece.CompileMilliseconds:F1} ms ({piece.MethodsCompiled} methods)"));
                if (piece.Collections > 0)
                    text.Append(Invariant($"; {piece.Collections} collections"));
                if (piece.AllocatedBytes > 0)
                    text.Append("; ").Append(Size(piece.AllocatedBytes)).Append(" allocated");
                text.Append('\n');
            }
        }
        File.WriteAllText(path, text.ToString());
    }

    public static double Longest(IReadOnlyList<double> frames) => frames.Count == 0 ? 0 : frames.Max();

    /// <summary>The nearest-rank percentile: the smallest frame cost that <paramref name="share"/> of the frames do not exceed.</summary>
    public static double Percentile(IReadOnlyList<double> frames, double share)
    {
        if (frames.Count == 0)
            return 0;
        var sorted = frames.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? Invariant($"{bytes / (double)(1 << 20):F1} MiB") : Invariant($"{bytes / 1024.0:F0} KiB");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
