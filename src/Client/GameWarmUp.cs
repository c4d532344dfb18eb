using Zemba.Engine;

namespace Zemba.Client;

/// <summary>
/// Draws every feature the game's frames use (the renderer asset's shadows and cloud, bloom, and each screen effect
/// in turn) before the window's first frame, so that the code and the GL programs those frames run are compiled by
/// then rather than between two of the game's frames. The software rasteriser builds a program's machine code anew
/// for each kind of target and texture it meets, and a texture's kind includes whether each side is a power of two:
/// so the pictures are drawn onto the window as the game's cameras draw, by a camera filling the window and by four
/// small views, one for each pairing of power-of-two and other sides. The full-window camera also makes the
/// window-sized targets, which the device keeps for the game's first frame. The window's first frame clears all of
/// it; the objects stand in the empty scene before the launcher's, which replaces it, and nothing of them is kept.
/// A small UI template is made twice too, whose values compile the readers that the game's templates (its message
/// box) use: the second setting of a property is the one that builds its fast setter.
/// </summary>
internal static class GameWarmUp
{
    /// <summary>
    /// The small views' sizes in pixels. Halving keeps each side's kind (96, 48, 24, 12, 6, 3 and 54, 27, 13, 6, 3),
    /// so the smaller targets of a blur or bloom chain are of their view's kind too.
    /// </summary>
    internal static readonly (int Width, int Height)[] Views = [(64, 64), (64, 54), (96, 64), (96, 54)];

    // The kinds of value a UI template sets: a canvas's numbers, vectors, colours, sizes, flags and click events.
    private const string Panel = """
        { "name": "WarmUpPanel", "components": [
            { "type": "Zemba.Engine.Canvas, Engine", "values": { "SortOrder": 1, "ReferenceWidth": 1280, "ReferenceHeight": 720 } },
            { "type": "Zemba.Engine.UIRect, Engine", "values": { "AnchorMin": { "x": 0, "y": 0 }, "AnchorMax": { "x": 1, "y": 1 },
              "Pivot": { "x": 0.5, "y": 0.5 }, "Position": { "x": 0, "y": 0 }, "Size": { "x": 1, "y": 1 } } },
            { "type": "Zemba.Engine.UIImage, Engine", "values": { "Color": { "R": 1, "G": 2, "B": 3, "A": 4 }, "RaycastTarget": true } },
            { "type": "Zemba.Engine.UIButton, Engine", "values": { "OnClick": [] } } ],
          "children": [ { "name": "Label", "components": [
            { "type": "Zemba.Engine.UIRect, Engine", "values": { "AnchorMin": { "x": 0, "y": 0 }, "Size": { "x": 1, "y": 1 } } },
            { "type": "Zemba.Engine.UIText, Engine", "values": { "FontSize": 10, "RaycastTarget": false, "Color": { "R": 1, "G": 2, "B": 3, "A": 4 } } } ] } ] }
        """;

    /// <param name="render">Runs the render pipeline once with the window's device, at the display's size.</param>
    public static void Run(Action render)
    {
        var objects = new List<SceneObject>();
        var shadows = PerObjectShadowManager.Enable;
        try
        {
            PerObjectShadowManager.Enable = true;
            // The effects fetch their materials through the game's resource manager, which no game has registered yet.
            GlobalBridge.ResManager = new PackageResourceManager();
            var panel = ObjectTemplate.FromJson("WarmUpPanel", Panel);
            objects.Add(panel.Instantiate());
            objects.Add(panel.Instantiate());
            BuildScene(objects);
            var window = Camera(objects, "WarmUpWindowCamera", new Rect(0, 0, 1, 1));
            var views = Views.Select(size => Camera(objects, "WarmUpView", ViewRect(size))).ToArray();
            foreach (var view in views)
                view.Owner.AddComponent<CommonRender_KinoBloom>();
            render();
            // The window's camera has made its targets; the effects are drawn by the views alone.
            window.Enabled = false;
            foreach (var view in views)
                view.Owner.GetComponent<CommonRender_KinoBloom>()!.Enabled = false;
            var effects = views.Select(AddEffects).ToArray();
            for (var i = 0; i < effects[0].Length; i++)
            {
                foreach (var effect in effects.SelectMany(e => e))
                    effect.Enabled = false;
                foreach (var view in effects)
                    view[i].Enabled = true;
                render();
            }
            // The hand-over's sweep for unused assets walks these objects' kinds of fields as it walks the game's.
            _ = UnusedAssetSweep.FindUsed(out _);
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
        }
    }

    /// <summary>A view of exactly these pixels in the bottom-left corner of the window (of the display's size).</summary>
    internal static Rect ViewRect((int Width, int Height) size) =>
        // Half a pixel over, so that the pixel rectangle's rounding down lands on the size.
        new(0, 0, (size.Width + 0.5f) / Display.Width, (size.Height + 0.5f) / Display.Height);

    // A shadow caster on the ground, a lit and an unlit object and a see-through one, as game scenes hold.
    private static void BuildScene(List<SceneObject> objects)
    {
        var light = Add(objects, "WarmUpLight").AddComponent<Light>();
        light.Owner.Transform.EulerAngles = new Vector3(50, -30, 0);
        Mesh(objects, "WarmUpGround", Primitives.CreatePlane(6), Vector3.Zero, Shader.LitCaster);
        var caster = Mesh(objects, "WarmUpCaster", Primitives.CreateCube(), new Vector3(0, 0.8f, 0), Shader.LitCaster);
        caster.Tag = RenderPipeline.Asset.DefaultRenderer.Features.OfType<PerObjectShadowPrepareFeature>().FirstOrDefault()?.perObjectShadowSetting.tag
            ?? "PerObjectShadow";
        Mesh(objects, "WarmUpLit", Primitives.CreateCube(0.5f), new Vector3(1, 0.5f, 0), Shader.Lit);
        Mesh(objects, "WarmUpUnlit", Primitives.CreateQuad(), new Vector3(-1, 0.5f, 0), Shader.Unlit);
        Mesh(objects, "WarmUpSeeThrough", Primitives.CreateQuad(), new Vector3(-1, 0.5f, -0.5f), Shader.UnlitTransparent);
    }

    private static Camera Camera(List<SceneObject> objects, string name, Rect rect)
    {
        var camera = Add(objects, name).AddComponent<Camera>();
        camera.Owner.Transform.Position = new Vector3(0, 3, -4);
        camera.Owner.Transform.LookAt(Vector3.Zero);
        camera.FarClipPlane = 20;
        camera.Rect = rect;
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

    private static SceneObject Mesh(List<SceneObject> objects, string name, Mesh mesh, Vector3 position, Shader shader)
    {
        var owner = Add(objects, name);
        owner.Transform.Position = position;
        owner.AddComponent<MeshFilter>().SharedMesh = mesh;
        owner.AddComponent<MeshRenderer>().SharedMaterial = new Material(shader, name);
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
