using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zemba.Benchmarks.Operators;
using ZembaHot;

namespace Zemba.Benchmarks.Downloads;

/// <summary>A 256 MiB file copied onto a target: <see cref="DecodeCoroutine"/> against cp.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PooledCopyBenchmarks
{
    private string _source = "";
    private string _target = "";

    [GlobalSetup]
    public void SetUp()
    {
        _source = BenchFiles.Random("random-256m", 256 * BenchFiles.MiB, seed: 3);
        File.ReadAllBytes(_source); // into the page cache, for both sides alike
        _target = Path.Combine(BenchFiles.Folder, "copied-" + Environment.ProcessId);
        OperatorHost.Reset();
    }

    [GlobalCleanup]
    public void CleanUp() => File.Delete(_target);

    [Benchmark(Baseline = true, Description = "cp")]
    public void Cp() => BenchFiles.Tool("cp", _source, _target);

    [Benchmark(Description = "DecodeCoroutine, file to file")]
    public void DecodeCoroutineCopy()
    {
        var copy = new DecodeCoroutine(_source, _target);
        while (copy.KeepWaiting)
            Thread.Sleep(1);
        if (!copy.Success)
            throw new InvalidOperationException("The copy failed.");
    }
}
