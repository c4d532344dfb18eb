using BenchmarkDotNet.Attributes;
using Zemba.Engine;
using Zemba.Rendering;

namespace Zemba.Benchmarks.Rendering;

/// <summary>
/// One whole game frame with every feature on, as the Client runs it: the frame loop's updates, then the pipeline
/// over five cameras (per-object shadows with their receiver map, the cloud shadow, bloom with a vignette, blur,
/// depth of field and outline) into a device that draws nothing, then the UI draw list. The figure to watch is
/// the bytes allocated per frame: a steady frame should allocate none.
/// </summary>
[MemoryDiagnoser]
public class SteadyGameFrameBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly SilentDevice _device = new();
    private readonly List<UIDrawItem> _items = [];

    [GlobalSetup]
    public void BuildScene()
    {
        EngineRuntime.ResetForTests();
        StandInShaders.Register();
        var blur = Effect("mat_screenBlur.mat", 2);
        GlobalBridge.ResManager = new Materials(Effect("mat_screenBloom.mat", 9), Effect("mat_depthField.mat", 2), blur);
        // The blur screen reads its material from the package's resources.
        Shader.Register(blur.Shader);
        var file = Path.Combine(AppPaths.ResourcesPath, "mat_screenBlur.mat.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "shader": "Bench/mat_screenBlur.mat" }""");

        var atlas = new PerObjectShadowPrepareFeature();
        var receiver = new PerObjectShadowRenderFeature();
        receiver.perObjectShadowRenderSetting.renderMat = new Material(Shader.Find(StandInShaders.ReceiverMap)!, "Receiver");
        receiver.perObjectShadowRenderSetting.renderToRenderTexture = true;
        var clouds = new FakeCloudShadowFeature();
        clouds.fakeCloudShadowSetting.fakeCloudShadowMat = new Material(Shader.Find(StandInShaders.FakeCloudShadow)!, "Cloud");
        var asset = new RendererAsset();
        asset.Features.AddRange([atlas, receiver, clouds, new Common_RenderFeature { Name = "CommonRender" }]);
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
        PerObjectShadowManager.Enable = true;
        PerObjectShadowManager.SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution._1024);

        var material = new Material(Shader.LitCaster, "Lit");
        Cube("CasterA", new Vector3(-1.5f, 0, 8), tagged: true, material);
        Cube("CasterB", new Vector3(1.5f, 0, 9), tagged: true, material);
        Cube("Untagged", new Vector3(0, 0.5f, 11), tagged: false, material);
        new SceneObject("MainLight").AddComponent<Light>().Owner.Transform.EulerAngles = new Vector3(50, -30, 0);
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();

        var main = View("Main", 0, new Rect(0, 0, 1, 1));
        main.Owner.AddComponent<Turn>();
        var bloom = View("Bloom", 1, new Rect(0, 0.7f, 0.2f, 0.3f));
        With<CommonRender_KinoBloom>(bloom, b => b.setting._intensity = 2.5f);
        With<Common_ScreenVol>(bloom, v => v.SetMaterial(Effect("Vignette", 1)));
        With<Common_BlurScreen>(View("Blur", 2, new Rect(0.8f, 0.7f, 0.2f, 0.3f)), null);
        With<Common_DepthOfField>(View("DepthOfField", 3, new Rect(0.8f, 0.4f, 0.2f, 0.3f)), null);
        With<Common_ScreenOutline>(View("Outline", 4, new Rect(0.8f, 0.1f, 0.2f, 0.3f)), o => o.SetMaterial(Effect("Outline", 1)));

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = new SceneObject("MessageBox", canvas);
        box.AddComponent<UIImage>();
        box.AddComponent<UIButton>();
        new SceneObject("Text", box).AddComponent<UIText>().Text = "Today's news";

        FrameLoop.Render += () =>
        {
            RenderPipeline.RenderAll(_device, Width, Height);
            UIDrawList.Build(_items);
        };
        // Past the first frames, which make the targets, programs and lists that later frames reuse.
        for (var i = 0; i < 30; i++)
            FrameLoop.RunFrame(1 / 60.0);
        foreach (var name in new[] { "CasterA", "Untagged", "Receiver", "Cloud", "mat_screenBloom.mat", "Vignette", "mat_screenBlur.mat", "mat_depthField.mat", "Outline" })
        {
            if (!_device.Drawn.Contains(name))
                throw new InvalidOperationException($"the frame never drew with '{name}': a feature is off and the figure would leave it out");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Description = "Game frame, every feature on, five cameras")]
    public int RunFrame()
    {
        FrameLoop.RunFrame(1 / 60.0);
        return _items.Count;
    }

    private static Material Effect(string name, int passes) =>
        new(new Shader("Bench/" + name, Enumerable.Range(0, passes).Select(i => new ShaderPass("P" + i, ShaderPrograms.Blit, RenderState.Overlay))), name);

    private static void Cube(string name, Vector3 position, bool tagged, Material material)
    {
        var owner = new SceneObject(name, new SceneObject(name + "Group"));
        owner.Transform.Position = position;
        if (tagged)
            owner.Tag = "PerObjectShadow";
        owner.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube(1, name);
        owner.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static Camera View(string name, float depth, Rect rect)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.Rect = rect;
        camera.FarClipPlane = 100;
        return camera;
    }

    /// <summary>Adds an effect while its camera is inactive, so that it is set up before it registers.</summary>
    private static void With<T>(Camera camera, Action<T>? setUp) where T : Component, new()
    {
        camera.Owner.SetActive(false);
        var effect = camera.Owner.AddComponent<T>();
        setUp?.Invoke(effect);
        camera.Owner.SetActive(true);
    }

    /// <summary>Turns the main camera a little every frame, so that no frame merely repeats the last.</summary>
    private sealed class Turn : Component
    {
        protected override void OnUpdate() => Owner.Transform.Rotation = Quaternion.Euler(0, MathF.Sin(Clock.Time) * 5, 0);
    }

    private sealed class Materials(params Material[] materials) : IResManager
    {
        public EngineObject? GetAsset(string name, Type type) =>
            type == typeof(Material) ? Array.Find(materials, m => m.Name == name) : null;

        public Texture? GetTexture(string resName) => null;
        public void Clear() { }
        public void ClearAllCachedAsset() { }
        public EngineObject? PreferredFont { get; set; }
    }
}
