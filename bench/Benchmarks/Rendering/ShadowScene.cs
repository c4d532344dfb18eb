/*
 * Builds the scene that the shadow benchmarks time, and checks from a recorded frame that its
 * shadow work took place. Build starts by resetting the shared engine state, then makes the same
 * camera, light, ground and casters in both modes; the helper, the manager's settings and the
 * render features follow only with shadows on. CheckAllSlotsDrawn is meant for the log of a frame
 * rendered after Build(true).
 */
using Zemba.Engine;

namespace Zemba.Benchmarks.Rendering;

/// <summary>
/// 100 tagged casters in 16 groups (children of 16 parents) over a ground, a camera that sees them all and,
/// when asked, the atlas and receiver features with every slot in use (a 2048 atlas holds 16 slices of 512).
/// </summary>
internal static class ShadowScene
{
    public const int Casters = 100;
    public const int Groups = 16;

    public static void Build(bool withShadows)
    {
        EngineRuntime.ResetForTests();
        Zemba.Rendering.StandInShaders.Register();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Owner.Transform.Position = new Vector3(0, 14, -16);
        camera.Owner.Transform.LookAt(new Vector3(0, 0, 2));
        camera.FarClipPlane = 100;
        new SceneObject("MainLight").AddComponent<Light>().Owner.Transform.EulerAngles = new Vector3(50, -30, 0);
        Add(new SceneObject("Ground"), Primitives.CreatePlane(40), new Material(Shader.LitCaster, "Ground"));
        var mesh = Primitives.CreateCube(0.6f);
        var material = new Material(Shader.LitCaster, "Caster");
        var parents = Enumerable.Range(0, Groups).Select(i =>
        {
            var parent = new SceneObject("Group" + i);
            // Four columns from x -7.5 to 7.5 and four rows from z -5 to 10. The integer division
            // i / 4 picks the row: group 6 stands at x 2.5, z 0.
            parent.Transform.Position = new Vector3(i % 4 * 5 - 7.5f, 0.5f, i / 4 * 5 - 5);
            return parent;
        }).ToArray();
        for (var i = 0; i < Casters; i++)
        {
            var caster = new SceneObject("Caster" + i, parents[i % Groups]) { Tag = "PerObjectShadow" };
            // Within a group, i / Groups runs from 0 to 6: three casters side by side, then a new
            // layer 0.8 higher. Caster 99 is number 6 in group 3, at x -1, y 1.6. Groups 0 to 3
            // hold seven casters and the others six.
            caster.Transform.LocalPosition = new Vector3(i / Groups % 3 - 1f, i / Groups / 3 * 0.8f, 0);
            Add(caster, mesh, material);
        }
        if (!withShadows)
            return;
        new SceneObject("Helper").AddComponent<PerObjectShadowHelper>();
        PerObjectShadowManager.Enable = true;
        PerObjectShadowManager.SetPerObjectShadowResolution(PerObjectShadowSetting.SliceResolution._2048);
        var atlas = new PerObjectShadowPrepareFeature();
        atlas.perObjectShadowSetting.maxRenderObjects = Groups;
        var receiver = new PerObjectShadowRenderFeature();
        receiver.perObjectShadowRenderSetting.renderMat = new Material(Shader.Find(Zemba.Rendering.StandInShaders.Receiver)!);
        var asset = new RendererAsset();
        asset.Features.AddRange([atlas, receiver]);
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }

    private static void Add(SceneObject owner, Mesh mesh, Material material)
    {
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        owner.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>Throws unless the frame drew every slot: a benchmark of an empty atlas would measure nothing.</summary>
    public static void CheckAllSlotsDrawn(RecordingDevice device)
    {
        // Boxes are summed by instance, as one record can draw several, while casters count one
        // per record. Both totals must match exactly, 16 and 100.
        var instances = device.Commands<DrawRecord>().Where(d => d.Mesh == "Frustum Cube").Sum(d => d.InstanceCount);
        var casts = device.Commands<DrawRecord>().Count(d => d.Target == "_PerObjectShadowAtlas");
        if (instances != Groups || casts != Casters)
            throw new InvalidOperationException($"the frame drew {instances} of {Groups} receiving boxes and {casts} of {Casters} casters");
    }
}
