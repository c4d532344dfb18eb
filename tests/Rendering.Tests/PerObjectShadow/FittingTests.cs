/*
 * Tests the slice table without rendering: how slots are fitted to caster bounds, packed into the
 * atlas, culled and turned into matrices. The usual path is to add casters, then let Fitted build
 * a table, register the scene's casters, size the atlas and compute per-frame data for a new
 * camera. The tests then read the slot data and the arrays of drawn slots. The atlas override is
 * static state on PerObjectShadowManager, which the constructor resets before each test.
 */
using Zemba.Engine;
using static Rendering.Tests.PerObjectShadow.ShadowFixture;

namespace Rendering.Tests.PerObjectShadow;

[Collection("Engine")]
public sealed class FittingTests
{
    public FittingTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// A point ahead of the test camera along +z, used where a caster must survive frustum culling.
    /// </summary>
    private static readonly Vector3 InView = new(0, 0, 20);

    /// <summary>A table whose light looks straight down +z (identity rotation), fitted for a camera that sees it all.</summary>
    private static PerObjectShadowSliceManager Fitted(Action<PerObjectShadowSetting>? edit = null, PerObjectShadowSetting.SliceResolution? overrideAtlas = null)
    {
        // The caller's edit runs after the rotation is zeroed, so a test can still turn the light.
        var table = Table(edit: s =>
        {
            s.eulerAngles = Vector3.Zero;
            edit?.Invoke(s);
        });
        // The override goes in before SetupAtlasProperty, which settles the atlas size that the
        // later slice packing depends on.
        if (overrideAtlas is { } atlas)
            PerObjectShadowManager.SetPerObjectShadowResolution(atlas);
        // Only casters already in the scene are picked up here, so tests must add them before
        // calling Fitted.
        Register(table);
        table.SetupAtlasProperty();
        table.SetupRenderingData(AddCamera());
        return table;
    }

    [Fact]
    public void A_box_of_extents_one_at_the_light_fits_a_slice_that_maps_its_near_face_to_depth_one()
    {
        AddCaster("Box", Vector3.Zero, size: 2);

        var table = Fitted();

        var data = table.SliceDataList[0].sliceDataPerFrame;
        AssertClose(new Vector3(0, 0, -1), data.nearPlaneCenterWS);
        Assert.Equal(new Vector2Int(512, 512), data.sliceResolution);
        AssertClose(new Vector4(0, 0, 1, 1), data.sliceUVOffsetExtend);
        // Padding widens x and y by 0.01; depth runs from 1 at the near face to 0 at the far face.
        var uv = data.worldToAtlasUVMatrix;
        // Here x and y map as (v + 1.01) / 2.02 and depth as (1 - z) / 2: -1.01 gives 0, 1.01
        // gives 1, and z of -1, 0 and 1 gives 1, 0.5 and 0.
        AssertClose(new Vector3(0, 0, 1), uv.MultiplyPoint3x4(new Vector3(-1.01f, -1.01f, -1)));
        AssertClose(new Vector3(1, 1, 0), uv.MultiplyPoint3x4(new Vector3(1.01f, 1.01f, 1)));
        AssertClose(new Vector3(0.5f, 0.5f, 0.5f), uv.MultiplyPoint3x4(Vector3.Zero));
        // The receiving box: the bounds, lengthened by frustumExtend (3) beyond the far face.
        AssertClose(new Vector3(-1, -1, -1), data.frustumLocalToWorldMatrix.MultiplyPoint3x4(new Vector3(-0.5f, -0.5f, 0)));
        // Local z runs from 0 to 1 over a length of 2 + 3 = 5, from -1 to 4. Sideways the box
        // stays at 1, without the 0.01 of padding that the slice gets.
        AssertClose(new Vector3(1, 1, 4), data.frustumLocalToWorldMatrix.MultiplyPoint3x4(new Vector3(0.5f, 0.5f, 1)));
        // The slice's own view and projection put the same corners at clip depth -1 and 1.
        var clip = data.shadowProjMatrix * data.shadowViewMatrix;
        // Clip depth runs the other way from atlas depth: the near face is -1 here but 1 in the
        // atlas.
        Assert.Equal(-1f, clip.MultiplyPoint(new Vector3(0, 0, -1)).Z, 1e-5f);
        Assert.Equal(1f, clip.MultiplyPoint(new Vector3(0, 0, 1)).Z, 1e-5f);
    }

