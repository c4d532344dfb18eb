/*
 * Checks the feature that draws one flat square with a cloud material, by rendering frames and
 * picking out the draws that used this material. A test makes a feature, installs it in a fresh
 * pipeline asset with Use, and calls CloudDraws once per frame. It keeps the feature object, so it
 * can edit the settings between frames and look at the mesh the feature built.
 */
using Zemba.Engine;

namespace Rendering.Tests.CloudShadow;

[Collection("Engine")]
public sealed class FakeCloudShadowTests
{
    public FakeCloudShadowTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// CloudDraws finds the draws by the material name "cloud", so the name here and the filter
    /// there must agree.
    /// </summary>
    private static readonly Material Cloud = new(new Shader("Test/Cloud", [new ShaderPass("Cloud", ShaderPrograms.Unlit)], Shader.TransparentQueue), "cloud");

    private static FakeCloudShadowFeature Feature(Action<FakeCloudShadowFeature.FakeCloudShadowSetting>? edit = null)
    {
        var feature = new FakeCloudShadowFeature();
        feature.fakeCloudShadowSetting.fakeCloudShadowMat = Cloud;
        // The edit runs after the material is assigned, so a test can take the material away
        // again.
        edit?.Invoke(feature.fakeCloudShadowSetting);
        return feature;
    }

    private static void Use(params RenderFeature[] features)
    {
        var asset = new RendererAsset();
        asset.Features.AddRange(features);
        // The whole asset is replaced, so only the features passed in take part in the next frame.
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }

    private static List<DrawRecord> CloudDraws()
    {
        var device = new RecordingDevice();
        RenderPipeline.RenderAll(device, 64, 64);
        return device.Commands<DrawRecord>().Where(d => d.Material == "cloud").ToList();
    }

    private static Camera AddCamera(CameraType type = CameraType.Game)
    {
        var camera = new SceneObject("Camera " + type).AddComponent<Camera>();
        camera.CameraType = type;
        return camera;
    }

    [Fact]
    public void Defaults_draw_a_square_of_side_250_at_the_origin_facing_up_after_the_transparent_objects()
    {
        AddCamera();
        var feature = Feature();
        Use(feature);

        var draw = Assert.Single(CloudDraws());

        var mesh = feature.GeneratedMesh!;
        Assert.Equal((0, 0, Matrix4x4.Identity), (draw.SubMesh, draw.Pass, draw.ObjectToWorld));
        // A side of 250 centred on the origin reaches 125 each way, and y stays 0 because the
        // square is flat.
        Assert.Equal([new(-125, 0, -125), new(125, 0, -125), new(-125, 0, 125), new(125, 0, 125)], mesh.Vertices);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], mesh.Uv);
        // The order of the corners sets the facing. From corner 0 the first triangle goes along +z
        // to corner 2 and along +x to corner 1, and the cross product of z and x is +y, which is
        // up. The second triangle turns the same way.
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles);
        Assert.Empty(mesh.Normals);
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, RenderPipeline.Asset.DefaultRenderer.Renderer.ActivePasses.Single(p => p.ProfilingName == "FakeCloudShadowPass").Event);
    }

    [Fact]
    public void Moving_the_square_keeps_its_mesh_and_resizing_replaces_it()
    {
        AddCamera();
        var feature = Feature();
        Use(feature);
        CloudDraws();
        var first = feature.GeneratedMesh!;

        // The position goes only into the object-to-world matrix, so moving needs no new mesh. The
        // size is part of the vertices and does.
        feature.fakeCloudShadowSetting.meshWorldPosition = new Vector3(10, 5, 0);
        var moved = Assert.Single(CloudDraws());
        Assert.Same(first, feature.GeneratedMesh);
        Assert.Equal(Matrix4x4.Translate(new Vector3(10, 5, 0)), moved.ObjectToWorld);

        feature.fakeCloudShadowSetting.meshSize = 100;
        CloudDraws();
        Assert.NotSame(first, feature.GeneratedMesh);
        Assert.True(first.IsDestroyed);
        // A side of 100 gives a half of 50, and vertex 3 is the corner where both x and z are
        // positive.
        Assert.Equal(new Vector3(50, 0, 50), feature.GeneratedMesh!.Vertices[3]);
    }

    [Fact]
    public void Rebuilding_the_renderer_destroys_the_square_of_the_pass_it_replaces()
    {
        AddCamera();
        var feature = Feature();
        Use(feature);
        CloudDraws();
        var first = feature.GeneratedMesh!;

        // The renderer is built anew for the next frame, with a new pass that makes its own mesh.
        // The old pass has to destroy its mesh, or one would leak with each rebuild.
        RenderPipeline.Asset.DefaultRenderer.SetDirty();
        Assert.Single(CloudDraws());

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, feature.GeneratedMesh);
        Assert.False(feature.GeneratedMesh!.IsDestroyed);
    }

    [Fact]
    public void Two_features_each_keep_a_square_of_their_own_size()
    {
        AddCamera();
        var large = Feature();
        var small = Feature(s => s.meshSize = 100);
        Use(large, small);

        // Two frames are rendered because a mesh shared by both features would be resized back and
        // forth, and both would then report the same size.
        CloudDraws();
        CloudDraws();

        Assert.Equal((new Vector3(125, 0, 125), new Vector3(50, 0, 50)), (large.GeneratedMesh!.Vertices[3], small.GeneratedMesh!.Vertices[3]));
    }

    /// <summary>
    /// Game cameras draw without debugMesh, a scene view needs it, and a preview draws nothing even
    /// with it on.
    /// </summary>
    [Theory]
    [InlineData(CameraType.Game, false, 1)]
    [InlineData(CameraType.SceneView, false, 0)]
    [InlineData(CameraType.SceneView, true, 1)]
    [InlineData(CameraType.Preview, true, 0)]
    public void Scene_view_draws_only_when_asked_and_preview_never(CameraType type, bool debugMesh, int draws)
    {
        AddCamera(type);
        Use(Feature(s => s.debugMesh = debugMesh));

        Assert.Equal(draws, CloudDraws().Count);
    }

    [Fact]
    public void Without_a_material_nothing_is_drawn()
    {
        AddCamera();
        var feature = Feature(s => s.fakeCloudShadowMat = null);
        Use(feature);

        Assert.Empty(CloudDraws());
        // The missing material is noticed before the mesh is built, so no mesh is left behind.
        Assert.Null(feature.GeneratedMesh);
    }
}
