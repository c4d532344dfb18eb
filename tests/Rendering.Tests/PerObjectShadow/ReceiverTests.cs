/*
 * Tests the stage that uses the shadow atlas: the instanced frustum-box draw, its optional
 * screen-space map, the blit of that map onto the camera image, and the helper's statistics and
 * gizmos. Features installs the atlas feature ahead of the receiver, since the receiver draws with
 * arrays from the atlas feature's slice table. ThreeSlots fills the scene, Render runs a frame and
 * the device log is checked. A PerObjectShadowHelper in the scene is a condition for the
 * receiver's draw, so most tests add one.
 */
using Zemba.Engine;
using static Rendering.Tests.PerObjectShadow.ShadowFixture;

namespace Rendering.Tests.PerObjectShadow;

[Collection("Engine")]
public sealed class ReceiverTests
{
    public ReceiverTests() => EngineRuntime.ResetForTests();

    private const string Map = "_ScreenSpaceShadowMap";

    /// <summary>
    /// The material's name is how tests pick the receiver's draw out of the log; its shader has a
    /// single pass, so the expected pass index is 0.
    /// </summary>
    private static readonly Material ReceiverMaterial = new(new Shader("Test/Receiver", [new ShaderPass("Receiver", ShaderPrograms.Unlit)]), "receiver");

    private static (PerObjectShadowPrepareFeature Atlas, PerObjectShadowRenderFeature Receiver) Features(bool toMap, Material? material, params RenderFeature[] after)
    {
        var atlas = new PerObjectShadowPrepareFeature();
        // Culling is off so that the number of drawn slots depends only on the casters and the
        // atlas size, not on where the camera looks.
        atlas.perObjectShadowSetting.frustumCulling = false;
        var receiver = new PerObjectShadowRenderFeature
        {
            perObjectShadowRenderSetting = new PerObjectShadowRenderSetting { renderMat = material, renderToRenderTexture = toMap },
        };
        // Extra features come last, so a blit added by a test can read the map after the receiver
        // has drawn it.
        UseFeatures([atlas, receiver, .. after]);
        return (atlas, receiver);
    }

