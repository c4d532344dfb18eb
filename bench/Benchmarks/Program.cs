using BenchmarkDotNet.Running;

namespace Zemba.Benchmarks;

internal static class BenchmarkEntry
{
    // Each benchmark class stands for one figure we report; pick them with --filter. The cold-start frames come
    // from new scenario-host and Client processes, which BenchmarkDotNet cannot start, so they have commands of their own.
    private static int Main(string[] args)
    {
        if (args is [ColdStart.ColdStartFrames.Command, ..])
            return ColdStart.ColdStartFrames.Run(args);
        if (args is [ColdStart.ClientWindowFrames.Command, ..])
            return ColdStart.ClientWindowFrames.Run(args);
        var summaries = ClosingLines.Around(() => BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args).ToArray());
        // A benchmark that could not run (its set-up threw, its process failed) shows NA: the run has failed.
        var failed = summaries.Where(s => s.HasCriticalValidationErrors).Select(s => s.Title)
            .Concat(summaries.SelectMany(s => s.Reports).Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo))
            .ToArray();
        foreach (var name in failed)
            Console.Error.WriteLine("Did not run: " + name);
        return failed.Length == 0 ? 0 : 1;
    }
}
