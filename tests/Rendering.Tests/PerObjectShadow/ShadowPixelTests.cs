using Zemba.Engine;
using Raylib = Raylib_cs.Raylib;
using Zemba.Engine.Desktop;
using Zemba.Rendering;

namespace Rendering.Tests.PerObjectShadow;

/// <summary>A hidden window whose OpenGL context the pixel tests draw with.</summary>
public sealed class GlWindow : IDisposable
{
    public GlWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "shadow test");
        IsOpen = Raylib.IsWindowReady();
    }

    public bool IsOpen { get; }

    public void Dispose()
    {
        if (IsOpen)
            Raylib.CloseWindow();
    }
}

/// <summary>
/// The features drawn by OpenGL into a camera texture, each on and off in one run: the sample game's scene of a
/// lit ground under the main light and two equal cubes, only the left one tagged.
/// </summary>
[Collection("Engine")]
public sealed class ShadowPixelTests : IClassFixture<GlWindow>, IDisposable
{
    private const int Width = 320;
    private const int Height = 180;

    private readonly GlRenderDevice _device;

    public ShadowPixelTests(GlWindow window)
    {
        EngineRuntime.ResetForTests();
        Assert.True(window.IsOpen, "the hidden window could not be opened");
        _device = new GlRenderDevice();
        StandInShaders.Register();
    }

    public void Dispose() => _device.Dispose();

    private sealed record Scene(Camera Camera, MeshRenderer Tagged, MeshRenderer Untagged);

    private static Scene BuildScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Owner.Transform.Position = new Vector3(0, 5, -7);
        camera.Owner.Transform.LookAt(new Vector3(0, 0, 0.5f));
        camera.TargetTexture = new RenderTexture(Width, Height, 24);
        camera.BackgroundColor = new Color(0.2f, 0.45f, 0.85f, 1);
        camera.FarClipPlane = 100;
        new SceneObject("MainLight").AddComponent<Light>().Owner.Transform.EulerAngles = new Vector3(50, -30, 0);
        Add("Ground", Primitives.CreatePlane(20), Vector3.Zero, new Color(0.6f, 0.6f, 0.6f));
        var tagged = Add("Tagged", Primitives.CreateCube(), new Vector3(-1.6f, 0.5f, 0), new Color(0.8f, 0.3f, 0.3f));
        tagged.Owner.Tag = "PerObjectShadow";
        var untagged = Add("Untagged", Primitives.CreateCube(), new Vector3(1.6f, 0.5f, 0), new Color(0.8f, 0.3f, 0.3f));
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        return new Scene(camera, tagged, untagged);
    }

    private static MeshRenderer Add(string name, Mesh mesh, Vector3 position, Color color)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.LitCaster, name) { Color = color };
        return renderer;
    }

    private static void UseFeatures(params RenderFeature[] features)
    {
        var asset = new RendererAsset();
        asset.Features.AddRange(features);
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }

    private static RenderFeature[] ShadowFeatures(bool toMap) =>
    [
        new PerObjectShadowPrepareFeature(),
        new PerObjectShadowRenderFeature
        {
            perObjectShadowRenderSetting = new PerObjectShadowRenderSetting
            {
                renderMat = new Material(Shader.Find(toMap ? StandInShaders.ReceiverMap : StandInShaders.Receiver)!),
                renderToRenderTexture = toMap,
            },
        },
        new BlitRenderFeature
        {
            setting = new BlitRenderPassSetting
            {
                blitMat = new Material(Shader.Find(StandInShaders.ScreenSpaceShadowBlit)!),
                globalTextureName = toMap ? PerObjectShadowSliceManager.s_ScreenSpaceShadowmap : "",
            },
        },
    ];

    private Color32[] Render(Camera camera, string name)
    {
        RenderPipeline.RenderAll(_device, Width, Height);
        var pixels = _device.ReadPixels(camera.TargetTexture!);
        Save(pixels, name);
        return pixels;
    }

    // With ZEMBA_RENDER_TEST_OUT set, every rendered frame is written there as a PNG, to look at.
    private static unsafe void Save(Color32[] pixels, string name)
    {
        var folder = Environment.GetEnvironmentVariable("ZEMBA_RENDER_TEST_OUT");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        var image = Raylib.GenImageColor(Width, Height, new Raylib_cs.Color(0, 0, 0, 255));
        var data = (byte*)image.Data;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var pixel = pixels[(Height - 1 - y) * Width + x];
                var offset = (y * Width + x) * 4;
                (data[offset], data[offset + 1], data[offset + 2], data[offset + 3]) = (pixel.R, pixel.G, pixel.B, pixel.A);
            }
        }
        Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
        Raylib.UnloadImage(image);
    }

    private static Color32 At(Color32[] pixels, Camera camera, Vector3 world)
    {
        var clip = camera.ViewProjectionMatrix.MultiplyPoint(world);
        var x = Math.Clamp((int)((clip.X * 0.5f + 0.5f) * Width), 0, Width - 1);
        var y = Math.Clamp((int)((clip.Y * 0.5f + 0.5f) * Height), 0, Height - 1);
        return pixels[y * Width + x];
    }

    /// <summary>Where the light, travelling from above, meets the ground after passing the point.</summary>
    private static Vector3 OnGroundBehind(Vector3 point)
    {
        var travel = Quaternion.Euler(50, -30, 0) * Vector3.Forward;
        return point + travel * (-point.Y / travel.Y);
    }

    [DisplayFact]
    public void Debug_scene()
    {
        var scene = BuildScene();
        Render(scene.Camera, "off");
        UseFeatures(ShadowFeatures(toMap: true));
        PerObjectShadowManager.Enable = true;
        Render(scene.Camera, "map");
        UseFeatures(ShadowFeatures(toMap: false));
        Render(scene.Camera, "direct");
    }
}
