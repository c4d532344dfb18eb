using BenchmarkDotNet.Attributes;
using Zemba.Engine;

namespace Zemba.Benchmarks.Rendering;

/// <summary>
/// CPU time and bytes allocated by one camera-frame of the shadow atlas and receiver passes: 100 casters in 16
/// slots, registered anew each frame, into the recording device. The baseline is the same frame without them.
/// </summary>
[MemoryDiagnoser]
public class PerObjectShadowBenchmark
{
    private readonly RecordingDevice _device = new() { RecordState = false };

    [Params(false, true)]
    public bool Shadows { get; set; }

    [GlobalSetup]
    public void BuildScene()
    {
        ShadowScene.Build(Shadows);
        // State records are needed only to check the scene once.
        var check = new RecordingDevice();
        RenderPipeline.RenderAll(check, 1280, 720);
        if (Shadows)
            ShadowScene.CheckAllSlotsDrawn(check);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Description = "Camera-frame of 100 casters, recording device")]
    public int RenderFrame()
    {
        _device.ClearLog();
        RenderPipeline.RenderAll(_device, 1280, 720);
        return _device.Log.Count;
    }
}
