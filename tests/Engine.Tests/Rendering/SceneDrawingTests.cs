/*
 * Checks which renderers reach the device, in what order and with which material. Each test places
 * cubes before a camera at the origin that looks along +z, renders one frame and compares the
 * recorded draws by mesh or material name. Cubes are named after their role, which lets the
 * expected lists read as a description of the frame. The light test reads a shader global instead
 * of the draws.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class SceneDrawingTests
{
    public SceneDrawingTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Keeps the order in which the device received the draws, so tests can assert sequence as well
    /// as presence.
    /// </summary>
    private static List<string> DrawnMeshes(RecordingDevice device) => device.Commands<DrawRecord>().Select(d => d.Mesh).ToList();

    [Fact]
    public void Opaques_draw_near_to_far_and_transparents_far_to_near_after_them()
    {
        RenderFixture.AddCamera();
        // Added far before near, and the glass cubes the other way round, so in both groups the
        // expected order is the reverse of creation order.
        RenderFixture.AddCube("far", new Vector3(0, 0, 20));
        RenderFixture.AddCube("near", new Vector3(0, 0, 3));
        RenderFixture.AddCube("glass-near", new Vector3(1, 0, 4), new Material(Shader.UnlitTransparent));
        RenderFixture.AddCube("glass-far", new Vector3(1, 0, 15), new Material(Shader.UnlitTransparent));

        var device = RenderFixture.Render();

        // Opaques go by rising distance, 3 then 20. Transparents follow by falling distance, 15
        // then 4, so that nearer glass blends over what lies behind it.
        Assert.Equal(["near", "far", "glass-far", "glass-near"], DrawnMeshes(device));
    }

    [Fact]
    public void Renderers_outside_the_view_or_the_culling_mask_or_switched_off_are_not_drawn()
    {
        var camera = RenderFixture.AddCamera();
        // All layers except 8, the one given to the masked cube below.
        camera.CullingMask = ~(1 << 8);
        RenderFixture.AddCube("seen", new Vector3(0, 0, 5));
        RenderFixture.AddCube("behind", new Vector3(0, 0, -5));
        RenderFixture.AddCube("masked", new Vector3(0, 1, 5)).Owner.Layer = 8;
        // Switches off the renderer component alone, whereas the next cube has its whole scene
        // object deactivated. Both must keep a cube out of the frame.
        RenderFixture.AddCube("disabled", new Vector3(0, 2, 5)).Enabled = false;
        RenderFixture.AddCube("inactive", new Vector3(0, 3, 5)).Owner.SetActive(false);

        var device = RenderFixture.Render();

        Assert.Equal(["seen"], DrawnMeshes(device));
    }

    [Fact]
    public void Switched_off_material_pass_is_not_drawn()
    {
        RenderFixture.AddCamera();
        var material = new Material(Shader.Lit);
        material.SetShaderPassEnabled(ShaderPassNames.Forward, false);
        RenderFixture.AddCube("cube", new Vector3(0, 0, 5), material);

        var device = RenderFixture.Render();

        Assert.Empty(DrawnMeshes(device));
        Assert.False(material.GetShaderPassEnabled(ShaderPassNames.Forward));
        // Switching off one pass leaves the material's other passes on.
        Assert.True(material.GetShaderPassEnabled(ShaderPassNames.ShadowCaster));
        // A pass name the shader does not have reads as disabled instead of throwing.
        Assert.False(material.GetShaderPassEnabled("NoSuchPass"));
    }

    [Fact]
    public void Each_material_draws_its_own_sub_mesh()
    {
        RenderFixture.AddCamera();
        // Borrows the cube's 24 vertices, so indices 0 to 2 and 4 to 6 are both in range and give
        // the two sub meshes one triangle each.
        var mesh = new Mesh("split") { Vertices = Primitives.CreateCube().Vertices };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([4, 5, 6], 1);
        var owner = new SceneObject("split");
        owner.Transform.Position = new Vector3(0, 0, 5);
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        owner.AddComponent<MeshRenderer>().SharedMaterials = [new Material(Shader.Lit, "m0"), new Material(Shader.Lit, "m1")];

        var device = RenderFixture.Render();

        // Materials and sub meshes pair up by index: m0 draws sub mesh 0 and m1 draws sub mesh 1.
        Assert.Equal([("m0", 0), ("m1", 1)], device.Commands<DrawRecord>().Select(d => (d.Material, d.SubMesh)));
    }

    [Fact]
    public void Main_light_reaches_the_shaders_as_the_direction_toward_it()
    {
        RenderFixture.AddCamera();
        var light = new SceneObject("MainLight").AddComponent<Light>();
        // A turn of 90 degrees about x tips the light's forward from +z to -y. The global holds
        // the opposite direction, hence a Y of 1.
        light.Owner.Transform.Rotation = Quaternion.Euler(90, 0, 0);

        RenderFixture.Render();

        // Shining straight down: the light is up.
        var toLight = Shader.GetGlobalVector("_MainLightDirection");
        Assert.Equal(1f, toLight.Y, 4);
    }

    [Fact]
    public void Render_objects_pass_draws_only_its_layers_and_pass_names_with_its_override()
    {
        RenderFixture.AddCamera();
        RenderFixture.AddCube("default-layer", new Vector3(0, 0, 5));
        RenderFixture.AddCube("layer-3", new Vector3(1, 0, 5)).Owner.Layer = 3;
        var outline = new Material(Shader.Unlit, "outline");
        // The mask 1 << 3 admits layer 3 alone. The default-layer cube would meet the pass name
        // and queue conditions, so only the mask keeps it out.
        var pass = new RenderObjectsPass("Outline", RenderPassEvent.AfterRenderingOpaques, [ShaderPassNames.Forward], RenderQueueType.Opaque,
            1 << 3, new RenderObjectsCameraSettings())
        {
            OverrideMaterial = outline,
        };
        pass.SetDepthState(false, CompareFunction.Always);
        pass.SetStencilState(2, CompareFunction.Equal, StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);
        RenderFixture.UseFeatures(new PassesFeature(pass));

        var device = RenderFixture.Render();

        // The normal opaque stage draws the cubes as well, so the override's material name singles
        // out the draws made by this pass.
        var overridden = device.Commands<DrawRecord>().Where(d => d.Material == "outline").ToList();
        Assert.Equal(["layer-3"], overridden.Select(d => d.Mesh));
        // Reads the stencil reference back from the pass itself, not from the recorded draws.
        Assert.Equal(2, pass.StencilState!.StencilReference);
    }

    [Fact]
    public void Destroyed_mesh_is_skipped_without_error()
    {
        RenderFixture.AddCamera();
        var renderer = RenderFixture.AddCube("gone", new Vector3(0, 0, 5));
        // Destroys only the mesh. The filter and the renderer stay in the scene, so the frame
        // still comes across a renderer with nothing to draw.
        EngineObject.Destroy(renderer.Owner.GetComponent<MeshFilter>()!.SharedMesh);
        // Started after the destroy call, so the empty console speaks for the render alone.
        using var console = EngineConsole.Capture();

        var device = RenderFixture.Render();

        Assert.Empty(DrawnMeshes(device));
        Assert.Empty(console.Entries);
    }
}
