using Zemba.Engine;

namespace Rendering.Tests.Feature;

/// <summary>Cameras with the camera-registered feature, materials with numbered passes and a resource manager that hands them out.</summary>
internal static class EffectRig
{
    private static readonly HashSet<string> BuiltInPasses = ["DrawOpaqueObjects", "CopyDepth", "DrawTransparentObjects"];

    public static void UseFeature()
    {
        var asset = new RendererAsset();
        asset.Features.Add(new Common_RenderFeature { Name = "CommonRender" });
        RenderPipeline.Asset = new RenderPipelineAsset(asset);
    }

    public static Camera AddCamera(string name = "Camera", float depth = 0)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>Adds the component to an inactive object with the camera, lets the test set it up, then activates it.</summary>
    public static T AddTo<T>(Camera camera, Action<T>? setUp = null) where T : Component, new()
    {
        var owner = camera.Owner;
        var wasActive = owner.ActiveSelf;
        owner.SetActive(false);
        var component = owner.AddComponent<T>();
        setUp?.Invoke(component);
        owner.SetActive(wasActive);
        return component;
    }

    /// <summary>A material whose shader has <paramref name="passes"/> copy passes named "P0", "P1", ….</summary>
    public static Material Numbered(string name, int passes) =>
        new(new Shader("Test/" + name, Enumerable.Range(0, passes).Select(i => new ShaderPass("P" + i, ShaderPrograms.Blit, RenderState.Overlay))), name);

    /// <summary>The names and events of the feature's passes each camera ran in the last frame, per camera name.</summary>
    public static Dictionary<string, string[]> WatchPasses(params Camera[] cameras)
    {
        var seen = new Dictionary<string, string[]>();
        foreach (var camera in cameras)
        {
            camera.AfterRendering += c => seen[c.Owner.Name] = RenderPipeline.Asset.DefaultRenderer.Renderer.ActivePasses
                .Where(p => !BuiltInPasses.Contains(p.ProfilingName))
                .Select(p => $"{p.DisplayName} {(int)p.Event}")
                .ToArray();
        }
        return seen;
    }

    public static RecordingDevice Render(int width = 64, int height = 32)
    {
        var device = new RecordingDevice();
        RenderPipeline.RenderAll(device, width, height);
        return device;
    }

    /// <summary>The size each named target had when last drawn into.</summary>
    public static Dictionary<string, (int Width, int Height)> TargetSizes(RecordingDevice device)
    {
        var sizes = new Dictionary<string, (int, int)>();
        foreach (var target in device.Commands<SetTargetRecord>())
            sizes[target.Color] = (target.Width, target.Height);
        return sizes;
    }

    /// <summary>"source>target:material#pass" for each blit of the camera into the camera's own image, the presentation left out.</summary>
    public static string[] Blits(RecordingDevice device) =>
        device.Commands<BlitRecord>()
            .Where(b => b.Material != "Present")
            .Select(b => $"{b.Source}>{b.Target}:{b.Material}#{b.Pass}")
            .ToArray();
}

/// <summary>The game's resource manager: hands out the materials a test gives it and notes what was asked.</summary>
internal sealed class MaterialResManager : IResManager
{
    public Dictionary<string, Material?> Materials { get; } = [];

    public List<string> Requests { get; } = [];

    public static MaterialResManager Register(params Material[] materials)
    {
        var manager = new MaterialResManager();
        foreach (var material in materials)
            manager.Materials[material.Name] = material;
        GlobalBridge.ResManager = manager;
        return manager;
    }

    public EngineObject? GetAsset(string name, Type type)
    {
        Requests.Add(name);
        return type == typeof(Material) ? Materials.GetValueOrDefault(name) : null;
    }

    public Texture? GetTexture(string resName) => null;

    public void Clear()
    {
    }

    public void ClearAllCachedAsset()
    {
    }

    public EngineObject? PreferredFont { get; set; }
}
