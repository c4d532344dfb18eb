/*
 * Draws a small lit scene through real OpenGL and judges the shadow and cloud features by the
 * pixels they change. GlWindow supplies the context for the whole test class, while each test gets
 * its own device and a freshly reset engine. A test builds the scene, installs features through
 * UseFeatures, renders, and then uses At to look up the pixel where a known world point lands.
 * Expected shadow points are computed from the same light angles that BuildScene gives the main
 * light, so the two must change together. CopyFeature saves a texture that exists during the frame
 * so it can be read afterwards.
 */
using Zemba.Engine;
using Raylib = Raylib_cs.Raylib;
using Zemba.Engine.Desktop;
using Zemba.Rendering;
using Zemba.Tests.Shared;

namespace Rendering.Tests.PerObjectShadow;

/// <summary>A hidden window whose OpenGL context the pixel tests draw with.</summary>
public sealed class GlWindow : IDisposable
{
    public GlWindow()
    {
        // Without a display the constructor returns quietly, leaving IsOpen false and Problem
        // null, so creating the fixture does not itself fail.
        if (!DisplayFactAttribute.HasDisplay)
            return;
        Problem = TestWindow.OpenHidden(64, 64, "shadow test");
        IsOpen = Problem is null;
    }

    public bool IsOpen { get; }

    /// <summary>Why the window did not open, for the tests that need it to say.</summary>
    public string? Problem { get; }

    public void Dispose()
    {
        // Close only what was opened; the constructor may have returned early or failed to get a
        // window.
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
        // Checked before the device is created, because the device needs the window's OpenGL
        // context. The message then gives the reason instead of a later graphics failure.
        Assert.True(window.IsOpen, "the hidden window could not be opened: " + window.Problem);
        _device = new GlRenderDevice();
        StandInShaders.Register();
    }

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// In bytes this is about (51, 115, 217), for example 0.45 * 255 = 114.75, which rounds to 115.
    /// The cloud test expects those numbers for the sky, so change both together.
    /// </summary>
    private static readonly Color Background = new(0.2f, 0.45f, 0.85f, 1);

    private sealed record Scene(Camera Camera, MeshRenderer Tagged, MeshRenderer Untagged);

    /// <summary>Seen from the side the light's travel leads to, so the shadows fall toward the camera.</summary>
    private static Scene BuildScene()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Owner.Transform.Position = new Vector3(-5, 6, 5);
        camera.Owner.Transform.LookAt(new Vector3(-0.5f, 0, 0));
        camera.TargetTexture = new RenderTexture(Width, Height, 24);
        camera.BackgroundColor = Background;
        camera.FarClipPlane = 100;
        // OnGroundBehind repeats these angles. If they differ, the tests sample ground where no
        // shadow falls.
        new SceneObject("MainLight").AddComponent<Light>().Owner.Transform.EulerAngles = new Vector3(50, -30, 0);
        Add("Ground", Primitives.CreatePlane(20), Vector3.Zero, new Color(0.6f, 0.6f, 0.6f));
        var tagged = Add("Tagged", Primitives.CreateCube(), new Vector3(-1.6f, 0.5f, 0), new Color(0.8f, 0.3f, 0.3f));
        // The tag is the only difference between the cubes besides their position, so the untagged
        // one serves as the control.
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