    private static void ThreeSlots()
    {
        // Separate parents make three slots, and a 2048 atlas takes 2048 / 512 = 4 slices per row,
        // so all three are drawn.
        for (var i = 0; i < 3; i++)
            AddCaster("C" + i, new Vector3(i * 3, 0, 20), new SceneObject("P" + i));
        PerObjectShadowManager.Enable = true;
        PerObjectShadowManager.SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution._2048);
    }

    /// <summary>
    /// Both rows expect the same draw; only its target differs, the camera image or the separate
    /// map.
    /// </summary>
    [Theory]
    [InlineData(false, RenderPipeline.CameraTargetName)]
    [InlineData(true, Map)]
    public void One_instanced_draw_covers_every_drawn_slot_with_its_arrays(bool toMap, string target)
    {
        AddCamera();
        ThreeSlots();
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        var (atlas, _) = Features(toMap, ReceiverMaterial);

        var device = Render();

        var draw = Assert.Single(device.Commands<DrawRecord>(), d => d.Material == "receiver");
        var table = atlas.SliceManager!;
        // Three slots are one draw with an instance count of 3, not three draws.
        Assert.Equal(("Frustum Cube", 0, 0, 3, target), (draw.Mesh, draw.SubMesh, draw.Pass, draw.InstanceCount, draw.Target));
        // The record's own matrix is that of the first instance.
        Assert.Equal(table.FrustumLocalToWorldMatrixArray[0], draw.ObjectToWorld);
        Assert.Equal(table.WorldToShadowMapAtlasUVMatrixArray, draw.Properties!.GetMatrixArray("_WorldToUVMatrix"));
        Assert.Equal(table.SliceUVOffsetExtendArray, draw.Properties.GetVectorArray("_SliceUVOffsetExtend"));
        Assert.Equal(new Vector4(1 / 2048f, 1 / 2048f, 0, 0), Shader.GetGlobalVector("_PerObjectShadowAtlasTexelSize"));
        // The map may be bound only when asked for; in the other case it must not appear at all.
        Assert.Equal(toMap, device.Commands<SetTargetRecord>().Any(t => t.Color == Map));
    }

    [Fact]
    public void Own_shadow_map_is_a_white_cleared_camera_size_texture_that_a_blit_brings_onto_the_camera_image()
    {
        AddCamera();
        ThreeSlots();
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        var blit = new BlitRenderFeature { setting = new BlitRenderPassSetting { globalTextureName = Map } };
        Features(toMap: true, ReceiverMaterial, blit);

        // An uneven size of 96 by 48 would expose swapped sides or a fixed map size.
        var device = Render(96, 48);

        var log = device.Log.ToList();
        var mapTarget = Assert.Single(device.Commands<SetTargetRecord>(), t => t.Color == Map);
        Assert.Equal((96, 48), (mapTarget.Width, mapTarget.Height));
        // White is the cleared state for pixels no box covers. As in the atlas tests, one command
        // sits between binding and clear.
        Assert.Equal(new ClearRecord(ClearFlag.All, Color.White), log[log.IndexOf(mapTarget) + 2]);
        var copy = Assert.Single(device.Commands<BlitRecord>(), b => b.Source == Map);
        Assert.Equal(RenderPipeline.CameraTargetName, copy.Target);
        // Copying before the receiver's draw would bring over a map that had only been cleared.
        Assert.True(log.IndexOf(copy) > log.FindIndex(c => c is DrawRecord { Material: "receiver" }));
    }

    [Fact]
    public void Without_a_helper_or_a_material_nothing_is_drawn_but_the_map_is_still_cleared()
    {
        AddCamera();
        ThreeSlots();
        // First run: a material but no helper. The second run below adds the helper and takes the
        // material away, so each condition is tested alone.
        Features(toMap: true, ReceiverMaterial);

        var withoutHelper = Render();
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        Features(toMap: true, material: null);
        var withoutMaterial = Render();

        foreach (var device in new[] { withoutHelper, withoutMaterial })
        {
            Assert.DoesNotContain(device.Commands<DrawRecord>(), d => d.Mesh == "Frustum Cube");
            // The map must be bound even when nothing is drawn into it, because a later reader
            // would otherwise find no map or an old one.
            Assert.Contains(device.Commands<SetTargetRecord>(), t => t.Color == Map);
        }
    }

    /// <summary>
    /// A global source needs a name that has been published, so the empty name and
    /// "_NobodyPublished" copy nothing. In the last row the texture object wins although "_Given"
    /// exists.
    /// </summary>
    [Theory]
    [InlineData(BlitRenderPassSetting.SourceTextureFrom.GlobalTexture, "", null)]
    [InlineData(BlitRenderPassSetting.SourceTextureFrom.GlobalTexture, "_Given", "_Given")]
    [InlineData(BlitRenderPassSetting.SourceTextureFrom.GlobalTexture, "_NobodyPublished", null)]
    [InlineData(BlitRenderPassSetting.SourceTextureFrom.RenderTextureObject, "", "Object")]
    [InlineData(BlitRenderPassSetting.SourceTextureFrom.RenderTextureObject, "_Given", "Object")]
    public void Blit_copies_its_source_onto_the_current_target_or_nothing_without_one(BlitRenderPassSetting.SourceTextureFrom from, string globalName, string? copied)
    {
        AddCamera();
        Shader.SetGlobalTexture("_Given", new RenderTexture(8, 8) { Name = "_Given" });
        var blit = new BlitRenderFeature
        {
            setting = new BlitRenderPassSetting { sourceTextureFrom = from, globalTextureName = globalName, renderTextureObject = new RenderTexture(8, 8) { Name = "Object" } },
        };
        UseFeatures(blit);

        // Blits whose source is the camera target are dropped, leaving only those of the feature
        // under test.
        var blits = Render().Commands<BlitRecord>().Where(b => b.Source != RenderPipeline.CameraTargetName).ToList();

        Assert.Equal(copied is null ? [] : [(copied, RenderPipeline.CameraTargetName)], blits.Select(b => (b.Source, b.Target)));
    }

    [Fact]
    public void Statistics_show_the_atlas_the_count_and_each_drawn_slot_members()
    {
        AddCamera();
        var parent = new SceneObject("Parent");
        AddCaster("Left", new Vector3(0, 0, 20), parent);
        AddCaster("Right", new Vector3(1, 0, 20), parent);
        PerObjectShadowManager.Enable = true;
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>().onScreenStatistics = true;
        Features(toMap: false, ReceiverMaterial);

        // One frame is drawn and thrown away first, so the labels come from the second frame.
        RenderPipeline.RenderAll(new RecordingDevice(), 64, 64);
        var labels = Render().Commands<DebugLabelRecord>().Select(l => l.Text);

        // Left and Right share a parent and so one slot: the count is 1 and a single line names
        // both.
        Assert.Equal(["-- Per Object Shadow ---", "AtlasRes: (512, 512)", "ObjectCount: 1", " - Left Right , res: (512, 512)", ""], labels);
    }

    [Fact]
    public void Gizmos_draw_each_drawn_slot_bounds_and_receiving_box_only_when_asked()
    {
        AddCamera();
        AddCaster("Box", new Vector3(0, 0, 20), size: 2);
        PerObjectShadowManager.Enable = true;
        var helper = new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        var (atlas, _) = Features(toMap: false, ReceiverMaterial);
        atlas.perObjectShadowSetting.eulerAngles = Vector3.Zero;

        // Both gizmo flags are off by default, so no lines may appear before one is set.
        Assert.Empty(Render().Commands<GizmoLineRecord>());
        helper.drawBounds = true;
        var bounds = Render().Commands<GizmoLineRecord>().ToList();
        // The first flag is cleared before the second is set, so each list holds the lines of one
        // kind only.
        helper.drawBounds = false;
        helper.drawFrustumMesh = true;
        // The line check below accepts the corner at either end, as the direction of an edge does
        // not matter.
        var box = Render().Commands<GizmoLineRecord>().ToList();

        var yellow = new Color(1, 235 / 255f, 4 / 255f, 1);
        Assert.All(bounds, l => Assert.Equal(yellow, l.Color));
        // The bounds' wire box runs along the box of side 2 around (0, 0, 20).
        Assert.Contains(bounds, l => (l.From - new Vector3(-1, -1, 19)).Length < 1e-4f);
        // The receiving box reaches frustumExtend (3) past the far face at z 21.
        Assert.Contains(box, l => l.Color == Color.White && ((l.From - new Vector3(1, 1, 24)).Length < 1e-4f || (l.To - new Vector3(1, 1, 24)).Length < 1e-4f));
    }

    [Fact]
    public void The_helper_in_use_stays_across_loads_and_a_second_one_does_not()
    {
        var first = new SceneObject("First").AddComponent<PerObjectShadowHelper>();
        var second = new SceneObject("Second").AddComponent<PerObjectShadowHelper>();

        // The first helper created stays in use; creating the second does not replace it.
        Assert.Same(first, PerObjectShadowHelper.Instance);
        Assert.True(World.IsKept(first.Owner));
        Assert.False(World.IsKept(second.Owner));
        EngineObject.Destroy(first.Owner);
        // A frame step follows the destruction before Instance is read again, and the second
        // helper must then take over.
        TestFrames.Step();
        Assert.Same(second, PerObjectShadowHelper.Instance);
    }

    [Fact]
    public void A_camera_of_no_size_is_skipped()
    {
        var camera = AddCamera();
        // The width of this rectangle is 0 while its height is 1, so one empty side is enough for
        // the camera to be skipped.
        camera.Rect = new Rect(0.5f, 0, 0, 1);
        ThreeSlots();
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        Features(toMap: false, ReceiverMaterial);

        var device = Render();

        // Neither the receiver's box nor an atlas draw may appear, although slots, helper and
        // material are all in place.
        Assert.DoesNotContain(device.Commands<DrawRecord>(), d => d.Mesh == "Frustum Cube" || d.Target == "_PerObjectShadowAtlas");
    }
}
