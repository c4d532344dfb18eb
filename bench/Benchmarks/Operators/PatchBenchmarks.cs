using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ZembaHot;
using ZembaHybrid;

namespace Zemba.Benchmarks.Operators;

/// <summary>
/// Applying a bsdiff patch between two 64 MiB files: our applier against the C bspatch on the same files, and the
/// launcher's patch operator on the bytes in memory. The peak memory figures are printed during set-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PatchBenchmarks
{
    private const int Size = 64 * BenchFiles.MiB;

    private string _old = "";
    private string _patch = "";
    private string _output = "";
    private byte[] _oldBytes = [];
    private byte[] _patchBytes = [];
    private long _newLength;

    [GlobalSetup]
    public void SetUp()
    {
        (_old, var newPath, _patch) = BenchFiles.PatchPair(Size);
        _output = Path.Combine(BenchFiles.Folder, "patched-" + Environment.ProcessId);
        _newLength = new FileInfo(newPath).Length;
        OperatorHost.Reset();

        var oldLength = new FileInfo(_old).Length;
        Console.WriteLine($"// patch {new FileInfo(_patch).Length} bytes, old {oldLength}, new {_newLength}; allowed peak rise old + new + 32 MiB = {(oldLength + _newLength) / BenchFiles.MiB + 32} MiB");
        // The operator first, while nothing freed earlier can hide its allocations.
        var operatorRise = PeakMemory.RiseDuring(() =>
        {
            var old = File.ReadAllBytes(_old);
            var patch = File.ReadAllBytes(_patch);
            OperatorHost.Run(new HybridDataBSDiffPatcher(old, patch, "", 3, 1000, true) { MaxResultLength = _newLength });
        });
        Console.WriteLine("// peak memory rise, patch operator reading old and patch into memory: " + PeakMemory.Describe(operatorRise));
        var fileRise = PeakMemory.RiseDuring(ApplierFileToFile);
        Console.WriteLine("// peak memory rise, applier file to file: " + PeakMemory.Describe(fileRise));

        _oldBytes = File.ReadAllBytes(_old);
        _patchBytes = File.ReadAllBytes(_patch);
        if (!File.ReadAllBytes(_output).AsSpan().SequenceEqual(File.ReadAllBytes(newPath)))
            throw new InvalidOperationException("The applier's output differs from the new file.");
    }

    [GlobalCleanup]
    public void CleanUp() => File.Delete(_output);

    [Benchmark(Baseline = true, Description = "C bspatch, file to file")]
    public void Bspatch() => BenchFiles.Tool("bspatch", _old, _output, _patch);

    [Benchmark(Description = "BSDiffPatch.Apply, file to file")]
    public void ApplierFileToFile()
    {
        // As bspatch does: the old file whole in memory, the patch read in place, the new file written out.
        using var old = new MemoryStream(File.ReadAllBytes(_old), writable: false);
        using var output = new FileStream(_output, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        BSDiffPatch.Apply(old, () => new FileStream(_patch, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), output);
    }

    [Benchmark(Description = "HybridDataBSDiffPatcher, in memory")]
    public byte[] PatchOperator() =>
        OperatorHost.Run(new HybridDataBSDiffPatcher(_oldBytes, _patchBytes, "", 3, 1000, true) { MaxResultLength = _newLength }).Result!;
}