    /// <summary>
    /// With toMap the receiver writes a screen-space map, which the blit then reads by its global
    /// name; otherwise the receiver draws straight onto the image. The receiver's shader and its
    /// renderToRenderTexture flag must agree, so both come from the same argument. Extra features
    /// sit between the receiver and the blit.
    /// </summary>
    private static RenderFeature[] ShadowFeatures(bool toMap, params RenderFeature[] more) =>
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
        .. more,
        new BlitRenderFeature
        {
            setting = new BlitRenderPassSetting
            {
                blitMat = new Material(Shader.Find(StandInShaders.ScreenSpaceShadowBlit)!),
                globalTextureName = toMap ? PerObjectShadowSliceManager.s_ScreenSpaceShadowmap : "",
            },
        },
    ];

    private Color32[] Render(Camera camera, string name) => Read(camera.TargetTexture!, name);

    private Color32[] Read(RenderTexture texture, string name)
    {
        // The frame is drawn here, before the read, so the texture may be the camera's target or
        // one that a pass fills during that frame. It must be Width by Height, because At and the
        // saved image index it that way.
        RenderPipeline.RenderAll(_device, Width, Height);
        var pixels = _device.ReadPixels(texture);
        RenderImages.SaveForLooking(pixels, Width, Height, name);
        return pixels;
    }

    private static Color32 At(Color32[] pixels, Camera camera, Vector3 world)
    {
        // Maps -1..1 to pixels: x = -1 gives column 0, 0 gives 160, and 1 gives 320, which the
        // clamp brings back to 319. A point outside the view therefore yields an edge pixel, not
        // an error. Row 0 is the bottom of the view, so the last row is the top.
        var clip = camera.ViewProjectionMatrix.MultiplyPoint(world);
        var x = Math.Clamp((int)((clip.X * 0.5f + 0.5f) * Width), 0, Width - 1);
        var y = Math.Clamp((int)((clip.Y * 0.5f + 0.5f) * Height), 0, Height - 1);
        return pixels[y * Width + x];
    }

    /// <summary>
    /// Ranges from 0 to 765; alpha is left out.
    /// </summary>
    private static int Brightness(Color32 c) => c.R + c.G + c.B;

    /// <summary>Where the light meets the ground after passing the point.</summary>
    private static Vector3 OnGroundBehind(Vector3 point)
    {
        // Follows the light's direction until the height cancels out: point.Y + travel.Y *
        // (-point.Y / travel.Y) = 0. This needs a light that is not horizontal, or the division
        // has no finite result. At a pitch of 50 degrees, a point at height 1 travels about 1.3
        // units.
        var travel = Quaternion.Euler(50, -30, 0) * Vector3.Forward;
        return point + travel * (-point.Y / travel.Y);
    }

    // The shadows of the cubes' top centres, just past their footprints.
    private static readonly Vector3 BehindTagged = OnGroundBehind(new Vector3(-1.6f, 1, 0));
    /// <summary>
    /// The same offset applied to the other cube, 3.2 units along x, so both samples lie on ground
    /// in the same position relative to their cube.
    /// </summary>
    private static readonly Vector3 BehindUntagged = OnGroundBehind(new Vector3(1.6f, 1, 0));
    /// <summary>
    /// The centre of the tagged cube's top face, which the light reaches, so a drop in brightness
    /// here would mean the cube shadows itself.
    /// </summary>
    private static readonly Vector3 LitTop = new(-1.6f, 1, 0);

    [DisplayFact]
    public void Tagged_cube_darkens_the_ground_behind_it_and_leaves_its_lit_side_alone_in_both_modes()
    {
        var scene = BuildScene();
        // Taken before the manager is enabled and the features are installed, so it serves as the
        // reference for both modes.
        var off = Render(scene.Camera, "shadow-off");
        PerObjectShadowManager.Enable = true;

        foreach (var toMap in new[] { false, true })
        {
            UseFeatures(ShadowFeatures(toMap));
            var on = Render(scene.Camera, toMap ? "shadow-map" : "shadow-direct");

            var mode = toMap ? "through the map" : "onto the image";
            var tagged = Brightness(At(on, scene.Camera, BehindTagged));
            var twin = Brightness(At(on, scene.Camera, BehindUntagged));
            // Comparing with the twin in the same image cancels out shared lighting: if the twin's
            // ground sums to 300, the tagged cube's must stay below 240.
            Assert.True(tagged < twin * 0.8, $"{mode}: the ground behind the tagged cube ({tagged}) should be clearly darker than behind its twin ({twin})");
            // The twin's ground must match the reference within 3 of the summed channels. Without
            // this, darkening the whole image could go unnoticed.
            Assert.InRange(twin, Brightness(At(off, scene.Camera, BehindUntagged)) - 3, Brightness(At(off, scene.Camera, BehindUntagged)) + 3);
            var litBefore = Brightness(At(off, scene.Camera, LitTop));
            Assert.InRange(Brightness(At(on, scene.Camera, LitTop)), litBefore - 3, litBefore + 3);
        }
    }

    [DisplayFact]
    public void Shadow_map_is_dark_at_the_shadow_and_white_elsewhere()
    {
        var scene = BuildScene();
        PerObjectShadowManager.Enable = true;
        var copy = new RenderTexture(Width, Height);
        // The copy goes in after the receiver, since the map has to be filled before it is copied.
        UseFeatures(ShadowFeatures(toMap: true, new CopyFeature(PerObjectShadowSliceManager.s_ScreenSpaceShadowmap, copy)));

        var map = Read(copy, "shadow-map-r8");

        Assert.InRange(At(map, scene.Camera, BehindTagged).R, 0, 200);
        Assert.Equal(255, At(map, scene.Camera, BehindUntagged).R);
        Assert.Equal(255, At(map, scene.Camera, LitTop).R);
        // The last pixel is the top right corner, where there is sky and no ground to receive a
        // shadow.
        Assert.Equal(255, map[^1].R);
    }

    [DisplayFact]
    public void Cloud_darkens_the_ground_under_it_and_leaves_the_sky_alone()
    {
        var scene = BuildScene();
        var off = Render(scene.Camera, "cloud-off");
        var cloud = new FakeCloudShadowFeature();
        cloud.fakeCloudShadowSetting.fakeCloudShadowMat = new Material(Shader.Find(StandInShaders.FakeCloudShadow)!);
        // Placed just above the ground, which lies at height 0, so that the cloud has a surface
        // right beneath it.
        cloud.fakeCloudShadowSetting.meshWorldPosition = new Vector3(-1, 0.05f, -3);
        cloud.fakeCloudShadowSetting.meshSize = 2;
        UseFeatures(cloud);

        var on = Render(scene.Camera, "cloud-on");

        var under = new Vector3(-1, 0, -3);
        Assert.True(Brightness(At(on, scene.Camera, under)) < Brightness(At(off, scene.Camera, under)) * 0.9,
            $"the ground under the cloud should darken: {At(off, scene.Camera, under)} -> {At(on, scene.Camera, under)}");
        var beside = new Vector3(-1, 0, -6);
        // This point is 3 units from the cloud's centre, beyond its size of 2, so it must match
        // exactly, with no tolerance.
        Assert.Equal(At(off, scene.Camera, beside), At(on, scene.Camera, beside));
        // The top row of the picture is sky.
        var sky = new Color32(51, 115, 217, 255);
        // Confirms that the sampled row really is background, allowing 2 per channel for rounding.
        // The exact comparison after it then shows that the cloud left the row untouched.
        Assert.All(on[^Width..], p => Assert.True(Math.Abs(p.R - sky.R) <= 2 && Math.Abs(p.G - sky.G) <= 2 && Math.Abs(p.B - sky.B) <= 2, $"sky changed to {p}"));
        Assert.Equal(off[^Width..], on[^Width..]);
    }

    /// <summary>Copies a texture of the camera's frame into one that outlives it, after the receiver.</summary>
    private sealed class CopyFeature(string source, RenderTexture destination) : RenderFeature
    {
        private readonly CopyPass _pass = new(source, destination);

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class CopyPass : RenderPass
        {
            private readonly string _source;
            private readonly RenderTexture _destination;

            public CopyPass(string source, RenderTexture destination) : base("Copy")
            {
                _source = source;
                _destination = destination;
                // One step past the event, so passes queued at BeforeRenderingTransparents itself
                // run first.
                Event = RenderPassEvent.BeforeRenderingTransparents + 1;
            }

            public override void Execute(RenderContext context, RenderingData renderingData)
            {
                var cmd = new CommandBuffer();
                cmd.Blit(_source, _destination);
                context.ExecuteCommandBuffer(cmd);
            }
        }
    }
}
