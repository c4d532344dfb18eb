/*
 * Renders frames into a RecordingDevice and reads back the projection and culling state, to check
 * how MirrorFlipCamera mirrors a camera for right-to-left display. Mirroring takes both the flag
 * served by GlobalBridge.ArabDisplay and the component's own flipHorizontal. The expected
 * projection is the plain one multiplied by a scale of -1 in x. Because that reverses the winding
 * of triangles, culling has to be inverted for the same camera and put back afterwards.
 */
using Zemba.Engine;

namespace Rendering.Tests.Cameras;

[Collection("Engine")]
public sealed class MirrorFlipCameraTests
{
    private static readonly Matrix4x4 _mirror = Matrix4x4.Scale(new Vector3(-1, 1, 1));

    public MirrorFlipCameraTests() => EngineRuntime.ResetForTests();

    private bool _rightToLeft;

    private void UseRightToLeft(bool on)
    {
        _rightToLeft = on;
        // The lambda reads the field whenever it is called, so it reports the current value and
        // not one fixed here.
        GlobalBridge.ArabDisplay.SetData(() => _rightToLeft, null);
    }

    private static (Camera Camera, MirrorFlipCamera Mirror) AddMirroredCamera(bool flipHorizontal = true, int layer = 0)
    {
        var owner = new SceneObject("main");
        owner.SetActive(false);
        var camera = owner.AddComponent<Camera>();
        // The camera sees a single layer: layer 0 gives mask 1, layer 1 gives mask 2. This lets a
        // test assign each cube to one camera.
        camera.CullingMask = 1 << layer;
        var mirror = owner.AddComponent<MirrorFlipCamera>();
        mirror.flipHorizontal = flipHorizontal;
        owner.SetActive(true);
        return (camera, mirror);
    }

    private static void AddCube(string name, int layer = 0)
    {
        var owner = new SceneObject(name) { Layer = layer };
        // Five units along z puts the cube in view of a camera at the origin. A cube out of view
        // might not be drawn, and the culling checks would have no draw to read.
        owner.Transform.Position = new Vector3(0, 0, 5);
        owner.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube(1, name);
        owner.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name);
    }

    private static RecordingDevice Render()
    {
        var device = new RecordingDevice();
        // The width over the height, 64 / 32, is the aspect of 2 used in PlainProjection. The two
        // have to change together.
        RenderPipeline.RenderAll(device, 64, 32);
        return device;
    }

    // The frames are 64 by 32 pixels.
    private static Matrix4x4 PlainProjection(Camera camera) =>
        Matrix4x4.Perspective(camera.FieldOfView, 2, camera.NearClipPlane, camera.FarClipPlane);

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Camera_is_mirrored_with_inverted_culling_only_when_the_flag_and_its_switch_are_on(bool rightToLeft, bool flipHorizontal, bool mirrored)
    {
        UseRightToLeft(rightToLeft);
        var (camera, _) = AddMirroredCamera(flipHorizontal);
        AddCube("cube");
        // Worked out from the camera's settings and not read from its projection matrix, which the
        // mirror component replaces.
        var plain = PlainProjection(camera);

        var device = Render();

        var drawnWith = Assert.Single(device.Commands<ViewProjectionRecord>()).Projection;
        Assert.Equal(mirrored ? plain * _mirror : plain, drawnWith);
        Assert.Equal(mirrored, Assert.Single(device.Commands<DrawRecord>()).InvertCulling);
        // The switch is static, so if it stayed on after the frame, cameras rendered later would
        // cull the wrong faces.
        Assert.False(RenderPipeline.InvertCulling);
    }

    [Fact]
    public void Overlay_drawn_after_a_mirrored_base_culls_normally()
    {
        UseRightToLeft(true);
        var (camera, _) = AddMirroredCamera(layer: 0);
        var hud = new SceneObject("hud").AddComponent<Camera>();
        hud.RenderType = CameraRenderType.Overlay;
        // The overlay sees only layer 1 and the base only layer 0, so each draw record shows the
        // culling state of one camera.
        hud.CullingMask = 1 << 1;
        camera.CameraStack.Add(hud);
        AddCube("world", layer: 0);
        AddCube("hudCube", layer: 1);

        // ToDictionary throws on a repeated key, so this also checks that neither cube is drawn by
        // both cameras.
        var draws = Render().Commands<DrawRecord>().ToDictionary(d => d.Mesh, d => d.InvertCulling);

        Assert.Equal(new Dictionary<string, bool> { ["world"] = true, ["hudCube"] = false }, draws);
    }

    [Fact]
    public void Mirror_follows_field_of_view_changes_while_on()
    {
        UseRightToLeft(true);
        var (camera, _) = AddMirroredCamera();
        Render();

        // The first frame has already installed a mirrored matrix. The next one must be built from
        // the new angle and not from the stored matrix, nor be mirrored a second time.
        camera.FieldOfView = 35;
        var drawnWith = Assert.Single(Render().Commands<ViewProjectionRecord>()).Projection;

        Assert.Equal(PlainProjection(camera) * _mirror, drawnWith);
    }

    [Fact]
    public void Flag_turned_off_restores_the_plain_projection_which_then_follows_the_settings()
    {
        UseRightToLeft(true);
        var (camera, _) = AddMirroredCamera();
        Render();

        UseRightToLeft(false);
        var first = Assert.Single(Render().Commands<ViewProjectionRecord>()).Projection;
        camera.FieldOfView = 80;

        // The default angle of 60 is written out because the camera's field of view is already 80
        // when this line runs.
        Assert.Equal(Matrix4x4.Perspective(60, 2, camera.NearClipPlane, camera.FarClipPlane), first);
        // No frame is rendered after the change to 80, so the camera itself must be computing its
        // projection from the settings again.
        Assert.Equal(PlainProjection(camera), camera.ProjectionMatrix);
    }

    [Fact]
    public void Disabling_the_component_while_mirrored_restores_the_plain_projection()
    {
        UseRightToLeft(true);
        var (camera, mirror) = AddMirroredCamera();
        Render();

        // The flag stays on, so the plain projection can only come back because disabling the
        // component restores it.
        mirror.Enabled = false;
        var drawnWith = Assert.Single(Render().Commands<ViewProjectionRecord>()).Projection;

        Assert.Equal(PlainProjection(camera), drawnWith);
    }

    [Fact]
    public void Camera_never_mirrored_keeps_its_own_projection()
    {
        UseRightToLeft(false);
        var (camera, _) = AddMirroredCamera();
        // An orthographic matrix differs from what the settings would give. A component that reset
        // the projection on each frame without mirroring would wipe it out, hence the two frames.
        var custom = Matrix4x4.Ortho(-1, 1, -1, 1, 0.1f, 10);
        camera.ProjectionMatrix = custom;

        Render();
        Render();

        Assert.Equal(custom, camera.ProjectionMatrix);
    }

    // Scripts of the game read both matrices by name, as static read-only fields.
    [Theory]
    [InlineData("_FLIPPED", -1f)]
    [InlineData("_NORMAL", 1f)]
    public void Mirror_matrices_are_static_read_only_fields_scaling_x(string name, float xScale)
    {
        // The lookup by name returns null if the field is renamed, made private or made an
        // instance field, so the test fails on such a change.
        var field = typeof(MirrorFlipCamera).GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        Assert.NotNull(field);
        Assert.True(field.IsInitOnly);
        Assert.Equal(Matrix4x4.Scale(new Vector3(xScale, 1, 1)), field.GetValue(null));
    }
}
