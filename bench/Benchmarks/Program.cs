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
        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args);
        return 0;
    }
}
