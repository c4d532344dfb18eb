using Zemba.Engine;

namespace Zemba.EndToEnd.ScenarioHost;

/// <summary>The frame-time record of a scenario, for people, with the step on screen in each slow frame.</summary>
internal static class FrameRecordFile
{
    public const string FileName = "frames.txt";

    public static void Write(string path, string scenario, IReadOnlyList<ScenarioStep> transcript, FrameClock clock) =>
        File.WriteAllText(path, FrameRecordText.Format($"{scenario} on the {(clock.IsReal ? "real" : "fake")} clock",
            frame => transcript.LastOrDefault(s => s.Frame <= frame && s.Kind is "progress" or "scene")?.Text ?? "(before the first step)"));

    public static double Percentile(IReadOnlyList<double> frames, double share) => FrameRecordText.Percentile(frames, share);
}
