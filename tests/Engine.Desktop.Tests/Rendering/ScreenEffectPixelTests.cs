/*
 * Checks the screen effects by rendering a simple scene with an effect on, then off, and comparing
 * pixels of the camera's texture. The constructor prepares what the effects need: a reset engine,
 * the resource folder, a pipeline with Common_RenderFeature, a resource manager and a device on
 * the shared hidden window. AddCamera and AddQuad build scenes with known edges, AddEffect
 * attaches an effect to the camera, and Render and At turn world positions into pixel values.
 * Measured values go to the test output, so that a failing threshold can be judged.
 */
using Xunit.Abstractions;
using Zemba.Tests.Shared;

namespace Zemba.Engine.Desktop.Tests.Rendering;

/// <summary>
/// The screen effects through the package's own shaders in a hidden window: each effect on and off in one run,
/// read back from the camera's texture.
/// </summary>
[Collection("Engine")]
public sealed class ScreenEffectPixelTests : IClassFixture<HiddenWindow>, IDisposable
{
    /// <summary>
    /// Twice the hidden window's edge length, which works because these tests read the camera's
    /// texture and not the window.
    /// </summary>
    private const int Size = 128;

    private readonly ITestOutputHelper _output;
    private readonly GlRenderDevice? _device;
    private readonly string? _windowProblem;

    public ScreenEffectPixelTests(HiddenWindow window, ITestOutputHelper output)
    {
        _output = output;
        _windowProblem = window.Problem;
        // The reset comes first, so that it cannot undo the paths, pipeline and resource manager
        // set below.
        EngineRuntime.ResetForTests();
        AppPaths.ResourcesPath = Path.Combine(AppContext.BaseDirectory, "PackageResources");
        var asset = new RendererAsset();
        asset.Features.Add(new Common_RenderFeature());
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
        GlobalBridge.ResManager = new PackageResManager();
        if (window.IsOpen)
            _device = new GlRenderDevice();
    }

    public void Dispose() => _device?.Dispose();

    // With a display the window must open: a test that drew nothing must not pass.
    private GlRenderDevice Device => _device ?? throw new InvalidOperationException("A display is set but no window could be opened for OpenGL: " + _windowProblem);

