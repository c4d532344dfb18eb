using System.Collections;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ChangeList;
using Zemba.Engine;
using ZembaHot;
using ZembaHybrid;

namespace Zemba.Benchmarks.HotUpdate;

/// <summary>
/// The data steps of a cold start (prepare a consistent version 1 pair, update to version 2 by the patch over
/// loopback, load the code) for a 32 MiB blob, run by the launcher on the frame loop, against the same downloads,
/// file reads and writes, decryptions, hashes and patch done one after another on one thread. The launcher run
/// also reports its longest main-thread frame per step, that of the first run (which compiles what it runs) apart.
/// Run with --filter *ColdStartDataSteps*.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class ColdStartDataSteps
{
    private HotUpdateFixture _fixture = null!;
    private HttpClient _http = null!;
    private static readonly string[] StepNames = ["prepare", "update", "load"];

    // Per data step: summed wall time, and the longest frame of the first launcher run (which compiles the code
    // it runs) and of all later runs.
    private readonly double[] _stepMilliseconds = new double[StepNames.Length];
    private readonly double[] _longestFrameMilliseconds = new double[StepNames.Length];
    private readonly double[] _firstRunLongestFrameMilliseconds = new double[StepNames.Length];
    private int _step;
    private long _frames;
    private int _runs;

    /// <summary>0 runs frames back to back; 60 paces them as a phone's display does.</summary>
    [Params(0, 60)]
    public int FramesPerSecond { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        _fixture = HotUpdateFixture.StartAsync().GetAwaiter().GetResult();
        _http = new HttpClient();
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        if (_runs > 0)
        {
            var steps = string.Join(", ", StepNames.Select((name, i) =>
                $"{name} {_stepMilliseconds[i] / _runs:F0} ms (longest frame {_longestFrameMilliseconds[i]:F1} ms, first run {_firstRunLongestFrameMilliseconds[i]:F1} ms)"));
            ClosingLines.Add($"HOT UPDATE ({FramesPerSecond} fps, {_runs} launcher runs, {_frames / _runs} frames a run): {steps}");
        }
        _http.Dispose();
        _fixture.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [IterationSetup]
    public void NewDevice()
    {
        _fixture.NewDevice();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Benchmark(Baseline = true)]
    public int Alone()
    {
        // Prepare: the local manifest read and understood, the local blob hashed.
        var local = Manifest(File.ReadAllBytes(HotUpdateFixture.LocalManifest));
        Check(MD5Helper.File2MD5(HotUpdateFixture.LocalBlob) == local.HashOut);

        // Update: manifest, list and patch downloaded; the local blob read, patched and encrypted again; both stored.
        var manifestBytes = Download("m");
        var remote = Manifest(manifestBytes);
        Check(Download("patch/__list").Length > 0);
        var patchBytes = Download("patch/" + local.HashOut);
        Check(MD5Helper.Bytes2MD5(patchBytes) == _fixture.Version2.Patches[0].PatchHash);
        var patch = Decrypt(patchBytes);
        var localBlob = File.ReadAllBytes(HotUpdateFixture.LocalBlob);
        Check(MD5Helper.Bytes2MD5(localBlob) == local.HashOut);
        var localPlain = Decrypt(localBlob);
        using var patched = new MemoryStream();
        BSDiffPatch.Apply(new MemoryStream(localPlain, writable: false), () => new MemoryStream(patch, writable: false), patched);
        var newBlob = Encrypt(patched.ToArray());
        Check(MD5Helper.Bytes2MD5(newBlob) == remote.HashOut);
        Store(HotUpdateFixture.LocalManifest, manifestBytes);
        Store(HotUpdateFixture.LocalBlob, newBlob);

        // Load: both files read again, checked, decrypted; the items cut out and loaded.
        var loaded = Manifest(File.ReadAllBytes(HotUpdateFixture.LocalManifest));
        var stored = File.ReadAllBytes(HotUpdateFixture.LocalBlob);
        Check(MD5Helper.Bytes2MD5(stored) == loaded.HashOut);
        var plain = Decrypt(stored);
        foreach (var item in loaded.MetaItems!)
            Check(CodeLoader.LoadMetadataImage(plain.AsSpan(item!.Start, item.Length).ToArray(), MetadataImageMode.SuperSet) == MetadataImageResult.Loaded);
        foreach (var item in loaded.DataItems!)
            CodeLoader.LoadAssembly(plain.AsSpan(item!.Start, item.Length).ToArray());
        return CodeLoader.LoadedAssemblies.Count;
    }

    [Benchmark]
    public int Launcher()
    {
        var owner = new SceneObject("Launcher");
        var launcher = owner.AddComponent<HybridStart>();
        // Only the data steps run: the start-up's network and server-list steps are not part of this figure.
        launcher.Enabled = false;
        HybridStart.SetLocalPaths();
        launcher.SetRemoteDataRoots([_fixture.Root]);
        // What the wake created (persistent root, camera manager, SDK objects) starts in these frames, not in the steps'.
        TestFrames.Step(3);
        var done = false;

        var frameSeconds = FramesPerSecond > 0 ? 1.0 / FramesPerSecond : 0;
        var previous = Stopwatch.GetTimestamp();
        var started = previous;
        owner.AddComponent<StepsHost>().StartRoutine(DataSteps(launcher, () => done = true));
        Frame(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        while (!done)
        {
            if (launcher.CurrentPrompt is { IsOpen: true } prompt)
                throw new InvalidOperationException("A data step failed: " + prompt.TextKey);
            var frameStart = Stopwatch.GetTimestamp();
            FrameLoop.RunFrame(Stopwatch.GetElapsedTime(previous, frameStart).TotalSeconds);
            previous = frameStart;
            var work = Stopwatch.GetElapsedTime(frameStart);
            Frame(work.TotalMilliseconds);
            if (frameSeconds > 0 && work.TotalSeconds < frameSeconds)
                Thread.Sleep(TimeSpan.FromSeconds(frameSeconds) - work);
        }
        _runs++;
        Check(File.ReadAllBytes(HotUpdateFixture.LocalBlob).AsSpan().SequenceEqual(_fixture.Version2.EncryptedBlob));
        return CodeLoader.LoadedAssemblies.Count;
    }

    private void Frame(double milliseconds)
    {
        _frames++;
        var longest = _runs == 0 ? _firstRunLongestFrameMilliseconds : _longestFrameMilliseconds;
        longest[_step] = Math.Max(longest[_step], milliseconds);
    }

    private IEnumerator DataSteps(HybridStart launcher, Action done)
    {
        IEnumerator[] steps = [launcher.PrepareLocalData(), launcher.UpdateHybridData(), launcher.LoadData()];
        for (_step = 0; _step < steps.Length; _step++)
        {
            var started = Stopwatch.GetTimestamp();
            yield return steps[_step];
            _stepMilliseconds[_step] += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        _step = steps.Length - 1;
        done();
    }

    private sealed class StepsHost : Component;

    private byte[] Download(string file) => _http.GetByteArrayAsync(_fixture.FileAddress(file)).GetAwaiter().GetResult();

    private static HybridManifest Manifest(byte[] encrypted) =>
        BinarySerializer.ConvertFromBytes<HybridManifest>(Decrypt(encrypted)) ?? throw new InvalidOperationException("Manifest unreadable.");

    private static byte[] Decrypt(byte[] bytes) => HotUpdateFixture.Cipher.Decrypt(bytes);

    private static byte[] Encrypt(byte[] bytes) => HotUpdateFixture.Cipher.Encrypt(bytes);

    // As the launcher stores: hash the bytes, write a temporary file, hash it back from disk, move it into place.
    private static void Store(string path, byte[] bytes)
    {
        var hash = MD5Helper.Bytes2MD5(bytes);
        var temporary = path + "@new@";
        File.WriteAllBytes(temporary, bytes);
        Check(MD5Helper.File2MD5(temporary) == hash);
        File.Move(temporary, path, overwrite: true);
    }

    private static void Check(bool condition)
    {
        if (!condition)
            throw new InvalidOperationException("The benchmark's fixture did not behave as a cold start.");
    }
}