    [Fact]
    public void A_turned_light_sees_the_bounds_from_its_own_side()
    {
        AddCaster("Box", InView, size: 2);

        var table = Fitted(s => s.eulerAngles = new Vector3(90, 0, 0));

        // Pitched down 90 degrees the light travels along -y: the near face is the top one.
        var data = table.SliceDataList[0].sliceDataPerFrame;
        // The tolerance is wider than in the test without rotation, since turning the light by 90
        // degrees brings in rounding.
        AssertClose(InView + new Vector3(0, 1, 0), data.nearPlaneCenterWS, 1e-4f);
        Assert.Equal(1f, data.worldToAtlasUVMatrix.MultiplyPoint3x4(InView + new Vector3(0, 1, 0)).Z, 1e-4f);
        Assert.Equal(0f, data.worldToAtlasUVMatrix.MultiplyPoint3x4(InView + new Vector3(0, -1, 0)).Z, 1e-4f);
    }

    /// <summary>
    /// Slices want 512. With no override the atlas is 512 too, so one of three slots fits. At 1024
    /// there are 1024 / 512 = 2 per row, so the third slot starts the second row at 0.5. At 256 the
    /// slice shrinks to 256 and fills the whole atlas, hence the full rectangle.
    /// </summary>
    public static TheoryData<PerObjectShadowSetting.SliceResolution?, int, Vector4[]> PackingCases => new()
    {
        // atlas override, slots registered, the rectangles of the drawn slots
        { null, 3, [new(0, 0, 1, 1)] },
        { PerObjectShadowSetting.SliceResolution._1024, 2, [new(0, 0, 0.5f, 0.5f), new(0.5f, 0, 0.5f, 0.5f)] },
        { PerObjectShadowSetting.SliceResolution._1024, 4, [new(0, 0, 0.5f, 0.5f), new(0.5f, 0, 0.5f, 0.5f), new(0, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f, 0.5f)] },
        // A slice never outgrows the atlas.
        { PerObjectShadowSetting.SliceResolution._256, 1, [new(0, 0, 1, 1)] },
    };

    [Theory]
    [MemberData(nameof(PackingCases))]
    public void Slices_fill_rows_from_the_bottom_and_what_does_not_fit_is_not_drawn(PerObjectShadowSetting.SliceResolution? atlas, int slots, Vector4[] expected)
    {
        // A parent of its own gives each box its own slot; boxes under one parent would share a
        // slice.
        for (var i = 0; i < slots; i++)
            AddCaster("Box" + i, InView + new Vector3(i * 3, 0, 0), new SceneObject("P" + i));

        var table = Fitted(overrideAtlas: atlas);

        // Slots that found no room count as not drawn, so for three slots in a 512 atlas the count
        // is 1.
        Assert.Equal(expected.Length, table.ValidSliceCount);
        var rectangles = table.SliceUVOffsetExtendArray;
        Assert.Equal(expected.Length, rectangles.Length);
        for (var i = 0; i < expected.Length; i++)
            AssertClose(expected[i], rectangles[i]);
        // The three arrays must have equal lengths, because one index picks the same drawn slot in
        // each.
        Assert.Equal(expected.Length, table.WorldToShadowMapAtlasUVMatrixArray.Length);
        Assert.Equal(expected.Length, table.FrustumLocalToWorldMatrixArray.Length);
    }

