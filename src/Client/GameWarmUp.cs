using Zemba.Engine;

namespace Zemba.Client;

/// <summary>
/// Draws a few small pictures with every feature the game's frames use (the renderer asset's shadows and cloud,
/// bloom, and each screen effect in turn) into a texture of its own before the window's first frame, so that the
/// code and the GL programs those frames run are compiled by then rather than between two of the game's frames.
/// Its objects stand in the empty scene before the launcher's, which replaces it; nothing of it is kept. A small
/// UI template is made once too, whose values compile the readers that the game's templates (its message box) use.
/// </summary>
internal static class GameWarmUp
{
    private const int Side = 64;

    // The kinds of value a UI template sets: vectors, colours, sizes and flags.
    private const string Panel = """
        { "name": "WarmUpPanel", "components": [
            { "type": "Zemba.Engine.UIRect, Engine", "values": { "AnchorMin": { "x": 0, "y": 0 }, "Size": { "x": 1, "y": 1 } } },
            { "type": "Zemba.Engine.UIImage, Engine", "values": { "Color": { "R": 1, "G": 2, "B": 3, "A": 4 } } } ],
          "children": [ { "name": "Label", "components": [
            { "type": "Zemba.Engine.UIText, Engine", "values": { "FontSize": 10, "RaycastTarget": false, "Color": { "R": 1, "G": 2, "B": 3, "A": 4 } } } ] } ] }
        """;

    /// <param name="render">Runs the render pipeline once with the window's device.</param>
    public static void Run(Action render)
    {
        var objects = new List<SceneObject>();
        var shadows = PerObjectShadowManager.Enable;
        var target = new RenderTexture(Side, Side, 24) { Name = "WarmUpPicture" };
        try
        {
            PerObjectShadowManager.Enable = true;
            // The effects fetch their materials through the game's resource manager, which no game has registered yet.
            GlobalBridge.ResManager = new PackageResourceManager();
            objects.Add(ObjectTemplate.FromJson("WarmUpPanel", Panel).Instantiate());
            var camera = Build(objects, target);
            render();
            var effects = AddEffects(camera);
            foreach (var effect in effects)
            {
                foreach (var other in effects)
                    other.Enabled = false;
                effect.Enabled = true;
                render();
            }
        }
        catch (Exception e)
        {
            // Only a warm-up: whatever it missed is compiled where the game first draws it.
            EngineConsole.LogWarning("The game's drawing could not be warmed up: " + e.Message);
        }
        finally
        {
            GlobalBridge.ResManager = null;
            PerObjectShadowManager.Enable = shadows;
            foreach (var owner in objects)
                EngineObject.Destroy(owner);
            EngineObject.Destroy(target);
        }
    }

    private static Camera Build(List<SceneObject> objects, RenderTexture target)
    {
        var light = Add(objects, "WarmUpLight").AddComponent<Light>();
        light.Owner.Transform.EulerAngles = new Vector3(50, -30, 0);

        var camera = Add(objects, "WarmUpCamera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.Owner.Transform.Position = new Vector3(0, 3, -4);
        camera.Owner.Transform.LookAt(Vector3.Zero);
        camera.FarClipPlane = 20;
        camera.Owner.AddComponent<CommonRender_KinoBloom>();

        Mesh(objects, "WarmUpGround", Primitives.CreatePlane(6), Vector3.Zero);
        var caster = Mesh(objects, "WarmUpCaster", Primitives.CreateCube(), new Vector3(0, 0.8f, 0));
        caster.Tag = RenderPipeline.Asset.DefaultRenderer.Features.OfType<PerObjectShadowPrepareFeature>().FirstOrDefault()?.perObjectShadowSetting.tag
            ?? "PerObjectShadow";
        return camera;
    }

    private static CommonRender_ScreenEffect[] AddEffects(Camera camera)
    {
        var owner = camera.Owner;
        var depthOfField = owner.AddComponent<Common_DepthOfField>();
        depthOfField.focalDistance = 4;
        var outline = owner.AddComponent<Common_ScreenOutline>();
        var volume = owner.AddComponent<Common_ScreenVol>();
        if (PackageResources.Load<Material>("mat_screenOutline.mat") is { } outlineMaterial)
            outline.SetMaterial(outlineMaterial);
        if (PackageResources.Load<Material>("mat_screenVignette.mat") is { } volumeMaterial)
            volume.SetMaterial(volumeMaterial);
        return [owner.AddComponent<Common_BlurScreen>(), depthOfField, outline, volume];
    }

    private static SceneObject Add(List<SceneObject> objects, string name)
    {
        var owner = new SceneObject(name);
        objects.Add(owner);
        return owner;
    }

    private static SceneObject Mesh(List<SceneObject> objects, string name, Mesh mesh, Vector3 position)
    {
        var owner = Add(objects, name);
        owner.Transform.Position = position;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        owner.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitCaster, name);
        return owner;
    }

    /// <summary>The package's resources, as the game's own resource manager would give them.</summary>
    private sealed class PackageResourceManager : IResManager
    {
        public Texture? GetTexture(string resName) => PackageResources.Load<Texture2D>(resName);

        public EngineObject? GetAsset(string name, Type type) => PackageResources.Load(name, type);

        public void Clear()
        {
        }

        public void ClearAllCachedAsset()
        {
        }

        public EngineObject? PreferredFont { get; set; }
    }
}
