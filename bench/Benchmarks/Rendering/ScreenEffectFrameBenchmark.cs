using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Raylib = Raylib_cs.Raylib;
using Zemba.Engine;
using Zemba.Engine.Desktop;
using Zemba.Tests.Shared;

namespace Zemba.Benchmarks.Rendering;

/// <summary>
/// GL frame time at 1920x1080 of a small lit scene with bloom (high quality off and on) and with the blur at
/// downSample 1 and 2, against the same frame without them (the baseline, whose ratio is 1), and of one full-screen
/// copy at the same size, the unit an effect's full-screen passes cost. The rows "passes as copies" run the same
/// effects with every pass of their shaders a plain copy of its main texture: what the passes cost whatever the
/// shaders do, the floor their shaders can approach. Draws through the
/// OpenGL device into a hidden window's context; each frame ends with glFinish, so the figure is the GPU's work
/// too. Needs a display: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Benchmarks -- --filter '*ScreenEffectFrame*'</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 30)]
public class ScreenEffectFrameBenchmark
{
    private const int Width = 1920;
    private const int Height = 1080;

    private GlRenderDevice? _device;
    private Camera _camera = null!;
    private CommonRender_KinoBloom _bloom = null!;
    private Common_BlurScreen _blur = null!;
    private RenderTexture _copy = null!;
    private Material _copyMaterial = null!;

    [GlobalSetup(Targets = [nameof(Plain), nameof(Bloom), nameof(BloomHighQuality), nameof(BlurHalf), nameof(BlurQuarter), nameof(Copy)])]
    public void Open() => Open(Path.Combine(AppContext.BaseDirectory, "PackageResources"));

    [GlobalSetup(Targets = [nameof(BloomPassesAsCopies), nameof(BlurHalfPassesAsCopies)])]
    public void OpenWithCopyShaders() => Open(CopyShaderResources());

    private void Open(string resources)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The GL frame benchmark needs a display: run it under xvfb-run.");
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "effect frame benchmark");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("No window could be opened for the GL frame benchmark.");
        _device = new GlRenderDevice();

        EngineRuntime.ResetForTests();
        AppPaths.ResourcesPath = resources;
        GlobalBridge.ResManager = new PackageResManager();
        var asset = new RendererAsset();
        asset.Features.Add(new Common_RenderFeature());
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
        BuildScene();
        _copy = new RenderTexture(Width, Height) { Name = "Copy" };
        _copyMaterial = new Material(Shader.Blit, "Copy");
        Frame(null);
    }

    [GlobalCleanup]
    public void Close()
    {
        EngineRuntime.ResetForTests();
        _device?.Dispose();
        Raylib.CloseWindow();
        if (_copyShaderResources is { } folder)
            Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "Frame without effects")]
    public void Plain() => Frame(null);

    [Benchmark(Description = "Frame with bloom")]
    public void Bloom() => Frame(() => Use(bloom: true, highQuality: false));

    [Benchmark(Description = "Frame with high-quality bloom")]
    public void BloomHighQuality() => Frame(() => Use(bloom: true, highQuality: true));

    [Benchmark(Description = "Frame with blur, downSample 1")]
    public void BlurHalf() => Frame(() => Use(blurDownSample: 1));

    [Benchmark(Description = "Frame with blur, downSample 2")]
    public void BlurQuarter() => Frame(() => Use(blurDownSample: 2));

    [Benchmark(Description = "Frame with bloom, passes as copies")]
    public void BloomPassesAsCopies() => Frame(() => Use(bloom: true, highQuality: false));

    [Benchmark(Description = "Frame with blur, downSample 1, passes as copies")]
    public void BlurHalfPassesAsCopies() => Frame(() => Use(blurDownSample: 1));

    [Benchmark(Description = "One full-screen copy")]
    public void Copy()
    {
        _device!.BeginFrame(Width, Height);
        _device.SetRenderTarget(_copy, null);
        _device.SetViewport(new Rect(0, 0, Width, Height));
        _device.Blit(_camera.TargetTexture, _copyMaterial, 0);
        _device.EndFrame();
        glFinish();
    }

    private void Frame(Action? effects)
    {
        (effects ?? (() => Use()))();
        RenderPipeline.RenderAll(_device!, Width, Height);
        glFinish();
    }

    // Switches cost nothing once set: the components register only when their enabled flag changes.
    private void Use(bool bloom = false, bool highQuality = false, int blurDownSample = 0)
    {
        _bloom.setting._highQuality = highQuality;
        _bloom.Enabled = bloom;
        _blur.downSample = blurDownSample;
        _blur.Enabled = blurDownSample > 0;
    }

    private const string CopyFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, vUv); }
        """;

    private string? _copyShaderResources;

    // The package's resources, with the bloom's and the blur's passes each made a plain copy.
    private string CopyShaderResources()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "PackageResources");
        var folder = Directory.CreateTempSubdirectory("zemba-bench-copy-shaders-").FullName;
        _copyShaderResources = folder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        foreach (var name in new[] { "ZembaBloom", "ZembaBlur" })
        {
            var path = Path.Combine(folder, "Shaders", name + ".shader.json");
            var shader = JsonNode.Parse(File.ReadAllText(path))!;
            foreach (var pass in shader["passes"]!.AsArray())
            {
                pass!.AsObject().Remove("fragmentText");
                pass["fragment"] = CopyFragment;
            }
            File.WriteAllText(path, shader.ToJsonString());
        }
        return folder;
    }

    private void BuildScene()
    {
        var light = new SceneObject("Light").AddComponent<Light>();
        light.Owner.Transform.Rotation = Quaternion.Euler(40, -30, 0);
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Owner.Transform.Position = new Vector3(0, 0, -5);
        _camera.Owner.Transform.LookAt(Vector3.Zero);
        _camera.TargetTexture = new RenderTexture(Width, Height, 24);
        _camera.AllowMsaa = false;
        Add("Bright", Primitives.CreateQuad("Bright"), new Vector3(-1.2f, 0, 0), Color.White, Shader.Unlit);
        Add("Grey", Primitives.CreateQuad("Grey"), new Vector3(1.2f, 0, 0), new Color(0.35f, 0.35f, 0.35f, 1), Shader.Unlit);
        Add("Cube", Primitives.CreateCube(1, "Cube"), new Vector3(0, -1.5f, 0.5f), new Color(0.9f, 0.45f, 0.2f, 1), Shader.Lit);
        _camera.Owner.SetActive(false);
        _bloom = _camera.Owner.AddComponent<CommonRender_KinoBloom>();
        _blur = _camera.Owner.AddComponent<Common_BlurScreen>();
        _bloom.Enabled = false;
        _blur.Enabled = false;
        _camera.Owner.SetActive(true);
    }

    private static void Add(string name, Mesh mesh, Vector3 position, Color color, Shader shader)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        owner.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader, name) { Color = color };
    }

    // The window's GL context is current on this thread: wait for the GPU, as a presented frame would.
    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
