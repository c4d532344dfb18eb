/*
 * Checks the OpenGL render device by the pixels it produces. Tests either build scene objects and
 * render them through RenderPipeline into a camera's texture, or drive the device directly with
 * targets, viewports and blits. xUnit makes a new instance for each test case, so the constructor
 * resets the engine and creates a fresh device, while the class fixture keeps one window, and with
 * it the OpenGL context, for them all. A test calls RequireWindow first, since the device is null
 * when the window did not open. BlitFeature and InstancesFeature carry a test's own draw into the
 * pipeline.
 */
using Zemba.Tests.Shared;
using Raylib_cs;

namespace Zemba.Engine.Desktop.Tests.Rendering;

/// <summary>Renders small scenes through the pipeline into a texture of a hidden window and reads the pixels back.</summary>
[Collection("Engine")]
public sealed class GlRenderDeviceTests : IClassFixture<HiddenWindow>, IDisposable
{
    /// <summary>
    /// Pictures have the window's size, so the tests that read the window back can use the same row
    /// and column arithmetic.
    /// </summary>
    private const int Size = HiddenWindow.Size;

    /// <summary>
    /// Null when the window did not open; RequireWindow turns that into a failure that gives the
    /// reason, and the tests use the field with "!" after it.
    /// </summary>
    private readonly GlRenderDevice? _device;
    private readonly string? _windowProblem;

    public GlRenderDeviceTests(HiddenWindow window)
    {
        // Tests leave behind their scene objects, RenderPipeline.Asset and InvertCulling; this
        // call is the only clean-up of them between tests, so it has to come before a test builds
        // anything.
        EngineRuntime.ResetForTests();
        _windowProblem = window.Problem;
        if (window.IsOpen)
            _device = new GlRenderDevice();
    }

    /// <summary>
    /// Runs after each test case, while the fixture's window is still open; the device's OpenGL
    /// objects need that context to be released.
    /// </summary>
    public void Dispose() => _device?.Dispose();

    // The tests run only with a display (see their attributes); then the window must open.
    private void RequireWindow() => Assert.True(_device is not null, "a display is set but the hidden window could not be opened: " + _windowProblem);

