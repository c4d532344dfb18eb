using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zemba.Benchmarks.Operators;
using Zemba.Engine;
using ZembaHot.Network;

namespace Zemba.Benchmarks.Downloads;

/// <summary>
/// A 64 MiB download from the local content server to a file: <see cref="WebClientTimer"/> polled on a real-time
/// frame loop against curl -o on the same address. Peak memory is printed during set-up.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloadBenchmarks
{
    private const int Size = 64 * BenchFiles.MiB;
    private const string ServedTree = "csharp_res/android/zemba-bench";

    private LocalContentServer? _server;
    private string _url = "";
    private string _target = "";

    [GlobalSetup]
    public void SetUp()
    {
        // A content tree, which the content server insists on: the file is its blob, beside a manifest.
        var folder = Path.Combine(BenchFiles.Folder, "served");
        var tree = Directory.CreateDirectory(Path.Combine(folder, ServedTree)).FullName;
        var source = BenchFiles.Random("random-64m", Size, seed: 5);
        var served = Path.Combine(tree, "h");
        if (!File.Exists(served))
            File.Copy(source, served);
        File.WriteAllBytes(Path.Combine(tree, "m"), []);
        _server = LocalContentServer.Start(folder);
        _url = _server.BaseAddress + ServedTree + "/h";
        _target = Path.Combine(BenchFiles.Folder, "downloaded-" + Environment.ProcessId);
        OperatorHost.Reset();

        Curl();
        var curlPeak = CurlPeakResidentKiB();
        var rise = PeakMemory.RiseDuring(WebClientTimerToFile);
        if (!File.ReadAllBytes(_target).AsSpan().SequenceEqual(File.ReadAllBytes(source)))
            throw new InvalidOperationException("The downloaded file differs from the served one.");
        Console.WriteLine($"// peak memory: curl -o resident set {curlPeak / 1024} MiB in all; WebClientTimer download {PeakMemory.Describe(rise)} over the process's level before it");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _server?.Dispose();
        File.Delete(_target);
    }

    [Benchmark(Baseline = true, Description = "curl -o")]
    public void Curl() => BenchFiles.Tool("curl", "-sSf", "-o", _target, _url);

    [Benchmark(Description = "WebClientTimer to a file")]
    public void WebClientTimerToFile()
    {
        var timer = new WebClientTimer(_url, _target, 600, false);
        // Frames as a game runs them without vsync: each one as long as it really took.
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        do
        {
            Thread.Sleep(1);
            var now = clock.Elapsed.TotalSeconds;
            TestFrames.Step(1, (float)(now - last));
            last = now;
        }
        while (timer.KeepWaiting);
        if (timer.error is not null)
            throw new InvalidOperationException("The download failed: " + timer.error);
    }

    private long CurlPeakResidentKiB()
    {
        using var process = Process.Start(new ProcessStartInfo("/usr/bin/time", ["-f", "%M", "curl", "-sSf", "-o", _target, _url]) { RedirectStandardError = true })
            ?? throw new InvalidOperationException("curl did not start");
        var report = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return long.Parse(report.Trim().Split('\n')[^1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
