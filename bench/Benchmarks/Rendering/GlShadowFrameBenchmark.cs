using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Zemba.Engine;
using Zemba.Engine.Desktop;

namespace Zemba.Benchmarks.Rendering;

/// <summary>
/// Wall time of one frame drawn by OpenGL into a 1280x720 window and presented, with the shadow features off and
/// on (the 100-caster scene of <see cref="ShadowScene"/>). Needs a display: run it under xvfb-run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 100)]
public class GlShadowFrameBenchmark
{
    private GlRenderDevice? _device;

    [Params(false, true)]
    public bool Shadows { get; set; }

    [GlobalSetup]
    public void OpenWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No DISPLAY: run this benchmark under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "shadow frame benchmark");
        Raylib.SetTargetFPS(0);
        _device = new GlRenderDevice();
        ShadowScene.Build(Shadows);
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        _device?.Dispose();
        Raylib.CloseWindow();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Description = "GL frame at 1280x720, 100 casters")]
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        RenderPipeline.RenderAll(_device!, 1280, 720);
        // The swap waits for the frame's drawing to finish.
        Raylib.EndDrawing();
    }
}
