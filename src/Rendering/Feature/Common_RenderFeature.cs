using Zemba.Engine;

/// <summary>
/// Adds passes to chosen cameras only: a screen grab, bloom, a render-objects pass and one screen effect, each
/// looked up per camera in a registry that components on the cameras (or the game directly) fill. The registries
/// are process-wide and shared by every instance of the feature; the grab, bloom and effect passes belong to the
/// instance and are set up afresh for each camera.
/// </summary>
public sealed class Common_RenderFeature : RenderFeature
{
    public static readonly Dictionary<Camera, GrabScreen_RenderPass.Setting> cam2GrabScreen = [];
    /// <summary>The registering caller's own records: edits apply in the next frame.</summary>
    public static readonly Dictionary<Camera, KinoBloom_RenderPass.Setting> cam2KinoBloom = [];
    private static readonly Dictionary<Camera, RenderObjectsPass> cam2RenderPass = [];
    public static readonly Dictionary<Camera, ScreenEffect_RenderPass.Setting> cam2ScreenEffect = [];

    private const string GrabRenderTag = "GrabRenderPass";

    private GrabScreen_RenderPass? grabPass;
    private KinoBloom_RenderPass? bloomPass;
    private ScreenEffect_RenderPass? screenEffectPass;

    static Common_RenderFeature() => EngineRuntime.RegisterResetHook(Clear);

    public static void AddCamera_GrabScreen(Camera camera, RenderPassEvent grabPassEvent, RenderObjectsSettings? renderObjectSetting)
    {
        if (camera is null)
            return;
        var setting = new GrabScreen_RenderPass.Setting { grabPassEvent = grabPassEvent };
        if (renderObjectSetting is not null)
        {
            // The pass runs at the record's own event, not at the grab's.
            renderObjectSetting.PassTag = GrabRenderTag;
            setting.renderObjectPass = RenderObjectsFeature.Build(renderObjectSetting);
        }
        cam2GrabScreen[camera] = setting;
    }

    public static void RemoveCamera_GrabScreen(Camera camera) => Remove(cam2GrabScreen, camera);

    public static void AddCamera_KinoBloom(Camera camera, KinoBloom_RenderPass.Setting setting)
    {
        if (camera is not null && setting is not null)
            cam2KinoBloom[camera] = setting;
    }

    public static void RemoveCamera_KinoBloom(Camera camera) => Remove(cam2KinoBloom, camera);

    /// <summary>Only the filter and the event count: the rest of the pass is the stock pass's defaults.</summary>
    public static void AddCamera_RenderObject(Camera camera, RenderObjectsFilter filter, RenderPassEvent passEvent)
    {
        if (camera is null)
            return;
        var settings = new RenderObjectsSettings { Event = passEvent };
        if (filter is not null)
        {
            settings.FilterSettings.PassNames = filter.PassNames;
            settings.FilterSettings.RenderQueueType = filter.RenderQueueType;
            settings.FilterSettings.LayerMask = filter.LayerMask;
        }
        cam2RenderPass[camera] = RenderObjectsFeature.Build(settings);
    }

    public static void RemoveCamera_RenderObject(Camera camera) => Remove(cam2RenderPass, camera);

    public static void AddCamera_ScreenEffect(Camera camera, RenderPassEvent passEvent, Action<CommandBuffer, RenderingData, ScreenEffect_RenderPass>? renderAction)
    {
        if (camera is not null)
            cam2ScreenEffect[camera] = new ScreenEffect_RenderPass.Setting { passEvent = passEvent, renderAction = renderAction };
    }

    public static void RemoveCamera_ScreenEffect(Camera camera) => Remove(cam2ScreenEffect, camera);

    public static void Clear()
    {
        cam2GrabScreen.Clear();
        cam2KinoBloom.Clear();
        cam2RenderPass.Clear();
        cam2ScreenEffect.Clear();
    }

    public override void Create()
    {
        grabPass = new GrabScreen_RenderPass();
        bloomPass = new KinoBloom_RenderPass();
        screenEffectPass = new ScreenEffect_RenderPass();
    }

    public override void AddRenderPasses(ForwardRenderer renderer, RenderingData renderingData)
    {
        if (grabPass is null || bloomPass is null || screenEffectPass is null)
            Create();
        PruneDestroyedCameras();
        var camera = renderingData.Camera;
        if (cam2GrabScreen.TryGetValue(camera, out var grab))
        {
            grabPass!.Event = grab.grabPassEvent;
            renderer.EnqueuePass(grabPass);
            if (grab.renderObjectPass is not null)
                renderer.EnqueuePass(grab.renderObjectPass);
        }
        if (cam2KinoBloom.TryGetValue(camera, out var bloom))
        {
            bloomPass!.setting = bloom;
            bloomPass.Event = bloom.rpEvent;
            renderer.EnqueuePass(bloomPass);
        }
        if (cam2RenderPass.TryGetValue(camera, out var renderObjects))
            renderer.EnqueuePass(renderObjects);
        if (cam2ScreenEffect.TryGetValue(camera, out var effect) && effect.renderAction is not null)
        {
            screenEffectPass!.Event = effect.passEvent;
            screenEffectPass.renderAction = effect.renderAction;
            renderer.EnqueuePass(screenEffectPass);
        }
    }

    private static void Remove<T>(Dictionary<Camera, T> map, Camera camera)
    {
        if (camera is not null)
            map.Remove(camera);
    }

    // A camera destroyed while registered would otherwise keep its entries, and what they hold, for the process.
    private static void PruneDestroyedCameras()
    {
        Prune(cam2GrabScreen);
        Prune(cam2KinoBloom);
        Prune(cam2RenderPass);
        Prune(cam2ScreenEffect);
    }

    private static void Prune<T>(Dictionary<Camera, T> map)
    {
        foreach (var camera in map.Keys)
        {
            if (camera.IsDestroyed)
                _destroyed.Add(camera);
        }
        foreach (var camera in _destroyed)
            map.Remove(camera);
        _destroyed.Clear();
    }

    private static readonly List<Camera> _destroyed = [];
}