    /// <summary>
    /// The camera draws into its own square texture instead of the window. Its half-blue background
    /// reads back as (0, 0, 128), because 0.5 * 255 = 127.5 rounds up; tests compare against that
    /// value to recognise an empty pixel.
    /// </summary>
    private static Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Owner.Transform.Position = position;
        camera.Owner.Transform.LookAt(lookAt);
        camera.TargetTexture = new RenderTexture(Size, Size, 24);
        camera.BackgroundColor = new Color(0, 0, 0.5f, 1);
        camera.FarClipPlane = 100;
        return camera;
    }

    private static MeshRenderer Add(string name, Mesh mesh, Vector3 position, Color color, Shader? shader = null)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(shader ?? Shader.Lit, name) { Color = color };
        return renderer;
    }

    /// <summary>A lit ground, a red cube near the camera and a green one straight behind it.</summary>
    private static (Camera Camera, MeshRenderer Near, MeshRenderer Far) BuildScene()
    {
        var light = new SceneObject("MainLight").AddComponent<Light>();
        light.Owner.Transform.Rotation = Quaternion.Euler(50, -30, 0);
        Add("Ground", Primitives.CreatePlane(40), Vector3.Zero, new Color(0.6f, 0.6f, 0.6f));
        // The camera at (0, 1, -6) looks along +z, so both cubes lie across its axis: the near one
        // 4 units away, the far one 12.
        var near = Add("Near", Primitives.CreateCube(), new Vector3(0, 1, -2), Color.Red);
        var far = Add("Far", Primitives.CreateCube(3), new Vector3(0, 1.5f, 6), Color.Green);
        var camera = AddCamera(new Vector3(0, 1, -6), new Vector3(0, 1, 0));
        return (camera, near, far);
    }

    /// <summary>
    /// The compiler fills in the calling test's name, which together with a running number names
    /// the saved picture. The pixels come from the camera's texture, so the camera must have one.
    /// </summary>
    private Color32[] Render(Camera camera, [System.Runtime.CompilerServices.CallerMemberName] string test = "")
    {
        RenderPipeline.RenderAll(_device!, Size, Size);
        var pixels = _device!.ReadPixels(camera.TargetTexture!);
        SaveForLooking(pixels, test);
        return pixels;
    }

    // With ZEMBA_RENDER_TEST_OUT set, every rendered frame is written there as a PNG.
    private int _saved;

    /// <summary>
    /// The number counts the renders of one test instance: the first picture ends in -0, the second
    /// in -1.
    /// </summary>
    private void SaveForLooking(Color32[] pixels, string test) => Zemba.Tests.Shared.RenderImages.SaveForLooking(pixels, Size, Size, $"{test}-{_saved++}");

    /// <summary>
    /// Finds the pixel that shows a world point. Clip coordinates run from -1 to 1 and rows from
    /// the bottom, so clip 0 gives 32 and clip 1 gives 64, which is clamped to 63. The clamp also
    /// means that a point outside the view yields the nearest edge pixel instead of an error.
    /// </summary>
    private static Color32 At(Color32[] pixels, Camera camera, Vector3 world)
    {
        var clip = camera.ViewProjectionMatrix.MultiplyPoint(world);
        var x = (int)((clip.X * 0.5f + 0.5f) * Size);
        var y = (int)((clip.Y * 0.5f + 0.5f) * Size);
        return pixels[Math.Clamp(y, 0, Size - 1) * Size + Math.Clamp(x, 0, Size - 1)];
    }

    [DisplayFact]
    public void Near_cube_hides_the_far_one_and_the_ground_is_lit()
    {
        RequireWindow();
        var (camera, near, _) = BuildScene();

        var withNear = Render(camera);
        // Only the renderer is switched off, with camera, light and far cube unchanged, so the new
        // colour at the same pixel must be what the near cube had covered.
        near.Enabled = false;
        var withoutNear = Render(camera);

        var centre = new Vector3(0, 1, -2);
        var hidden = At(withNear, camera, centre);
        var behind = At(withoutNear, camera, centre);
        Assert.True(hidden.R > 100 && hidden.G < 40, $"the near cube should cover the far one, got {hidden}");
        Assert.True(behind.G > 100 && behind.R < 40, $"the far cube should show once the near one is gone, got {behind}");
        // This ground point lies to the side of both cubes. Its material is a neutral 0.6 grey, so
        // the channels must agree within 8, and more than 40 shows that light reached it.
        var ground = At(withNear, camera, new Vector3(2, 0, -3));
        Assert.True(ground.R > 40 && Math.Abs(ground.R - ground.G) < 8 && Math.Abs(ground.G - ground.B) < 8, $"the ground should be lit grey, got {ground}");
        // A point high above and behind the scene, where nothing was drawn and the exact
        // background must remain.
        var sky = At(withNear, camera, new Vector3(0, 30, 40));
        Assert.Equal(new Color32(0, 0, 128, 255), sky);
    }

    [DisplayFact]
    public void Blit_through_a_multiply_material_darkens_the_image()
    {
        RequireWindow();
        var (camera, _, _) = BuildScene();
        var before = Render(camera);
        // Two factors meet here: the blit's colour halves the copied image, and Multiply blending
        // then multiplies that by the pixel already in the target.
        var darken = new Material(new Shader("Test/Darken", [new ShaderPass("Darken", ShaderPrograms.Blit, RenderState.Overlay with { Blend = BlendMode.Multiply })]))
        {
            Color = new Color(0.5f, 0.5f, 0.5f, 1),
        };
        var asset = new RendererAsset();
        asset.Features.Add(new BlitFeature(darken));
        RenderPipeline.Asset = new RenderPipelineAsset(asset);

        var after = Render(camera);

        // The copy of the image is the blit's source: each channel becomes c * (c * 0.5).
        static int Expected(byte c) => (int)MathF.Round(c * (c * 0.5f) / 255f);
        // A step of 37 shares no factor with the row length of 64, so the samples wander over all
        // columns. For a channel of 200 the expected value is 200 * 100 / 255 = 78 after rounding,
        // and 76 to 80 passes.
        for (var i = 0; i < before.Length; i += 37)
        {
            Assert.InRange(after[i].R, Expected(before[i].R) - 2, Expected(before[i].R) + 2);
            Assert.InRange(after[i].G, Expected(before[i].G) - 2, Expected(before[i].G) + 2);
            Assert.InRange(after[i].B, Expected(before[i].B) - 2, Expected(before[i].B) + 2);
        }
        // Covers the pixels that the sampled loop skipped: c * c * 0.5 / 255 cannot exceed c for a
        // byte, so no channel may grow brighter.
        Assert.True(after.Zip(before).All(p => p.First.R <= p.Second.R && p.First.G <= p.Second.G && p.First.B <= p.Second.B));
    }

    // Colour (0.5, 0.25, 1, alpha 0.5) over a background of (0.2, 0.6, 0.5).
    [DisplayTheory]
    [InlineData(BlendMode.None, 128, 64, 255)]
    [InlineData(BlendMode.Alpha, 89, 108, 191)]
    [InlineData(BlendMode.Multiply, 26, 38, 128)]
    [InlineData(BlendMode.Min, 51, 64, 128)]
    public void Blend_modes_combine_the_colour_with_the_target(BlendMode blend, int r, int g, int b)
    {
        RequireWindow();
        // No objects are added, so the background alone is the target colour that the blend works
        // on.
        var camera = AddCamera(Vector3.Zero, Vector3.Forward);
        camera.BackgroundColor = new Color(0.2f, 0.6f, 0.5f, 1);
        var fill = new Material(new Shader("Test/Fill",
        [
            new ShaderPass("Fill", "fill", RenderState.Overlay with { Blend = blend })
            {
                // The fragment shader writes _Color as it stands and never samples the source
                // image, which leaves the blend mode as the only thing that differs between the
                // rows.
                VertexSource = GlslPrograms.FullScreenVertex,
                FragmentSource = """
                    #version 330
                    uniform vec4 _Color;
                    out vec4 fragColor;
                    void main() { fragColor = _Color; }
                    """,
            },
        ]))
        {
            Color = new Color(0.5f, 0.25f, 1f, 0.5f),
        };
        var asset = new RendererAsset();
        asset.Features.Add(new BlitFeature(fill));
        RenderPipeline.Asset = new RenderPipelineAsset(asset);

        // The middle pixel, index 32 * 64 + 32 = 2080; the fill covers the whole picture.
        var pixel = Render(camera)[Size / 2 * Size + Size / 2];

        // Alpha gives red 0.5 * 0.5 + 0.2 * 0.5 = 0.35, or 89. Multiply gives 0.5 * 0.2 = 0.1, or
        // 26, and leaves the alpha of 0.5 out. Min keeps the smaller channel, 0.2, or 51. The
        // margin of 2 allows for rounding to bytes.
        Assert.InRange(pixel.R, r - 2, r + 2);
        Assert.InRange(pixel.G, g - 2, g + 2);
        Assert.InRange(pixel.B, b - 2, b + 2);
    }

    // The quad faces -z. A mirrored projection turns the winding on screen around, as the inverted culling does.
    [DisplayTheory]
    [InlineData(-3f, false, false, true)]
    [InlineData(3f, false, false, false)]
    [InlineData(3f, false, true, true)]
    [InlineData(-3f, true, false, false)]
    [InlineData(-3f, true, true, true)]
    public void Culling_hides_back_faces_unless_inverted(float cameraZ, bool mirrored, bool invertCulling, bool quadSeen)
    {
        RequireWindow();
        Add("Quad", Primitives.CreateQuad(), Vector3.Zero, Color.White, Shader.Unlit).Owner.Transform.LocalScale = new Vector3(2, 2, 1);
        var camera = AddCamera(new Vector3(0, 0, cameraZ), Vector3.Zero);
        // Multiplying from the left negates x after the projection, which swaps left and right on
        // screen and so reverses each triangle's winding. In the last row this and the inverted
        // culling cancel out, and the quad is seen again.
        if (mirrored)
            camera.ProjectionMatrix = Matrix4x4.Scale(new Vector3(-1, 1, 1)) * camera.ProjectionMatrix;
        RenderPipeline.InvertCulling = invertCulling;

        var pixels = Render(camera);

        // The unlit white quad is centred on the origin, so one pixel there tells whether its face
        // was drawn or culled.
        Assert.Equal(quadSeen ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 128, 255), At(pixels, camera, Vector3.Zero));
        // The bottom-left corner must stay background in every row; otherwise a picture filled
        // with white would pass for a visible quad.
        Assert.Equal(new Color32(0, 0, 128, 255), pixels[0]);
    }

    [DisplayFact]
    public void Instanced_draw_places_one_copy_per_matrix()
    {
        RequireWindow();
        var camera = AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // The view is 8 units high over 64 pixels, so a unit is 8 pixels: the copies at x -2 and 2
        // centre on columns 16 and 48, and column 32 between them must stay background.
        camera.Orthographic = true;
        camera.OrthographicSize = 4;
        var material = new Material(Shader.Unlit) { Color = Color.Yellow };
        var mesh = Primitives.CreateCube();
        Matrix4x4[] matrices = [Matrix4x4.Translate(new Vector3(-2, 0, 0)), Matrix4x4.Translate(new Vector3(2, 0, 0))];
        var asset = new RendererAsset();
        // The scene holds no mesh objects, so whatever appears was drawn by this feature's single
        // instanced call.
        asset.Features.Add(new InstancesFeature(mesh, material, matrices));
        RenderPipeline.Asset = new RenderPipelineAsset(asset);

        var pixels = Render(camera);

        // The background has no red, so full red proves that a yellow copy is here.
        Assert.Equal(255, At(pixels, camera, new Vector3(-2, 0, 0)).R);
        Assert.Equal(255, At(pixels, camera, new Vector3(2, 0, 0)).R);
        Assert.Equal(new Color32(0, 0, 128, 255), At(pixels, camera, Vector3.Zero));
    }

    // Warming up runs between the window's frames: it must draw into the device's own target, never into the
    // window's picture, and leave the scene's pictures as they would have been.
    [DisplayFact]
    public void Warming_up_a_pass_draws_into_neither_the_window_nor_the_scene()
    {
        RequireWindow();
        var (camera, _, _) = BuildScene();
        var before = Render(camera);
        // Paints the window itself blue, so that a stray warm-up draw would be visible there. This
        // must follow the first Render and precede WarmUp.
        Rlgl.ClearColor(0, 0, 255, 255);
        Rlgl.ClearScreenBuffers();

        // White over the whole target, were it drawn where it should not be.
        _device!.WarmUp(new ShaderPass("White", ShaderPrograms.Unlit, RenderState.Overlay));
        _device.WarmUp(Shader.Blit.Passes[0]);
        // The image is a copy of the window in main memory and has to be unloaded by hand. Its
        // rows run from the top, so row Size - 2 is next to the bottom edge.
        var window = Raylib.LoadImageFromScreen();
        var corner = Raylib.GetImageColor(window, 1, Size - 2);
        Raylib.UnloadImage(window);
        var after = Render(camera);

        Assert.Equal((0, 0, 255), (corner.R, corner.G, corner.B));
        // Compares each pixel of the two renders, so render state that the warm-up left changed
        // would also show if it affected the scene.
        Assert.Equal(before, after);
    }

    // A new texture's target costs the software rasteriser milliseconds at the window's size; the targets of released
    // textures wait for the next texture of their kind, up to a bound.
    [DisplayFact]
    public void A_released_target_serves_the_next_texture_of_its_kind_and_the_kept_ones_stay_within_their_bytes()
    {
        RequireWindow();
        // 64 * 64 * 8 = 32768 bytes, the size the device reports for one target of this kind; the
        // limit of two targets is thus 65536.
        const long OneTarget = Size * Size * 8;
        // This test needs its own limit on spare bytes, so it renders with a device of its own
        // instead of _device.
        using var device = new GlRenderDevice(spareTargetBytes: 2 * OneTarget);
        var (camera, near, _) = BuildScene();
        var first = camera.TargetTexture!;
        RenderPipeline.RenderAll(device, Size, Size);
        var nearBefore = At(device.ReadPixels(first), camera, near.Owner.Transform.Position);
        device.ReleaseTexture(first);
        Assert.Equal((1, OneTarget), device.SpareTargets);

        // Not of its kind: no depth, or another size.
        device.SetRenderTarget(new RenderTexture(Size, Size), null);
        device.SetRenderTarget(new RenderTexture(Size, Size / 2, 24), null);
        // Neither texture could use the spare target, so it must still be waiting.
        Assert.Equal(1, device.SpareTargets.Count);

        // Of its kind: the camera's next picture lands in the kept target, and is its own.
        camera.TargetTexture = new RenderTexture(Size, Size, 24);
        // A different background and a hidden near cube make leftovers of the first picture
        // detectable: the old cube colour at the cube's position, or the old blue in the corner.
        camera.BackgroundColor = new Color(0.5f, 0, 0, 1);
        near.Owner.SetActive(false);
        RenderPipeline.RenderAll(device, Size, Size);
        // The spare has moved to the new texture, so it no longer counts as spare.
        Assert.Equal(0, device.SpareTargets.Count);
        var second = device.ReadPixels(camera.TargetTexture);
        Assert.NotEqual(nearBefore, At(second, camera, near.Owner.Transform.Position));
        // The last element is the top-right pixel, where the new background of 0.5 red reads back
        // as 128.
        Assert.Equal(new Color32(128, 0, 0, 255), second[Size * Size - 1]);

        // Three targets against room for two, so the releases have to run into the limit.
        var three = Enumerable.Range(0, 3).Select(_ => new RenderTexture(Size, Size, 24)).ToArray();
        // All three get their targets before any is released; releasing inside this loop would let
        // one target serve them in turn, and the limit would not be reached.
        foreach (var texture in three)
            device.SetRenderTarget(texture, texture);
        foreach (var texture in three)
            device.ReleaseTexture(texture);
        Assert.Equal((2, 2 * OneTarget), device.SpareTargets);
    }

    [DisplayFact]
    public void Copied_camera_depth_is_readable_by_shaders()
    {
        RequireWindow();
        var (camera, _, _) = BuildScene();
        var depthView = new RenderTexture(Size, Size) { Name = "DepthView" };
        var showDepth = new Material(new Shader("Test/ShowDepth",
        [
            new ShaderPass("ShowDepth", "show-depth", RenderState.Overlay)
            {
                VertexSource = GlslPrograms.FullScreenVertex,
                FragmentSource = """
                    #version 330
                    in vec2 vUv;
                    uniform sampler2D _CameraDepthTexture;
                    out vec4 fragColor;
                    void main() { fragColor = vec4(vec3(texture(_CameraDepthTexture, vUv).r), 1.0); }
                    """,
            },
        ]));
        var asset = new RendererAsset();
        // Drawing into depthView instead of the camera's image keeps the depth values apart from
        // the scene's colours. The event lies after the opaque objects, whose depth the shader
        // reads.
        asset.Features.Add(new BlitFeature(showDepth, RenderPassEvent.BeforeRenderingTransparents, depthView));
        RenderPipeline.Asset = new RenderPipelineAsset(asset);

        Render(camera);
        var depth = _device!.ReadPixels(depthView);

        // The shader copies depth into red, so 0 is the near plane and 255 the far plane. The
        // three points are the near cube, ground well behind it, and empty sky.
        var near = At(depth, camera, new Vector3(0, 1, -2)).R;
        var far = At(depth, camera, new Vector3(6, 0, 15)).R;
        var sky = At(depth, camera, new Vector3(0, 30, 40)).R;
        Assert.True(near < far && far < sky, $"depth should grow with distance: near {near}, far {far}, sky {sky}");
        // Nothing was drawn at the sky point, so it keeps the cleared depth of 1.0, read back as
        // 255.
        Assert.Equal(255, sky);
    }

    [DisplayFact]
    public void A_filtered_target_copied_at_its_own_size_stays_exact_and_still_filters_when_shrunk()
    {
        RequireWindow();
        // Black and white columns: a 1:1 copy must keep them, a halving through the filter must grey them.
        const int width = 8, height = 4;
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            // The width is even, so the parity of the running index equals the parity of the
            // column: even columns are white in every row.
            var white = (byte)(i % 2 == 0 ? 255 : 0);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = white;
            rgba[i * 4 + 3] = 255;
        }
        var image = Texture2D.FromPixels("Columns", width, height, rgba);
        var filtered = new RenderTexture(new RenderTextureDescriptor(width, height, RenderTextureFormat.Default, 0), "Filtered", FilterMode.Bilinear);
        var copy = new RenderTexture(width, height) { Name = "Copy" };
        var half = new RenderTexture(width / 2, height) { Name = "Half" };
        var blit = new Material(Shader.Blit, "Copy");

        // The viewport is set for each destination because the three differ in width; a viewport
        // kept from an earlier draw would cover the wrong area.
        void Draw(RenderTexture destination, Texture source)
        {
            _device!.SetRenderTarget(destination, null);
            _device.SetViewport(new Rect(0, 0, destination.Width, destination.Height));
            _device.Blit(source, blit, 0);
        }

        // All three draws belong to one frame and depend on their order: both copies read the
        // target that the first draw fills.
        _device!.BeginFrame(Size, Size);
        Draw(filtered, image);
        Draw(copy, filtered);
        Draw(half, filtered);
        _device.EndFrame();

        Assert.Equal(_device.ReadPixels(filtered), _device.ReadPixels(copy));
        // Without this, a source that had already turned an even grey would pass the equality
        // above and the averaging below.
        Assert.Contains(_device.ReadPixels(filtered), p => p.R == 0);
        // Each pixel of the half-width copy samples midway between a black and a white column: (0
        // + 255) / 2 = 127.5, so 126 to 129 passes.
        Assert.All(_device.ReadPixels(half), p => Assert.InRange(p.R, 126, 129));
    }

    // A frame gives the window its background unless a copy covers all of it: left red from before, any pixel the
    // frame neither cleared nor covered would show.
    [DisplayTheory]
    [InlineData(0, 0, 0, "nothing drawn")]
    [InlineData(0, 0, Size / 2, "a copy over a corner")]
    [InlineData(Size / 4, Size / 4, Size / 2, "a copy in the middle")]
    [InlineData(0, 0, Size, "a copy over all of it")]
    public void The_window_shows_its_background_wherever_no_copy_covered_it(int x, int y, int size, string drawn)
    {
        RequireWindow();
        // The case with size 0 draws no copy, but the texture still needs at least one pixel.
        var blue = new RenderTexture(Math.Max(1, size), Math.Max(1, size)) { Name = "Blue" };
        _device!.WindowBackground = new Color(0, 1, 0, 1);
        // This first frame only fills the source texture with blue.
        _device.BeginFrame(Size, Size);
        _device.SetRenderTarget(blue, null);
        _device.SetViewport(new Rect(0, 0, blue.Width, blue.Height));
        _device.Clear(ClearFlag.All, new Color(0, 0, 1, 1));
        _device.EndFrame();
        // The red has to be painted after the first EndFrame, because a frame gives the window its
        // background and would wipe the red out.
        Rlgl.ClearColor(255, 0, 0, 255);
        Rlgl.ClearScreenBuffers();

        _device.BeginFrame(Size, Size);
        // With size 0 the frame never names the window as a target, yet it must still end up with
        // the background.
        if (size > 0)
        {
            // A null target selects the window itself.
            _device.SetRenderTarget(null, null);
            _device.SetViewport(new Rect(x, y, size, size));
            _device.Blit(blue, new Material(Shader.Blit, "Copy"), 0);
        }
        _device.EndFrame();
        var window = Raylib.LoadImageFromScreen();
        var pixels = new (int R, int G, int B)[Size * Size];
        for (var row = 0; row < Size; row++)
        {
            for (var column = 0; column < Size; column++)
            {
                // Image rows run from the top, the viewport's from the bottom.
                var pixel = Raylib.GetImageColor(window, column, Size - 1 - row);
                pixels[row * Size + column] = (pixel.R, pixel.G, pixel.B);
            }
        }
        Raylib.UnloadImage(window);

        for (var row = 0; row < Size; row++)
        {
            for (var column = 0; column < Size; column++)
            {
                // The covered area excludes its far edges: x 16 with size 32 covers columns 16 to
                // 47. Blue is expected there and green elsewhere; red would be a pixel that the
                // frame missed.
                var inside = column >= x && column < x + size && row >= y && row < y + size;
                Assert.True(pixels[row * Size + column] == (inside ? (0, 0, 255) : (0, 255, 0)),
                    $"{drawn}: pixel ({column}, {row}) is {pixels[row * Size + column]}");
            }
        }
    }

    /// <summary>Blits the camera image through a material, back onto itself unless another destination is given.</summary>
    private sealed class BlitFeature(Material material, RenderPassEvent passEvent = RenderPassEvent.AfterRenderingOpaques, RenderTexture? destination = null)
        : RenderFeature
    {
        /// <summary>
        /// One pass object serves every frame; it is built here from the constructor arguments,
        /// which is why Create has nothing to do.
        /// </summary>
        private readonly BlitPass _pass = new(material, destination) { Event = passEvent };

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class BlitPass(Material material, RenderTexture? destination) : RenderPass("Blit")
        {
            public override void Execute(RenderContext context, RenderingData renderingData)
            {
                var cmd = CommandBufferPool.Get("blit");
                // With no destination the camera image is both source and target, so the shader
                // reads a copy of it while the blend works on the original.
                cmd.Blit(RenderTargetIdentifier.CameraTarget, destination is null ? RenderTargetIdentifier.CameraTarget : destination, material, 0);
                context.ExecuteCommandBuffer(cmd);
                // Goes back to the pool only after its commands were handed to the context; cmd
                // must not be used after this line.
                CommandBufferPool.Release(cmd);
            }
        }
    }

    private sealed class InstancesFeature(Mesh mesh, Material material, Matrix4x4[] matrices) : RenderFeature
    {
        /// <summary>
        /// The matrix array is kept by the feature and handed on at each draw, one copy of the mesh
        /// per element.
        /// </summary>
        private readonly InstancesPass _pass = new(mesh, material, matrices);

        public override void Create()
        {
        }

        public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(_pass);

        private sealed class InstancesPass(Mesh mesh, Material material, Matrix4x4[] matrices) : RenderPass("Instances")
        {
            public override void Execute(RenderContext context, RenderingData renderingData)
            {
                var cmd = CommandBufferPool.Get("instances");
                cmd.DrawMeshInstanced(mesh, 0, material, 0, matrices);
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }
}

/// <summary>
/// One hidden window for all the GL tests of a class: opening and closing a window per test crashes the
/// software GL driver now and then.
/// </summary>
public sealed class HiddenWindow : IDisposable
{
    /// <summary>
    /// Edge length in pixels of the window, also used as the picture size by the tests that read
    /// the window back.
    /// </summary>
    public const int Size = 64;

    public HiddenWindow()
    {
        if (!DisplayFactAttribute.HasDisplay)
            return;
        Problem = TestWindow.OpenHidden(Size, Size, "render test");
        // OpenHidden reports failure through its return value, so null means that the window is
        // open and that Dispose has to close it.
        IsOpen = Problem is null;
    }

    public bool IsOpen { get; }

    /// <summary>Why the window did not open, for the tests that need it to say.</summary>
    public string? Problem { get; }

    public void Dispose()
    {
        // Closes only a window that this fixture opened; without a display, or after a failed
        // opening, there is none.
        if (IsOpen)
            Raylib.CloseWindow();
    }
}
