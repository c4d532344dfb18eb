using System.Globalization;
using System.Text;

namespace Zemba.Engine;

/// <summary>
/// The recorder's frames as text for people: a line of totals, then each frame over the recorder's limit with
/// what ran in it (largest first) and how much of it was first-use compilation, collection and allocation.
/// </summary>
public static class FrameRecordText
{
    /// <param name="title">What was recorded, at the head of the text.</param>
    /// <param name="stepOf">What was on screen in a frame, when the caller knows it.</param>
    public static string Format(string title, Func<int, string?>? stepOf = null)
    {
        var text = new StringBuilder();
        var frames = FrameRecorder.FrameMilliseconds;
        text.Append(Invariant($"{title}: {frames.Count} frames, longest {Longest(frames):F1} ms, "))
            .Append(Invariant($"99th percentile {Percentile(frames, 0.99):F1} ms; frames over {FrameRecorder.SlowFrameMilliseconds:F0} ms:\n"));
        foreach (var frame in FrameRecorder.SlowFrames)
        {
            text.Append(Invariant($"\nframe {frame.Frame}, {frame.Milliseconds:F1} ms"));
            if (stepOf?.Invoke(frame.Frame) is { } step)
                text.Append(" during \"").Append(step).Append('"');
            text.Append(Invariant($": compiling {frame.CompileMilliseconds:F1} ms "))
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
        return text.ToString();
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
