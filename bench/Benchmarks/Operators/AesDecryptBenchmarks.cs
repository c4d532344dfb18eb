using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ZembaBuild;
using ZembaHybrid;

namespace Zemba.Benchmarks.Operators;

/// <summary>AES-256-CBC decryption of 256 MiB: the hot-update cryptor against openssl enc -d.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class AesDecryptBenchmarks
{
    private string _cipherFile = "";
    private byte[] _cipherText = [];
    private string _key = "";
    private string _iv = "";

    [GlobalSetup]
    public void SetUp()
    {
        OperatorHost.Reset();
        var settings = PackageSettings.ForTests;
        _key = Convert.ToHexString(settings.HotUpdateKey);
        _iv = Convert.ToHexString(settings.HotUpdateIv);
        var plain = File.ReadAllBytes(BenchFiles.Random("random-256m", 256 * BenchFiles.MiB, seed: 3));
        using var aes = Aes.Create();
        aes.Key = settings.HotUpdateKey;
        _cipherText = aes.EncryptCbc(plain, settings.HotUpdateIv);
        _cipherFile = Path.Combine(BenchFiles.Folder, "cipher-256m-" + Environment.ProcessId);
        File.WriteAllBytes(_cipherFile, _cipherText);
    }

    [GlobalCleanup]
    public void CleanUp() => File.Delete(_cipherFile);

    [Benchmark(Baseline = true, Description = "openssl enc -d, file to /dev/null")]
    public void OpenSsl() => BenchFiles.Tool("openssl", "enc", "-d", "-aes-256-cbc", "-K", _key, "-iv", _iv, "-in", _cipherFile, "-out", "/dev/null");

    [Benchmark(Description = "HybridDataCryptor.SynchronousOperation, in memory")]
    public byte[] Synchronous()
    {
        var cryptor = new HybridDataCryptor(false, _cipherText, "", 3, 1000, true);
        cryptor.SynchronousOperation();
        return cryptor.Result ?? throw new InvalidOperationException(cryptor.Error);
    }

    [Benchmark(Description = "HybridDataCryptor operator, in memory")]
    public byte[] Operator() => OperatorHost.Run(new HybridDataCryptor(false, _cipherText, "", 3, 1000, true)).Result!;
}
