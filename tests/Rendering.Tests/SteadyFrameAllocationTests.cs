using Rendering.Tests.Feature;
using Rendering.Tests.PerObjectShadow;
using Zemba.Engine;

namespace Rendering.Tests;

/// <summary>
/// A small scene with every feature on, run frame after frame through the frame loop, the pipeline and the UI
/// draw list: once settled, a frame allocates nothing, so no collection ever interrupts the game.
/// </summary>
[Collection("Engine")]
public sealed class SteadyFrameAllocationTests
{
    private const int Width = 320;
    private const int Height = 180;

    public SteadyFrameAllocationTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Steady_frame_with_every_feature_allocates_nothing()
    {
        var drawn = BuildScene();
        var device = new SilentDevice();
        var items = new List<UIDrawItem>();
        FrameLoop.Render += () =>
        {
            RenderPipeline.RenderAll(device, Width, Height);
            UIDrawList.Build(items);
        };
        for (var i = 0; i < 30; i++)
            FrameLoop.RunFrame(1 / 60.0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            FrameLoop.RunFrame(1 / 60.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The frames did draw: every effect's material, the shadow casters and the UI.
        Assert.Subset(device.Drawn, drawn.ToHashSet());
        Assert.Contains(items, i => i.Kind == UIDrawKind.Text && i.Text == "News");
        Assert.Equal(0, allocated);
    }

    /// <summary>Builds the scene; returns the meshes and materials its frames draw with.</summary>
    private static string[] BuildScene()
    {
        var blur = EffectRig.Numbered(BlurChain.MaterialName, 2);
        // The blur screen reads its material from the package's resources, the other effects through the game.
        Shader.Register(blur.Shader);
        var file = Path.Combine(AppPaths.ResourcesPath, BlurChain.MaterialName + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$"""{ "shader": "{{blur.Shader.Name}}" }""");
        var depth = EffectRig.Numbered(Common_DepthOfField.DepthMaterialName, 2);
        var bloom = EffectRig.Numbered(KinoBloom_RenderPass.MaterialName, 9);
        MaterialResManager.Register(blur, depth, bloom);
        var cloud = new Material(new Shader("Test/Cloud", [new ShaderPass("Cloud", ShaderPrograms.Unlit)], Shader.TransparentQueue), "cloud");
        var receiver = new Material(new Shader("Test/Receiver", [new ShaderPass("Receiver", ShaderPrograms.Unlit)]), "receiver");

        var atlas = new PerObjectShadowPrepareFeature();
        var shadows = new PerObjectShadowRenderFeature
        {
            perObjectShadowRenderSetting = new PerObjectShadowRenderSetting { renderMat = receiver, renderToRenderTexture = true },
        };
        var clouds = new FakeCloudShadowFeature();
        clouds.fakeCloudShadowSetting.fakeCloudShadowMat = cloud;
        RecordedFrames.UseFeatures(atlas, shadows, clouds, new Common_RenderFeature { Name = "CommonRender" });
        PerObjectShadowManager.Enable = true;
        PerObjectShadowManager.SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution._1024);

        // Two tagged casters and an untagged cube, seen by the main camera; a light over them.
        ShadowFixture.AddCaster("CasterA", new Vector3(-1, 0, 8), new SceneObject("GroupA"));
        ShadowFixture.AddCaster("CasterB", new Vector3(2, 0, 9), new SceneObject("GroupB"));
        ShadowFixture.AddCaster("Plain", new Vector3(0, -1, 10), tagged: false);
        new SceneObject("Light").AddComponent<Light>().Owner.Transform.Rotation = Quaternion.Euler(50, -30, 0);
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();

        var main = ShadowFixture.AddCamera("Main");
        main.Owner.AddComponent<Drift>();
        var bloomView = EffectRig.AddCamera("BloomView", depth: 1);
        bloomView.Rect = new Rect(0, 0.5f, 0.5f, 0.5f);
        EffectRig.AddTo<CommonRender_KinoBloom>(bloomView);
        EffectRig.AddTo<Common_ScreenVol>(bloomView, v => v.SetMaterial(EffectRig.Numbered("vignette", 1)));
        var blurView = EffectRig.AddCamera("BlurView", depth: 2);
        blurView.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        EffectRig.AddTo<Common_BlurScreen>(blurView);
        var dofView = EffectRig.AddCamera("DepthView", depth: 3);
        dofView.Rect = new Rect(0.5f, 0, 0.25f, 0.5f);
        EffectRig.AddTo<Common_DepthOfField>(dofView);
        var outlineView = EffectRig.AddCamera("OutlineView", depth: 4);
        outlineView.Rect = new Rect(0.75f, 0, 0.25f, 0.5f);
        EffectRig.AddTo<Common_ScreenOutline>(outlineView, o => o.SetMaterial(EffectRig.Numbered("outline", 1)));

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var box = new SceneObject("Box", canvas);
        box.AddComponent<UIImage>();
        box.AddComponent<UIButton>();
        var caption = new SceneObject("Caption", box).AddComponent<UIText>();
        caption.Text = "News";

        return ["CasterA", "CasterB", "Plain", "cloud", "receiver", BlurChain.MaterialName, Common_DepthOfField.DepthMaterialName,
            KinoBloom_RenderPass.MaterialName, "vignette", "outline"];
    }

    /// <summary>Turns the camera a little every frame, as the game's camera does, so no frame repeats the last.</summary>
    private sealed class Drift : Component
    {
        protected override void OnUpdate() => Owner.Transform.Rotation = Quaternion.Euler(0, MathF.Sin(Clock.Time) * 5, 0);
    }
}
