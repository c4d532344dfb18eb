/*
 * Supplies the rendering tests with scene objects, a feature and a pass whose behaviour each test
 * chooses. A test adds cameras and cubes, installs a PassesFeature holding its passes through
 * UseFeatures, then calls Render and inspects the returned RecordingDevice. ProbePass gives a
 * second view of the same frame, as it writes each step to a journal that several passes can
 * share.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

/// <summary>Builds small scenes and renders them through a recording device.</summary>
internal static class RenderFixture
{
    /// <summary>
    /// Depth sets the camera order: with several cameras, the one with the lower depth renders
    /// first.
    /// </summary>
    public static Camera AddCamera(string name = "Camera", float depth = 0, CameraRenderType type = CameraRenderType.Base)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.RenderType = type;
        return camera;
    }

    /// <summary>A cube in front of a camera at the origin, which looks down +z.</summary>
    public static MeshRenderer AddCube(string name, Vector3 position, Material? material = null)
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = position;
        // The mesh takes the object's name, so draw records, which carry mesh names, can be
        // matched to the cubes a test added.
        owner.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube(1, name);
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material ?? new Material(Shader.Lit, name + "Material");
        return renderer;
    }

    public static RecordingDevice Render(int width = 64, int height = 32) => RecordedFrames.Render(width, height);

    public static void UseFeatures(params RenderFeature[] features) => RecordedFrames.UseFeatures(features);
}

/// <summary>A feature that enqueues whatever passes a test gives it.</summary>
internal sealed class PassesFeature(params RenderPass[] passes) : RenderFeature
{
    /// <summary>
    /// Counts how often the engine calls Create, which tells a reused feature from one set up
    /// again.
    /// </summary>
    public int Creates { get; private set; }

    public override void Create() => Creates++;

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        // The same pass instances are enqueued on every call, so whatever a pass holds carries
        // over between cameras and frames.
        foreach (var pass in passes)
            renderer.EnqueuePass(pass);
    }
}

/// <summary>A pass that runs test code at each step and notes the steps in a shared journal.</summary>
internal sealed class ProbePass : RenderPass
{
    public ProbePass(string name, RenderPassEvent passEvent, List<string>? journal = null) : base(name)
    {
        Event = passEvent;
        // Without a shared list the pass keeps a private one, so the steps below can write to it
        // without a null check.
        Journal = journal ?? [];
    }

    public List<string> Journal { get; }
    /// <summary>
    /// The four callbacks are optional and set by object initializer. A step whose callback is null
    /// only writes its journal entry.
    /// </summary>
    public Action<CommandBuffer, RenderingData>? Setup { get; init; }
    public Action<CommandBuffer, RenderTextureDescriptor>? OnConfigure { get; init; }
    public Action<RenderContext, RenderingData>? OnExecute { get; init; }
    public Action<CommandBuffer>? Cleanup { get; init; }

    public override void OnCameraSetup(CommandBuffer cmd, RenderingData renderingData)
    {
        Journal.Add($"{ProfilingName}:setup");
        Setup?.Invoke(cmd, renderingData);
    }

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        Journal.Add($"{ProfilingName}:configure");
        OnConfigure?.Invoke(cmd, cameraTextureDescriptor);
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        // Noted before the callback runs, so a pass whose callback throws still shows that it was
        // reached.
        Journal.Add($"{ProfilingName}:execute");
        OnExecute?.Invoke(context, renderingData);
    }

    public override void FrameCleanup(CommandBuffer cmd)
    {
        Journal.Add($"{ProfilingName}:cleanup");
        Cleanup?.Invoke(cmd);
    }
}
