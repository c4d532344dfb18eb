using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ZembaBuild;
using ZembaHybrid;

namespace Zemba.Benchmarks.Operators;

/// <summary>
/// AES-256-CBC of 256 MiB, decrypting and encrypting: the hot-update cryptor against openssl enc -d and -e. The
/// warmed-up job runs five calls in one process; the fresh job makes each call the first of a new process, on
/// buffers the process has not touched before, as a game that decrypts once at start does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, id: "warmed-up")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "fresh-process")]
public class AesDecryptBenchmarks
{
    private string _inputFile = "";
    private byte[] _input = [];
    private string _key = "";
    private string _iv = "";

    /// <summary>false decrypts the cipher text of 256 MiB of random bytes; true encrypts those bytes.</summary>
    [Params(false, true)]
    public bool Encrypt { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        OperatorHost.Reset();
        var settings = PackageSettings.ForTests;
        _key = Convert.ToHexString(settings.HotUpdateKey);
        _iv = Convert.ToHexString(settings.HotUpdateIv);
        var plain = BenchFiles.Random("random-256m", 256 * BenchFiles.MiB, seed: 3);
        // Made by openssl, so that no garbage of this process's own making gives the fresh job memory to reuse.
        _inputFile = Encrypt ? plain : BenchFiles.Cached("cipher-256m", path =>
            BenchFiles.Tool("openssl", "enc", "-e", "-aes-256-cbc", "-K", _key, "-iv", _iv, "-in", plain, "-out", path));
        _input = File.ReadAllBytes(_inputFile);
    }

    [Benchmark(Baseline = true, Description = "openssl enc, file to /dev/null")]
    public void OpenSsl() =>
        BenchFiles.Tool("openssl", "enc", Encrypt ? "-e" : "-d", "-aes-256-cbc", "-K", _key, "-iv", _iv, "-in", _inputFile, "-out", "/dev/null");

    [Benchmark(Description = "HybridDataCryptor.SynchronousOperation, in memory")]
    public byte[] Synchronous()
    {
        var cryptor = new HybridDataCryptor(Encrypt, _input, "", 3, 1000, true);
        cryptor.SynchronousOperation();
        return cryptor.Result ?? throw new InvalidOperationException(cryptor.Error);
    }

    [Benchmark(Description = "HybridDataCryptor operator, in memory")]
    public byte[] Operator() => OperatorHost.Run(new HybridDataCryptor(Encrypt, _input, "", 3, 1000, true)).Result!;
}