    [Fact]
    public void A_slot_out_of_view_is_culled_and_the_next_takes_its_place_and_culling_off_draws_it()
    {
        AddCaster("Behind", new Vector3(0, 0, -30), new SceneObject("P0"));
        AddCaster("Seen", InView, new SceneObject("P1"));

        var culled = Fitted(overrideAtlas: PerObjectShadowSetting.SliceResolution._1024);

        // The culled slot keeps its place in SliceDataList and is only flagged; packing skips it,
        // so slot 1 gets offset 0.
        Assert.True(culled.SliceDataList[0].sliceDataPerFrame.disabled);
        Assert.Equal(new Vector2Int(0, 0), culled.SliceDataList[1].sliceDataPerFrame.sliceOffset);
        Assert.Equal(1, culled.ValidSliceCount);

        // A second table and camera are built over the same two casters. With culling off the one
        // behind takes offset 0 and pushes the other to 512.
        var all = Fitted(s => s.frustumCulling = false, PerObjectShadowSetting.SliceResolution._1024);
        Assert.Equal(2, all.ValidSliceCount);
        Assert.Equal(new Vector2Int(512, 0), all.SliceDataList[1].sliceDataPerFrame.sliceOffset);
    }

    /// <summary>
    /// The four parents cover four cases in slot order: no renderer, a disabled renderer, a box
    /// without height and a renderer without a mesh. Only the last two should be drawn.
    /// </summary>
    [Fact]
    public void Slots_without_a_drawable_renderer_are_skipped_and_flat_bounds_give_finite_matrices()
    {
        AddTagged("NoRenderer", new SceneObject("P0"));
        var hidden = AddCaster("Hidden", InView, new SceneObject("P1"));
        hidden.GetComponent<Renderer>()!.Enabled = false;
        var flat = AddCaster("Flat", InView, new SceneObject("P2"));
        // A y scale of 0 leaves bounds with no height, so a fit that divided by the bare extent
        // would give infinity or NaN.
        flat.Transform.LocalScale = new Vector3(1, 0, 1);
        var pointLike = AddTagged("NoMesh", new SceneObject("P3"));
        pointLike.Transform.Position = InView;
        pointLike.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitCaster);

        var table = Fitted(s => s.frustumCulling = false, PerObjectShadowSetting.SliceResolution._1024);

