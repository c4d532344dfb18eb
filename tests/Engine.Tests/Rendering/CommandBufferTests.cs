/*
 * Checks what command buffers record and what the device receives when they are executed. Most
 * tests hand their commands to RunInPass, which plays them inside a pass of a real frame between
 * two sample markers. Recorded then cuts the log down to what lies between those markers, so that
 * the camera's own clears, draws and present don't disturb the comparison. Tests of recording and
 * pooling alone use a buffer directly, without a frame.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CommandBufferTests
{
    public CommandBufferTests() => EngineRuntime.ResetForTests();

    /// <summary>Runs one buffer inside a pass of a one-camera frame and hands back the device log.</summary>
    private static RecordingDevice RunInPass(Action<CommandBuffer> record, int width = 64, int height = 32)
    {
        RenderFixture.AddCamera();
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("under-test", (RenderPassEvent)500)
        {
            OnExecute = (context, _) =>
            {
                // The caller's commands are recorded while the pass runs, when the camera target
                // exists for them to refer to.
                var cmd = CommandBufferPool.Get("test");
                cmd.BeginSample("under-test");
                record(cmd);
                cmd.EndSample("under-test");
                context.ExecuteCommandBuffer(cmd);
                // Release must follow execution, because a buffer given back to the pool loses its
                // commands.
                CommandBufferPool.Release(cmd);
            },
        }));
        return RenderFixture.Render(width, height);
    }

    /// <summary>
    /// IndexOf finds the markers by the value equality of records, so their name must match the one
    /// in RunInPass. With markers at 4 and 9, GetRange(5, 4) returns entries 5 to 8, without the
    /// markers themselves.
    /// </summary>
    private static List<DeviceCommand> Recorded(RecordingDevice device)
    {
        var log = device.Log.ToList();
        var begin = log.IndexOf(new SampleRecord("under-test", true));
        var end = log.IndexOf(new SampleRecord("under-test", false));
        return log.GetRange(begin + 1, end - begin - 1);
    }

    [Fact]
    public void Buffer_records_values_as_they_were_when_recorded()
    {
        var matrices = new[] { Matrix4x4.Identity, Matrix4x4.Identity };
        var cmd = new CommandBuffer("copy");

        cmd.SetGlobalMatrixArray("_M", matrices);
        // Overwriting the caller's array after recording shows whether the buffer took a copy;
        // with a shared array the recorded value would turn to zero as well.
        matrices[0] = Matrix4x4.Zero;

        var recorded = Assert.IsType<SetGlobalMatrixArrayCommand>(Assert.Single(cmd.Commands));
        Assert.Equal(Matrix4x4.Identity, recorded.Values[0]);
    }

    [Fact]
    public void Pooled_buffer_comes_back_empty_and_renamed()
    {
        var first = CommandBufferPool.Get("a");
        first.SetGlobalFloat("_X", 1);
        CommandBufferPool.Release(first);

        var second = CommandBufferPool.Get("b");

        // Being the same object proves the reuse, and only then do the empty command list and the
        // new name say anything about the pool.
        Assert.Same(first, second);
        Assert.Empty(second.Commands);
        Assert.Equal("b", second.Name);
    }

    [Fact]
    public void Setting_a_target_resets_the_viewport_to_the_whole_target()
    {
        var device = RunInPass(cmd =>
        {
            cmd.GetTemporaryRT("_Rt", 20, 10);
            cmd.SetRenderTarget("_Rt");
            cmd.SetViewport(new Rect(2, 2, 4, 4));
            // The target is already bound, yet setting it again must bring back the full 20 by 10
            // viewport in place of the small one.
            cmd.SetRenderTarget("_Rt");
        });

        Assert.Equal(
        [
            new SetTargetRecord("_Rt", "", 20, 10),
            new ViewportRecord(new Rect(0, 0, 20, 10)),
            new ViewportRecord(new Rect(2, 2, 4, 4)),
            new SetTargetRecord("_Rt", "", 20, 10),
            new ViewportRecord(new Rect(0, 0, 20, 10)),
        ], Recorded(device));
    }

    [Fact]
    public void Slices_of_an_atlas_draw_with_their_viewport_and_matrices()
    {
        var mesh = Primitives.CreateCube();
        var material = new Material(Shader.Lit, "caster");
        var view = Matrix4x4.Translate(new Vector3(0, 0, -3));
        var projection = Matrix4x4.Ortho(-1, 1, -1, 1, 0, 6);
        var device = RunInPass(cmd =>
        {
            // A shadow map has no colour, so the expected target record has an empty colour name
            // and the atlas as its depth.
            cmd.GetTemporaryRT("_Atlas", 1024, 512, 24, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
            cmd.SetRenderTarget("_Atlas");
            // The slice is the right half of the atlas. It has to be set after the target, since
            // binding a target resets the viewport to the full 1024 by 512.
            cmd.SetViewport(new Rect(512, 0, 512, 512));
            cmd.SetViewProjectionMatrices(view, projection);
            cmd.DrawMesh(mesh, Matrix4x4.Translate(Vector3.One), material, 0, 1);
        });

        Assert.Equal(
        [
            new SetTargetRecord("", "_Atlas", 1024, 512),
            new ViewportRecord(new Rect(0, 0, 1024, 512)),
            new ViewportRecord(new Rect(512, 0, 512, 512)),
            new ViewProjectionRecord(view, projection),
            new DrawRecord("Cube", 0, "caster", 1, ShaderPassNames.ShadowCaster, Matrix4x4.Translate(Vector3.One), 1, false, "_Atlas", null),
        ], Recorded(device));
    }

    [Fact]
    public void Blit_with_all_passes_runs_each_pass_in_order_and_one_pass_only_that()
    {
        var twoPass = new Material(new Shader("Two", [new ShaderPass("A", ShaderPrograms.Blit, RenderState.Overlay), new ShaderPass("B", ShaderPrograms.Blit, RenderState.Overlay)]), "two");
        var device = RunInPass(cmd =>
        {
            cmd.GetTemporaryRT("_Src", 8, 8);
            cmd.GetTemporaryRT("_Dst", 8, 8);
            // Without a pass index both passes run, 0 then 1; the next call names pass 1 and adds
            // only that, which gives 0, 1, 1.
            cmd.Blit("_Src", "_Dst", twoPass);
            cmd.Blit("_Src", "_Dst", twoPass, 1);
        });

        var blits = Recorded(device).OfType<BlitRecord>().Select(b => (b.Source, b.Target, b.Pass)).ToList();
        Assert.Equal([("_Src", "_Dst", 0), ("_Src", "_Dst", 1), ("_Src", "_Dst", 1)], blits);
    }

    [Fact]
    public void Blit_onto_its_own_source_goes_through_a_copy()
    {
        var darken = new Material(new Shader("Darken", [new ShaderPass("Multiply", ShaderPrograms.Blit, RenderState.Overlay with { Blend = BlendMode.Multiply })]), "darken");
        // A texture can't be reliably sampled while it is being drawn to, so the content is first
        // copied aside and the material then reads the copy.
        var device = RunInPass(cmd => cmd.Blit(RenderTargetIdentifier.CameraTarget, RenderTargetIdentifier.CameraTarget, darken, 0));

        var blits = Recorded(device).OfType<BlitRecord>().ToList();
        Assert.Equal(2, blits.Count);
        Assert.Equal((RenderPipeline.CameraTargetName, "Copy"), (blits[0].Source, blits[0].Material));
        // The name of the intermediate texture is left open. It only has to differ from the camera
        // target and be the source of the second blit.
        Assert.NotEqual(RenderPipeline.CameraTargetName, blits[0].Target);
        Assert.Equal((blits[0].Target, "darken", RenderPipeline.CameraTargetName), (blits[1].Source, blits[1].Material, blits[1].Target));
    }

    [Fact]
    public void Blit_without_material_is_a_plain_copy()
    {
        var device = RunInPass(cmd =>
        {
            cmd.GetTemporaryRT("_Grab", 32, 16);
            cmd.Blit(RenderTargetIdentifier.CameraTarget, "_Grab");
        });

        // With no material given, the log shows pass 0 of a material named "Copy".
        var blit = Assert.Single(Recorded(device).OfType<BlitRecord>());
        Assert.Equal((RenderPipeline.CameraTargetName, "Copy", 0, "_Grab"), (blit.Source, blit.Material, blit.Pass, blit.Target));
    }

    [Fact]
    public void Blit_from_a_source_that_resolves_to_nothing_copies_nothing()
    {
        // Two ways to have no source: a texture that was destroyed, and a name that nothing has
        // created or published.
        var gone = new RenderTexture(8, 8) { Name = "_Gone" };
        EngineObject.Destroy(gone);
        var device = RunInPass(cmd =>
        {
            cmd.GetTemporaryRT("_Dst", 8, 8);
            cmd.Blit("_NobodyPublished", "_Dst");
            cmd.Blit(gone, "_Dst");
            // A material does not rescue a source that fails to resolve; this differs from asking
            // for no source at all, as the last call does.
            cmd.Blit("_NobodyPublished", RenderTargetIdentifier.CurrentActive, new Material(Shader.Blit, "through"));
            // Without any source a material still draws over the target.
            cmd.Blit(RenderTargetIdentifier.None, "_Dst", new Material(Shader.Blit, "sourceless"), 0);
        });

        var blit = Assert.Single(Recorded(device).OfType<BlitRecord>());
        Assert.Equal(("", "sourceless", "_Dst"), (blit.Source, blit.Material, blit.Target));
    }

    [Fact]
    public void Instanced_draw_keeps_one_matrix_per_instance_and_the_block_as_recorded()
    {
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_SliceUVOffsetExtend", [new Vector4(0, 0, 0.5f, 0.5f), new Vector4(0.5f, 0, 0.5f, 0.5f)]);
        var matrices = new[] { Matrix4x4.Translate(Vector3.Up), Matrix4x4.Translate(Vector3.Right), Matrix4x4.Identity };
        var material = new Material(Shader.Unlit, "receiver");
        var device = RunInPass(cmd =>
        {
            // Three matrices are passed with a count of 2, so the third must be ignored.
            cmd.DrawMeshInstanced(Primitives.CreateCube(), 0, material, 0, matrices, 2, block);
            // The block is cleared after recording but before the buffer is executed, so the
            // values checked below survive only if the draw kept its own copy.
            block.Clear();
        });

        var draw = Assert.Single(Recorded(device).OfType<DrawRecord>());
        Assert.Equal(2, draw.InstanceCount);
        // The record shows the matrix of the first instance as its object matrix.
        Assert.Equal(Matrix4x4.Translate(Vector3.Up), draw.ObjectToWorld);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), draw.Properties!.GetVectorArray("_SliceUVOffsetExtend")![1]);
    }

    [Fact]
    public void Draw_renderer_uses_the_given_material_and_pass_where_the_renderer_stands()
    {
        var renderer = RenderFixture.AddCube("caster", new Vector3(3, 0, 0));
        var other = new Material(Shader.Lit, "other");
        // The camera also draws this cube with its own material, but outside the markers, so
        // exactly one draw is left to check.
        var device = RunInPass(cmd => cmd.DrawRenderer(renderer, other, 0, 1));

        var draw = Assert.Single(Recorded(device).OfType<DrawRecord>());
        Assert.Equal(("other", 1, Matrix4x4.Translate(new Vector3(3, 0, 0))), (draw.Material, draw.Pass, draw.ObjectToWorld));
    }

    [Fact]
    public void Global_values_set_through_a_buffer_reach_the_shader_globals()
    {
        RunInPass(cmd =>
        {
            cmd.SetGlobalFloat("_DepthFar", 4);
            cmd.SetGlobalVector("_TexelSize", new Vector4(1f / 512, 1f / 512, 0, 0));
            cmd.SetGlobalMatrix("_Proj", Matrix4x4.Translate(Vector3.One));
            cmd.SetGlobalVectorArray("_V", [Vector4.One]);
            // The temporary target must be created before the next command binds it by name.
            cmd.GetTemporaryRT("_Blur", 4, 4);
            cmd.SetGlobalTexture("_BlurTex", "_Blur");
        });

        // The frame is over at this point, so the globals must outlast it, the texture's entry
        // included.
        Assert.Equal(4f, Shader.GetGlobalFloat("_DepthFar"));
        Assert.Equal(new Vector4(1f / 512, 1f / 512, 0, 0), Shader.GetGlobalVector("_TexelSize"));
        Assert.Equal(Matrix4x4.Translate(Vector3.One), Shader.GetGlobalMatrix("_Proj"));
        Assert.Equal([Vector4.One], Shader.GetGlobalVectorArray("_V")!);
        Assert.Equal("_Blur", Shader.GetGlobalTexture("_BlurTex")!.Name);
    }

    [Fact]
    public void Draw_of_a_missing_sub_mesh_or_destroyed_material_draws_nothing()
    {
        var mesh = Primitives.CreateCube();
        var gone = new Material(Shader.Lit, "gone");
        EngineObject.Destroy(gone);
        var device = RunInPass(cmd =>
        {
            // Sub-mesh 3 is past what the cube has. The next draw is valid except for its
            // destroyed material, so each call has one reason to be dropped.
            cmd.DrawMesh(mesh, Matrix4x4.Identity, new Material(Shader.Lit), 3, 0);
            cmd.DrawMesh(mesh, Matrix4x4.Identity, gone, 0, 0);
        });

        Assert.Empty(Recorded(device).OfType<DrawRecord>());
    }
}
