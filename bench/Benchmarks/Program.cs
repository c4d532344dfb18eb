using BenchmarkDotNet.Running;

namespace Zemba.Benchmarks;

internal static class BenchmarkEntry
{
    // Each benchmark class stands for one figure we report; pick them with --filter.
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args);
}