        Assert.Equal([false, false, true, true], table.SliceDataList.Select(s => s.ShouldRender));
        Assert.Equal(2, table.ValidSliceCount);
        // One bad slot would be enough to fail, as each matrix is checked.
        Assert.All(table.WorldToShadowMapAtlasUVMatrixArray, m => Assert.True(IsFinite(m), $"NaN or infinity in {m}"));
        Assert.All(table.FrustumLocalToWorldMatrixArray, m => Assert.True(IsFinite(m), $"NaN or infinity in {m}"));
    }

    /// <summary>
    /// With half sizes of 0.5, padding of -0.5 leaves 0, a flat slice, and -2 leaves -1.5, a
    /// mirrored one. NaN is a case of its own because comparisons such as less-than are false for
    /// it and a plain limit check lets it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void Padding_that_would_leave_a_slice_no_extent_is_clamped_and_reported_once(float padding)
    {
        // A unit cube: half sizes of 0.5 in light space.
        AddCaster("Box", InView);
        // Capturing starts before Fitted, whose own fitting pass can already give the warning.
        using var console = EngineConsole.Capture();
        var table = Fitted(s => s.padding = padding);

        var camera = AddCamera("Second");
        // With the pass inside Fitted this makes four fits, yet only one warning may appear.
        for (var frame = 0; frame < 3; frame++)
            table.SetupRenderingData(camera);

        var data = table.SliceDataList[0].sliceDataPerFrame;
        Assert.True(IsFinite(data.shadowProjMatrix) && IsFinite(data.worldToAtlasUVMatrix), $"NaN or infinity in {data.shadowProjMatrix}");
        // Positive scales: the slice is not mirrored.
        Assert.True(data.shadowProjMatrix.M00 > 0 && data.shadowProjMatrix.M11 > 0, $"mirrored or flat: {data.shadowProjMatrix}");
        Assert.Single(console.Entries, e => e.Kind == LogKind.Warning && e.Text.Contains("padding", StringComparison.Ordinal));
    }

    [Fact]
    public void Min_resolution_above_max_is_reported_once_per_settings_change_and_nothing_is_drawn()
    {
        AddCaster("Box", InView);
        // The minimum of 512 lies above the maximum of 256, so no slice size can satisfy both.
        var setting = new PerObjectShadowSetting { sliceMaxResolution = PerObjectShadowSetting.SliceResolution._256, sliceMinResolution = PerObjectShadowSetting.SliceResolution._512 };
        var table = new PerObjectShadowSliceManager(setting);
        Register(table);
        table.SetupAtlasProperty();
        var camera = AddCamera();
        using var console = EngineConsole.Capture();

        for (var frame = 0; frame < 3; frame++)
            table.SetupRenderingData(camera);
        // Still invalid, but a changed setting, so it earns a second report: three frames and one
        // change give two messages, not four.
        setting.sliceMinResolution = PerObjectShadowSetting.SliceResolution._1024;
        table.SetupRenderingData(camera);

        // The text is compared exactly, wording included, so editing the message means editing
        // this line.
        Assert.Equal(2, console.Entries.Count(e => e.Text == "Slice min resolution is greater that max resolution. Go ahead and change the settings."));
        // 128 is below the maximum of 256, and the same table must recover without being rebuilt.
        setting.sliceMinResolution = PerObjectShadowSetting.SliceResolution._128;
        table.SetupRenderingData(camera);
        Assert.Equal(1, table.ValidSliceCount);
    }

    /// <summary>
    /// Callers can hold on to an array while the count stays the same, and a new reference signals
    /// a new count.
    /// </summary>
    [Fact]
    public void Arrays_are_replaced_only_when_the_count_of_drawn_slots_changes()
    {
        AddCaster("A", InView, new SceneObject("P0"));
        var b = AddCaster("B", InView + Vector3.One, new SceneObject("P1"));
        var table = Fitted(overrideAtlas: PerObjectShadowSetting.SliceResolution._1024);
        var first = table.WorldToShadowMapAtlasUVMatrixArray;

        Assert.Same(first, table.WorldToShadowMapAtlasUVMatrixArray);
        // The table is not set up again after this, so the property must recount the drawn slots
        // when it is read.
        b.SetActive(false);
        var fewer = table.WorldToShadowMapAtlasUVMatrixArray;
        Assert.NotSame(first, fewer);
        Assert.Single(fewer);
    }

    [Fact]
    public void Texel_size_of_an_atlas_without_size_is_zero()
    {
        // Before SetupAtlasProperty the atlas has no size; the texel size must then be zero and
        // not the infinity that 1 / 0 gives.
        var table = Table();
        Assert.Equal((Vector2.Zero, false), (table.TexelSize, table.ShouldEvenRender));

        table.SetupAtlasProperty();
        Assert.Equal((new Vector2(1 / 512f, 1 / 512f), true), (table.TexelSize, table.ShouldEvenRender));
    }

    [Fact]
    public void Frustum_cube_spans_the_unit_box_with_faces_turned_out_and_comes_back_when_destroyed()
    {
        var cube = PerObjectShadowSliceManager.FrustumCube;

        // 24 vertices are four for each of six faces, and the 36 indices below are six faces of
        // two triangles each.
        Assert.Equal(("Frustum Cube", 24, false), (cube.Name, cube.VertexCount, cube.IsReadable));
        var vertices = cube.VertexData.ToArray();
        var indices = cube.GetSubMeshIndices(0).ToArray();
        Assert.Equal(36, indices.Length);
        // The box spans -0.5 to 0.5 in x and y but 0 to 1 in z, so its centre sits at z 0.5.
        var centre = new Vector3(0, 0, 0.5f);
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]);
            // Clockwise seen from outside: the winding's normal points away from the centre.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a - centre) > 0, $"triangle {i / 3} faces inward");
        }
        // The cube is a shared static, so after its destruction the getter must build a new one
        // instead of handing out the dead one.
        EngineObject.Destroy(cube);
        Assert.NotSame(cube, PerObjectShadowSliceManager.FrustumCube);
    }

    /// <summary>
    /// Covers an empty array and the counts just below and just above the required eight.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9)]
    public void Encapsulating_anything_but_eight_corners_is_an_error(int corners)
    {
        var error = Assert.Throws<ArgumentException>(() => PerObjectShadowSliceUtils.GetEncapsulatedBoundsInSpace(new Vector3[corners], Matrix4x4.Identity));

        // The message must match in full; an ArgumentException given a parameter name would append
        // it to the text and fail here.
        Assert.Equal("Hey, a cube has 8 corners.", error.Message);
    }
}
