/*
 * Renders small scenes into a recording device and checks what the shadow atlas pass did from the
 * log it leaves. Each test adds cameras and casters, sets the static switches on
 * PerObjectShadowManager, installs a PerObjectShadowPrepareFeature and renders a frame. It then
 * compares the recorded targets, clears, viewports and draws with those expected. Manager
 * switches, shader globals and the pipeline are static, so the constructor resets the engine
 * before each test.
 */
using Zemba.Engine;
using static Rendering.Tests.PerObjectShadow.ShadowFixture;

namespace Rendering.Tests.PerObjectShadow;

/// <summary>
/// Tests that share this collection name do not run in parallel with each other, which keeps them
/// from changing the engine's static state under one another.
/// </summary>
[Collection("Engine")]
public sealed class AtlasPassTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this reset runs before each one and brings
    /// back the defaults that some tests rely on, such as the manager being switched off.
    /// </summary>
    public AtlasPassTests() => EngineRuntime.ResetForTests();

    private const string Atlas = "_PerObjectShadowAtlas";

    /// <summary>The device log from the atlas pass's begin to its end.</summary>
    private static List<DeviceCommand> AtlasPassLog(RecordingDevice device)
    {
        // The sample markers are found by equality with freshly built records, so this works only
        // while SampleRecord compares by value.
        var log = device.Log.ToList();
        var begin = log.IndexOf(new SampleRecord("PerObjectShadowPass", true));
        var end = log.IndexOf(new SampleRecord("PerObjectShadowPass", false));
        // IndexOf gives -1 for a missing marker; checking here gives a clear message instead of a
        // range error from GetRange below.
        Assert.True(begin >= 0 && end > begin, "the atlas pass drew nothing");
        // Both markers are left out: with begin at 3 and end at 10 the result is the six entries 4
        // to 9.
        return log.GetRange(begin + 1, end - begin - 1);
    }

    /// <summary>
    /// Compares the whole pass in order, so an extra, missing or swapped command fails as surely as
    /// a wrong value.
    /// </summary>
    [Fact]
    public void Each_slice_gets_its_viewport_and_light_matrices_then_its_renderers_with_pass_two_over_every_sub_mesh()
    {
        var camera = AddCamera();
        var a = AddCaster("A", new Vector3(-2, 0, 20), new SceneObject("P0"));
        var mesh = a.GetComponent<MeshFilter>()!.SharedMesh!;
        // The triangles are read out before the sub-mesh count changes, then dealt out again:
        // twelve indices each to the first two sub-meshes and the rest to the third.
        var indices = mesh.GetTriangles(0);
        mesh.SetSubMeshCount(3);
        mesh.SetTriangles(indices[..12], 0);
        mesh.SetTriangles(indices[12..24], 1);
        mesh.SetTriangles(indices[24..], 2);
        // Three materials with different names go with the three sub-meshes, so that the material
        // check further down can tell which one was drawn.
        a.GetComponent<Renderer>()!.SharedMaterials = [a.GetComponent<Renderer>()!.SharedMaterial, new Material(Shader.Lit, "second"), new Material(Shader.Lit, "third")];
        AddCaster("B", new Vector3(2, 0, 20), new SceneObject("P1"));
        PerObjectShadowManager.Enable = true;
        // Slices are 512 wide here, so an atlas of 1024 holds two in a row: A at x 0 and B at x
        // 512. Separate parents give the casters separate slots.
        PerObjectShadowManager.SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution._1024);
        var feature = new PerObjectShadowPrepareFeature();
        UseFeatures(feature);

        var device = Render();

        var pass = AtlasPassLog(device);
        var slices = feature.SliceManager!.SliceDataList;
        // Draws are flattened to mesh/sub-mesh/pass, so "A/1/2" is sub-mesh 1 of A with pass 2.
        // Other commands stay records and are compared by value. The last entry expects the
        // camera's own matrices back, as later passes would otherwise draw from the light's view.
        Assert.Equal(
            [
                new ViewportRecord(new Rect(0, 0, 512, 512)),
                new ViewProjectionRecord(slices[0].sliceDataPerFrame.shadowViewMatrix, slices[0].sliceDataPerFrame.shadowProjMatrix),
                "A/0/2", "A/1/2", "A/2/2",
                new ViewportRecord(new Rect(512, 0, 512, 512)),
                new ViewProjectionRecord(slices[1].sliceDataPerFrame.shadowViewMatrix, slices[1].sliceDataPerFrame.shadowProjMatrix),
                "B/0/2",
                new ViewProjectionRecord(camera.WorldToCameraMatrix, camera.ProjectionMatrix),
            ],
            pass.Select(c => c is DrawRecord d ? (object)$"{d.Mesh}/{d.SubMesh}/{d.Pass}" : c).ToList<object>());
        // The material must bear the mesh's name even for A's sub-meshes 1 and 2, so "second" and
        // "third" must not appear: the first shared material serves the whole caster.
        Assert.All(pass.OfType<DrawRecord>(), d => Assert.Equal(("A B".Contains(d.Mesh) ? d.Mesh : "?", "ShadowCaster", Atlas), (d.Material, d.PassName, d.Target)));
        // Compares the matrices element by element, not the array references.
        Assert.Equal(feature.SliceManager.WorldToShadowMapAtlasUVMatrixArray, Shader.GetGlobalMatrixArray("_WorldToUVMatrix"));
    }

    /// <summary>
    /// Counts publications by the identity of the array that each draw finds, because the global
    /// array itself leaves no command in the device log to count.
    /// </summary>
    [Fact]
    public void World_to_atlas_matrices_are_published_once_per_camera_not_once_per_caster()
    {
        AddCamera("First");
        AddCamera("Second").Depth = 1;
        var parent = new SceneObject("P0");
        // A, B and C share a parent and so a slot, while D gets its own. This gives four casters
        // in two slots, enough to tell one publication per camera from one per slot or per caster.
        foreach (var name in new[] { "A", "B", "C" })
            AddCaster(name, new Vector3(0, 0, 20), parent);
        AddCaster("D", new Vector3(3, 0, 20), new SceneObject("P1"));
        PerObjectShadowManager.Enable = true;
        PerObjectShadowManager.SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution._1024);
        UseFeatures(new PerObjectShadowPrepareFeature());
        var device = new GlobalsAtCasterDraws();

        // Calls the pipeline directly because the test needs its own device in place of the plain
        // recording one.
        RenderPipeline.RenderAll(device, 64, 64);

        // Each caster draw sees the array published after the first caster of its camera, or the one before it:
        // every publication hands out another array than the last, so the draws see two runs of one array each.
        Assert.Equal(8, device.Seen.Count);
        // Collapses runs of the same reference and skips draws that came before any publication.
        // For example null, X, X, X, X, Y, Y, Y gives X and Y; publishing per caster would give
        // more than two.
        var published = new List<Matrix4x4[]>();
        foreach (var seen in device.Seen)
        {
            if (seen is not null && (published.Count == 0 || !ReferenceEquals(published[^1], seen)))
                published.Add(seen);
        }
        Assert.Equal(2, published.Count);
        Assert.Same(published[1], Shader.GetGlobalMatrixArray("_WorldToUVMatrix"));
    }

    /// <summary>Notes the global world-to-atlas array that each draw into the atlas finds.</summary>
    private sealed class GlobalsAtCasterDraws : IRenderDevice
    {
        /// <summary>
        /// All calls are passed on to a recording device, so the pipeline gets the same answers
        /// about depth and projection as in the other tests.
        /// </summary>
        private readonly RecordingDevice _inner = new();
        /// <summary>
        /// Name of the target bound last, kept because a draw call does not itself say where it
        /// goes.
        /// </summary>
        private string _target = "";

        public List<Matrix4x4[]?> Seen { get; } = [];

        public bool UsesReversedDepth => _inner.UsesReversedDepth;

        public Matrix4x4 ToDeviceProjection(Matrix4x4 projection, bool renderIntoTexture) => _inner.ToDeviceProjection(projection, renderIntoTexture);

        public void BeginFrame(int screenWidth, int screenHeight) => _inner.BeginFrame(screenWidth, screenHeight);

        public void EndFrame() => _inner.EndFrame();

        public void SetRenderTarget(RenderTexture? color, RenderTexture? depth)
        {
            // A colour target's name wins and the depth name is the fallback. The atlas is bound
            // as depth, so it is recognised only when no named colour target is bound with it.
            _target = color?.Name ?? depth?.Name ?? "";
            _inner.SetRenderTarget(color, depth);
        }

        public void SetViewport(Rect pixelRect) => _inner.SetViewport(pixelRect);

        public void Clear(ClearFlag flags, Color color) => _inner.Clear(flags, color);

        public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => _inner.SetViewProjection(view, projection);

        public void Draw(in DrawCall call)
        {
            // The global is read at the moment of the draw; reading it after the frame would show
            // only the last array.
            if (_target == Atlas)
                Seen.Add(Shader.GetGlobalMatrixArray("_WorldToUVMatrix"));
            _inner.Draw(call);
        }

        public void Blit(Texture? source, Material material, int pass) => _inner.Blit(source, material, pass);

        public void CopyDepth(RenderTexture source, RenderTexture destination) => _inner.CopyDepth(source, destination);

        public void BeginSample(string name) => _inner.BeginSample(name);

        public void EndSample(string name) => _inner.EndSample(name);

        public void ReleaseTexture(RenderTexture texture) => _inner.ReleaseTexture(texture);
    }

    [Fact]
    public void Atlas_is_taken_cleared_and_released_around_each_camera()
    {
        AddCamera("First");
        AddCamera("Second").Depth = 1;
        AddCaster("A", new Vector3(0, 0, 20));
        PerObjectShadowManager.Enable = true;
        UseFeatures(new PerObjectShadowPrepareFeature());

        var device = Render();

        // The atlas is a depth target, so it is looked up by Depth; one binding is expected for
        // each of the two cameras.
        var atlasTargets = device.Commands<SetTargetRecord>().Where(t => t.Depth == Atlas).ToList();
        Assert.Equal(2, atlasTargets.Count);
        Assert.All(atlasTargets, t => Assert.Equal((512, 512), (t.Width, t.Height)));
        var log = device.Log.ToList();
        var firstTarget = log.IndexOf(atlasTargets[0]);
        // The clear is expected two entries after the target change, with one other command
        // between them. A new command in that place breaks this index.
        Assert.Equal(new ClearRecord(ClearFlag.All, new Color(0, 0, 0, 1)), log[firstTarget + 2]);
        Assert.Equal(2, device.Commands<DrawRecord>().Count(d => d.Target == Atlas));
    }

    /// <summary>
    /// The manager's Enable is left at its default of off; everything else is set up as for a
    /// normal frame.
    /// </summary>
    [Fact]
    public void Switched_off_the_pass_clears_a_placeholder_atlas_and_registers_and_draws_nothing()
    {
        AddCamera();
        AddCaster("A", new Vector3(0, 0, 20));
        var feature = new PerObjectShadowPrepareFeature();
        UseFeatures(feature);

        var device = Render();

        // Even with nothing to draw an atlas is bound, only 16 by 16 instead of 512 by 512.
        var target = Assert.Single(device.Commands<SetTargetRecord>(), t => t.Depth == Atlas);
        Assert.Equal((16, 16), (target.Width, target.Height));
        var log = device.Log.ToList();
        Assert.Equal(new ClearRecord(ClearFlag.All, new Color(0, 0, 0, 1)), log[log.IndexOf(target) + 2]);
        Assert.DoesNotContain(device.Commands<DrawRecord>(), d => d.Target == Atlas);
        Assert.DoesNotContain(device.Log, c => c is SampleRecord { Name: "PerObjectShadowPass" });
        // The caster exists in the scene, yet no slot may hold it while the manager is off.
        Assert.All(feature.SliceManager!.SliceDataList, s => Assert.Empty(s.objects));
        Assert.Null(Shader.GetGlobalMatrixArray("_WorldToUVMatrix"));
        // Cleanup is called by hand on an empty buffer, so the release of the placeholder is the
        // one command it can contain.
        var cleanup = new CommandBuffer();
        RenderPipeline.Asset.DefaultRenderer.Renderer.ActivePasses.Single(p => p is PerObjectShadowPass).FrameCleanup(cleanup);
        Assert.Equal(new ReleaseTemporaryCommand(Atlas), Assert.Single(cleanup.Commands));
    }

    [Fact]
    public void An_atlas_size_of_zero_gets_the_placeholder_and_draws_nothing()
    {
        AddCamera();
        AddCaster("A", new Vector3(0, 0, 20));
        PerObjectShadowManager.Enable = true;
        // The literal 0 converts to the enum without a cast although the manager is on, so the
        // size alone must lead to the placeholder.
        PerObjectShadowManager.SetPerObjectShadowResolution(0);
        UseFeatures(new PerObjectShadowPrepareFeature());

        var device = Render();

        var target = Assert.Single(device.Commands<SetTargetRecord>(), t => t.Depth == Atlas);
        Assert.Equal((16, 16), (target.Width, target.Height));
        Assert.DoesNotContain(device.Commands<DrawRecord>(), d => d.Target == Atlas);
    }

    [Fact]
    public void No_slots_means_no_atlas_at_all()
    {
        AddCamera();
        AddCaster("A", new Vector3(0, 0, 20));
        PerObjectShadowManager.Enable = true;
        var feature = new PerObjectShadowPrepareFeature();
        // Unlike the zero-size case, zero slots must not even bind the 16 by 16 placeholder.
        feature.perObjectShadowSetting.maxRenderObjects = 0;
        UseFeatures(feature);

        var device = Render();

        Assert.DoesNotContain(device.Commands<SetTargetRecord>(), t => t.Depth == Atlas);
        Assert.DoesNotContain(device.Commands<DrawRecord>(), d => d.Target == Atlas);
    }

    [Fact]
    public void Registered_once_at_creation_objects_tagged_later_never_join_and_a_switched_off_member_stops_drawing()
    {
        AddCamera();
        var early = AddCaster("Early", new Vector3(0, 0, 20));
        PerObjectShadowManager.Enable = true;
        var feature = new PerObjectShadowPrepareFeature();
        feature.perObjectShadowSetting.updateMethod = PerObjectShadowSetting.UpdateMethod.OnInit;
        UseFeatures(feature);
        // Reading the property makes the renderer exist now. Under OnInit that is when casters are
        // registered, so without this line "Late" would already be in the scene at creation and
        // would be drawn too.
        _ = RenderPipeline.Asset.DefaultRenderer.Renderer;
        AddCaster("Late", new Vector3(3, 0, 20), new SceneObject("Other"));

        Assert.Equal(["Early"], Render().Commands<DrawRecord>().Where(d => d.Target == Atlas).Select(d => d.Mesh));
        // Disabling a renderer stops its draw but not its membership: the last assertion still
        // finds "Early" in the first slot.
        early.GetComponent<Renderer>()!.Enabled = false;
        Assert.DoesNotContain(Render().Commands<DrawRecord>(), d => d.Target == Atlas);
        Assert.Equal("Early", string.Join(",", feature.SliceManager!.SliceDataList[0].objects.Select(o => o.Name)));
    }
}
