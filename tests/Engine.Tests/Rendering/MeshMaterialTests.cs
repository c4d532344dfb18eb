/*
 * Exercises meshes, materials and the shader registry mostly through their public members, without
 * drawing a frame. The constructor resets the engine, and since xUnit creates a new instance for
 * each test case, every case starts from that reset. Only the renderer bounds test builds a scene
 * object, through RenderFixture.
 */
using Zemba.Engine;
using Zemba.Engine.Tests.Math;

namespace Zemba.Engine.Tests.Rendering;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because the engine
/// keeps its state in statics.
/// </summary>
[Collection("Engine")]
public sealed class MeshMaterialTests
{
    public MeshMaterialTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Mesh_bounds_follow_its_vertices()
    {
        // The extremes are spread over the vertices: z is lowest in the second and highest in the
        // first, so bounds taken from any one corner would not pass.
        var mesh = new Mesh { Vertices = [new Vector3(-1, 0, 2), new Vector3(3, 4, -2), Vector3.Zero] };

        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, -2), new Vector3(3, 4, 2)), mesh.Bounds);
    }

    [Fact]
    public void Mesh_given_up_for_the_device_can_no_longer_be_read_but_still_draws()
    {
        var mesh = Primitives.CreateCube();

        mesh.UploadMeshData(markNoLongerReadable: true);

        Assert.Throws<InvalidOperationException>(() => mesh.Vertices);
        Assert.Throws<InvalidOperationException>(() => mesh.SetTriangles([0, 1, 2], 0));
        // Four corners for each of six faces. VertexData still answers after the Vertices getter
        // has begun to throw.
        Assert.Equal(24, mesh.VertexData.Length);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "whole triangles")]
    [InlineData(new[] { 0, 1, 9 }, "past its 3 vertices")]
    public void Bad_indices_are_refused_with_the_reason(int[] indices, string reason)
    {
        // Valid indices are 0 to 2. Two indices cannot form a triangle, and index 9 points past
        // the end.
        var mesh = new Mesh("tri") { Vertices = [Vector3.Zero, Vector3.Up, Vector3.Right] };

        var error = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices, 0));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Cube_faces_wind_clockwise_seen_from_outside()
    {
        var mesh = Primitives.CreateCube();
        var vertices = mesh.Vertices;
        var indices = mesh.GetTriangles(0);

        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            // The cube is centred on the origin, so corner a itself points outward. On the face x
            // = 0.5, a normal along +x gives a positive dot product, and a reversed winding a
            // negative one.
            var outward = Vector3.Cross(vertices[indices[i + 1]] - a, vertices[indices[i + 2]] - a);
            Assert.True(Vector3.Dot(outward, a) > 0, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_bounds_placed_in_the_world()
    {
        var renderer = RenderFixture.AddCube("cube", new Vector3(5, 0, 0));
        renderer.Owner.Transform.LocalScale = new Vector3(2, 1, 1);

        MathAssert.Near(new Vector3(5, 0, 0), renderer.Bounds.Center);
        // The half size of 0.5 doubles along x only, and the move to x = 5 shifts the centre
        // without changing the extents.
        MathAssert.Near(new Vector3(1, 0.5f, 0.5f), renderer.Bounds.Extents);
    }

    [Fact]
    public void Material_queue_comes_from_the_shader_until_set_and_copies_keep_everything()
    {
        var material = new Material(Shader.UnlitTransparent);
        Assert.Equal(Shader.TransparentQueue, material.RenderQueue);

        // Differs from the shader's own queue, so the copy can only report it if the explicit
        // setting was copied.
        material.RenderQueue = 2450;
        material.SetFloat("_Threshold", 0.8f);
        material.SetShaderPassEnabled(ShaderPassNames.Unlit, false);
        var copy = new Material(material);

        Assert.Equal((2450, 0.8f, false), (copy.RenderQueue, copy.GetFloat("_Threshold"), copy.GetShaderPassEnabled(ShaderPassNames.Unlit)));
        Assert.Equal(1, copy.PassCount);
    }

    [Fact]
    public void Shaders_are_found_by_name_once_registered()
    {
        var custom = new Shader("Game/Receiver", [new ShaderPass("Receive", ShaderPrograms.Unlit)]);

        Shader.Register(custom);

        Assert.Same(custom, Shader.Find("Game/Receiver"));
        Assert.Null(Shader.Find("Game/Missing"));
        // FindPass answers with the index of the pass within the shader.
        Assert.Equal(1, Shader.Lit.FindPass(ShaderPassNames.ShadowCaster));
    }
}
