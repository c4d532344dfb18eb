using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Zemba.Benchmarks.Operators;

/// <summary>MD5 of a 256 MiB file: <see cref="MD5Helper.File2MD5"/> against md5sum.</summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class Md5Benchmarks
{
    private string _file = "";

    [GlobalSetup]
    public void SetUp()
    {
        _file = BenchFiles.Random("random-256m", 256 * BenchFiles.MiB, seed: 3);
        File.ReadAllBytes(_file); // into the page cache, for both sides alike
    }

    [Benchmark(Baseline = true, Description = "md5sum")]
    public void Md5sum() => BenchFiles.Tool("md5sum", _file);

    [Benchmark(Description = "MD5Helper.File2MD5")]
    public string File2MD5() => MD5Helper.File2MD5(_file);
}