    /// <summary>An orthographic camera at z -10 looking at the origin, 8 units high, over a background of <paramref name="background"/>.</summary>
    private static Camera AddCamera(Color background)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Owner.Transform.Position = new Vector3(0, 0, -10);
        camera.Owner.Transform.LookAt(Vector3.Zero);
        camera.Orthographic = true;
        // This is half the view's height: 8 units over 128 pixels make 16 pixels per unit, which
        // the distances in the tests rely on.
        camera.OrthographicSize = 4;
        camera.TargetTexture = new RenderTexture(Size, Size, 24);
        camera.BackgroundColor = background;
        // Multisampling would mix colours along quad edges, and the tests need hard edges when an
        // effect is off.
        camera.AllowMsaa = false;
        return camera;
    }

    /// <summary>
    /// The scale makes the quad size units wide, so its edges lie size / 2 from position: a quad of
    /// 1.5 at x -2 ends at -1.25.
    /// </summary>
    private static MeshRenderer AddQuad(string name, Vector3 position, float size, Color color, int layer = 0)
    {
        var owner = new SceneObject(name) { Layer = layer };
        owner.Transform.Position = position;
        owner.Transform.LocalScale = new Vector3(size, size, 1);
        owner.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad(name);
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Unlit, name) { Color = color };
        return renderer;
    }

    private static T AddEffect<T>(Camera camera, Action<T>? setUp = null) where T : Component, new()
    {
        // The camera object is inactive while the component is added, so the values from setUp are
        // in place before the effect first becomes active.
        camera.Owner.SetActive(false);
        var effect = camera.Owner.AddComponent<T>();
        setUp?.Invoke(effect);
        camera.Owner.SetActive(true);
        return effect;
    }

    private Color32[] Render(Camera camera)
    {
        RenderPipeline.RenderAll(Device, Size, Size);
        return Device.ReadPixels(camera.TargetTexture!);
    }

    /// <summary>The pixel at a world point, rows counted from the bottom as read back.</summary>
    private static Color32 At(Color32[] pixels, float worldX, float worldY)
    {
        // Holds only for the orthographic view from AddCamera: world -4 to 4 maps to 0 to 128, so
        // 0 gives column 64, and 4 is clamped to 127.
        var x = (int)((worldX / 8f + 0.5f) * Size);
        var y = (int)((worldY / 8f + 0.5f) * Size);
        return pixels[Math.Clamp(y, 0, Size - 1) * Size + Math.Clamp(x, 0, Size - 1)];
    }

    [DisplayFact]
    public void Bloom_puts_a_halo_around_the_white_quad_and_none_around_the_grey_one()
    {
        var camera = AddCamera(Color.Black);
        AddQuad("White", new Vector3(-2, 0, 0), 1.5f, Color.White);
        AddQuad("Grey", new Vector3(2, 0, 0), 1.5f, new Color(0.35f, 0.35f, 0.35f, 1));
        var bloom = AddEffect<CommonRender_KinoBloom>(camera);

        var on = Render(camera);
        // The second render differs only in the effect, so subtracting the two pictures leaves the
        // effect's own contribution.
        bloom.Enabled = false;
        var off = Render(camera);

        // A quarter of a unit (4 pixels) outside each quad's right edge.
        var whiteHalo = At(on, -2 + 0.75f + 0.25f, 0).R - At(off, -2 + 0.75f + 0.25f, 0).R;
        // The white sample lies at x -1, column 48, and this one at x 3, column 112.
        var greyHalo = At(on, 2 + 0.75f + 0.25f, 0).R - At(off, 2 + 0.75f + 0.25f, 0).R;
        _output.WriteLine($"halo: white {whiteHalo}, grey {greyHalo}");
        Assert.True(whiteHalo >= 20, $"the white quad should glow past its edge, got +{whiteHalo}");
        Assert.InRange(greyHalo, 0, 2);
        // The inside of the grey quad must not change at all, which shows that the effect adds
        // nothing to areas that are not bright.
        Assert.Equal(At(off, 2, 0), At(on, 2, 0));
        Assert.Equal(255, At(on, -2, 0).R);
    }

    [DisplayTheory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Bloom_glows_in_every_quality_and_flicker_setting(bool highQuality, bool antiFlicker)
    {
        var camera = AddCamera(Color.Black);
        AddQuad("White", new Vector3(0, 0, 0), 1.5f, Color.White);
        // The two rows give each flag both values, once on and once off, without trying every
        // combination.
        AddEffect<CommonRender_KinoBloom>(camera, b => (b.setting._highQuality, b.setting._antiFlicker) = (highQuality, antiFlicker));

        var on = Render(camera);

        // The quad ends at 0.75, so x 1.0 is again a quarter of a unit outside it.
        Assert.True(At(on, 1.0f, 0).R >= 20, $"halo {At(on, 1.0f, 0)}");
        // A point far from the quad must stay almost black; otherwise a picture brightened all
        // over would count as a glow.
        Assert.True(At(on, 3.5f, 3.5f).R <= 2, $"far corner {At(on, 3.5f, 3.5f)}");
    }

    [DisplayFact]
    public void Vignette_darkens_the_corners_against_the_centre()
    {
        var grey = new Color(0.6f, 0.6f, 0.6f, 1);
        var camera = AddCamera(grey);
        var vignette = AddEffect<Common_ScreenVol>(camera);
        vignette.SetMaterial(PackageResources.Load<Material>("mat_screenVignette.mat")!);

        var on = Render(camera);
        vignette.Enabled = false;
        var off = Render(camera);

        // The scene without the effect has to be flat, so that a difference between corner and
        // centre can only come from the vignette.
        Assert.Equal(off[0], off[Size / 2 * Size + Size / 2]);
        var centre = on[Size / 2 * Size + Size / 2].R;
        var corner = on[0].R;
        _output.WriteLine($"centre {centre}, corner {corner}");
        Assert.InRange(centre, off[0].R - 2, off[0].R + 2);
        // Grey 0.6 reads back as 153, and integer division makes the limit 76, so the corner must
        // lose more than half of its brightness.
        Assert.True(corner < centre / 2, $"corner {corner} should be well below centre {centre}");
    }

    [DisplayFact]
    public void Outline_draws_its_colour_along_edges_and_leaves_flat_areas()
    {
        var camera = AddCamera(new Color(0.2f, 0.2f, 0.2f, 1));
        // The quad covers x -4 to 0, the left half of the picture, so its edge falls between
        // columns 63 and 64. The samples at -0.03 and 0.03 hit exactly these two, and a dark line
        // in either is enough.
        AddQuad("Panel", new Vector3(-2, 0, 0), 4f, Color.White);
        var outline = AddEffect<Common_ScreenOutline>(camera);
        outline.SetMaterial(PackageResources.Load<Material>("mat_screenOutline.mat")!);

        var on = Render(camera);
        outline.Enabled = false;
        var off = Render(camera);

        // The quad's right edge lies at x 0; its inside and the background stay as they were.
        Assert.True(At(on, 0.03f, 0).R < 30 || At(on, -0.03f, 0).R < 30, $"edge {At(on, -0.03f, 0)} / {At(on, 0.03f, 0)}");
        Assert.Equal(At(off, -2, 0), At(on, -2, 0));
        Assert.Equal(At(off, 2, 0), At(on, 2, 0));
    }

    [DisplayFact]
    public void Blur_widens_a_hard_edge_and_keeps_the_mean()
    {
        var camera = AddCamera(Color.Black);
        AddQuad("Bright", new Vector3(-2, 0, 0), 4f, Color.White);
        var blur = AddEffect<Common_BlurScreen>(camera, b => b.blurRadius = 1.5f);

        var on = Render(camera);
        blur.Enabled = false;
        var off = Render(camera);

        // Counts pixels that are neither nearly black nor nearly white, which is where a blurred
        // edge shows.
        static int Between(Color32[] pixels) => pixels.Count(p => p.R is > 20 and < 235);
        static double Mean(Color32[] pixels) => pixels.Average(p => p.R);
        _output.WriteLine($"soft pixels: off {Between(off)}, on {Between(on)}; mean off {Mean(off):0.0}, on {Mean(on):0.0}");
        // The edge at x 0 coincides with a column boundary, so the sharp picture has no mixed
        // pixels.
        Assert.Equal(0, Between(off));
        // 128 * 4 = 512 soft pixels, so on average more than four in each of the 128 rows.
        Assert.True(Between(on) > Size * 4, $"the edge should soften over several pixels, {Between(on)} in between");
        // Blurring spreads light without adding any. Half the picture is white, so the mean is
        // about 127.5 and may move by 5 percent, roughly 121 to 134.
        Assert.InRange(Mean(on), Mean(off) * 0.95, Mean(off) * 1.05);
    }

    [DisplayFact]
    public void Focus_object_stays_sharp_while_the_background_softens()
    {
        var focusLayer = LayerMask.NameToLayer("FocusSp");
        // NameToLayer gives a negative number for an unknown name, and the shift below would then
        // build a meaningless mask.
        Assert.True(focusLayer >= 0, "the package's layer table names FocusSp");
        var camera = AddCamera(Color.Black);
        // Clears only the focus layer's bit, so the main camera skips that layer and leaves it to
        // the second camera.
        camera.CullingMask = ~(1 << focusLayer);
        AddQuad("Backdrop", new Vector3(-2, 0, 1), 4f, Color.White);
        var hero = AddQuad("Hero", new Vector3(2, 0, 0), 2f, Color.Red).Owner;
        var focusCam = new SceneObject("FocusCam").AddComponent<Camera>();
        // Both cameras need the same pose and view size, or the focus object would land beside its
        // proper place in the combined picture.
        focusCam.Owner.Transform.Position = camera.Owner.Transform.Position;
        focusCam.Owner.Transform.Rotation = camera.Owner.Transform.Rotation;
        (focusCam.Orthographic, focusCam.OrthographicSize, focusCam.RenderType, focusCam.Enabled) = (true, 4, CameraRenderType.Overlay, false);
        camera.CameraStack.Add(focusCam);
        var focus = AddEffect<Common_FocusObject>(camera, f => (f.focusGo, f.focusCam, f.blurRadius) = (hero, focusCam, 1.5f));

        var on = Render(camera);
        // The test never gave the hero a layer, so finding it on the focus layer shows that the
        // effect moved it there.
        Assert.Equal(focusLayer, hero.Layer);
        focus.Enabled = false;
        // A mask of -1 has all bits set, so the main camera draws the hero whatever layer it is on
        // now.
        camera.CullingMask = -1;
        var off = Render(camera);

        // Just inside and just outside each object's edge, two pixels apart.
        static int Step(Color32[] pixels, float edgeX, Func<Color32, byte> channel) =>
            channel(At(pixels, edgeX - 0.125f, 0)) - channel(At(pixels, edgeX + 0.125f, 0));
        // The backdrop ends at x 0 and the hero at x 3. Green measures the white backdrop, since
        // the red hero has none.
        var backdropOn = Step(on, 0, p => p.G);
        var backdropOff = Step(off, 0, p => p.G);
        var heroOn = Step(on, 3, p => p.R);
        _output.WriteLine($"backdrop edge step: off {backdropOff}, on {backdropOn}; hero edge step on {heroOn}");
        Assert.True(backdropOn < backdropOff / 2, "the background should soften");
        Assert.True(heroOn > 240, "the focus object should keep its hard edge");
    }

    [DisplayFact]
    public void Depth_of_field_keeps_the_focal_plane_sharp_and_blurs_what_lies_far_behind()
    {
        var camera = AddCamera(Color.Black);
        // The effect depends on distance, so this test replaces the orthographic view with a
        // perspective one, and At no longer applies.
        camera.Orthographic = false;
        camera.FarClipPlane = 100;
        // The camera stands at z -10, so this quad is 4 units away and the far one 20.
        var near = AddQuad("Near", new Vector3(0, 0, -6), 1.5f, Color.White).Owner;
        AddQuad("Far", new Vector3(9, 0, 10), 7f, Color.White);
        var depthOfField = AddEffect<Common_DepthOfField>(camera, d => d.focusTransform = near.Transform);

        var on = Render(camera);
        // Read right after the render with the effect on, so that the value belongs to that
        // picture.
        var focal = Shader.GetGlobalFloat("_DepthFar");
        depthOfField.Enabled = false;
        var off = Render(camera);

        // Three pixels inside each quad's left edge: the blur of the far one reaches in from the black beside it.
        int Inside(Color32[] pixels, Vector3 edge)
        {
            var clip = camera.ViewProjectionMatrix.MultiplyPoint(edge);
            var x = (int)((clip.X * 0.5f + 0.5f) * Size);
            var y = (int)((clip.Y * 0.5f + 0.5f) * Size);
            return pixels[y * Size + Math.Clamp(x + 3, 0, Size - 1)].R;
        }
        var nearEdge = new Vector3(-0.75f, 0, -6);
        // The far quad is centred at x 9 and 7 wide, so its left edge is at 9 - 3.5 = 5.5.
        var farEdge = new Vector3(5.5f, 0, 10);
        _output.WriteLine($"focal {focal}; near off {Inside(off, nearEdge)}, on {Inside(on, nearEdge)}; far off {Inside(off, farEdge)}, on {Inside(on, farEdge)}");
        // The focal distance must equal the 4 units between the camera and the focused quad,
        // compared to three decimals.
        Assert.Equal(4f, focal, 3);
        // Confirms that both sample points lie inside their quads; otherwise a dark sample below
        // could be plain background.
        Assert.True(Inside(off, farEdge) == 255 && Inside(off, nearEdge) == 255, "both quads are white without the effect");
        Assert.True(Inside(on, nearEdge) >= 245, "the object in focus should stay sharp");
        Assert.True(Inside(on, farEdge) < 215, "what lies far behind the focus should soften");
    }
}
