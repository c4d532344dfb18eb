using System.Collections;
using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The game's windows onto the screen effects, each a small view over the garden's sky: in the top-left corner
/// a bright white quad that blooms beside a grey one below the bloom threshold, with a vignette on that camera;
/// down the right side the same little still life three times, blurred, with depth of field (the near cube
/// sharp, the far ones soft) and outlined. It also registers the game's bundle and resource managers with the
/// bridge, which the message box and the effects fetch their template and materials through.
/// </summary>
public sealed class EffectsDemo : Component
{
    /// <summary>Where the bloom view shows, as fractions of the screen from its bottom-left: the top-left corner.</summary>
    public static readonly Rect BloomView = new(0.0125f, 0.68f, 0.2f, 0.3f);

    /// <summary>Where the effect view shows: the top-right corner.</summary>
    public static readonly Rect EffectView = new(0.7875f, 0.68f, 0.2f, 0.3f);

    // How many frames the effect views wait, each after the one before.
    private const int ViewFramesApart = 3;

    private GameBundles? _bundles;
    private GameResources? _resources;

    /// <summary>The canvas the views' captions go on; set before the component starts.</summary>
    public SceneObject? Captions { get; set; }

    protected override void OnWake()
    {
        // The first-scene bundle is still loaded while the scene wakes: keep the template before the launcher unloads it.
        _bundles = new GameBundles(UICommon.MessageBoxTemplateName);
        _resources = new GameResources();
        GlobalBridge.BundleManager = _bundles;
        GlobalBridge.ResManager = _resources;
        UseRenderFeature();
    }

    protected override void OnStart()
    {
        if (Light.FindActive().Length == 0)
            new SceneObject("DemoLight", Owner).AddComponent<Light>().Owner.Transform.Rotation = Quaternion.Euler(40, -30, 0);
        StartRoutine(BuildViews());
    }

    // A few frames apart, after the frame that unloads the launcher's assets: the game's first frames have their
    // garden, its shadows, the news and its box, and a view's first picture costs more than its next ones.
    private IEnumerator BuildViews()
    {
        for (var frame = 0; frame < ViewFramesApart; frame++)
            yield return null;
        BuildBloomView();
        for (var frame = 0; frame < ViewFramesApart; frame++)
            yield return null;
        BuildEffectView();
    }

    // The renderer asset may list the feature already; a second copy would draw every pass twice.
    private static void UseRenderFeature()
    {
        var renderer = RenderPipeline.Asset.DefaultRenderer;
        if (renderer.Features.Any(f => f is Common_RenderFeature))
            return;
        renderer.Features.Add(new Common_RenderFeature { Name = "CommonRenderFeature" });
        renderer.SetDirty();
    }

    // Far from the origin, where the garden stands, so that no camera sees another's objects.
    private static readonly Vector3 BloomPlace = new(500, 0, 0);
    private static readonly Vector3 EffectPlace = new(-500, 0, 0);

    private void BuildBloomView()
    {
        var camera = ViewCamera("BloomCamera", BloomView, BloomPlace + new Vector3(0, 0, -5), BloomPlace, new Color(0.05f, 0.06f, 0.1f, 1));
        camera.Owner.SetActive(false);
        camera.Owner.AddComponent<CommonRender_KinoBloom>().setting._intensity = 2.5f;
        var vignette = camera.Owner.AddComponent<Common_ScreenVol>();
        if (GlobalBridge.ResManager_GetAsset("mat_screenVignette.mat", typeof(Material)) is Material material)
            vignette.SetMaterial(material);
        camera.Owner.SetActive(true);
        Caption("BloomCaption", BloomView, "Bloom and vignette");

        Quad("BrightQuad", BloomPlace + new Vector3(-1.1f, -0.4f, 0), Color.White);
        Quad("GreyQuad", BloomPlace + new Vector3(1.1f, -0.4f, 0), new Color(0.35f, 0.35f, 0.35f, 1));
        Cube("BloomCube", BloomPlace + new Vector3(0, -2f, 0.5f), 0.8f, new Color(0.9f, 0.45f, 0.2f, 1)).Transform.Rotation = Quaternion.Euler(20, 35, 0);
    }

    private void BuildEffectView()
    {
        // A near cube, one in the middle distance and a far one, over a pale backdrop.
        var near = Cube("NearCube", EffectPlace + new Vector3(-0.9f, -0.3f, 0), 1.2f, new Color(0.95f, 0.55f, 0.15f, 1));
        near.Transform.Rotation = Quaternion.Euler(15, 30, 0);
        Cube("MiddleCube", EffectPlace + new Vector3(1.2f, 0.4f, 4), 1.4f, new Color(0.15f, 0.6f, 0.55f, 1)).Transform.Rotation = Quaternion.Euler(10, -20, 0);
        Cube("FarCube", EffectPlace + new Vector3(-1.5f, 1.6f, 12), 2.2f, new Color(0.5f, 0.3f, 0.75f, 1)).Transform.Rotation = Quaternion.Euler(25, 45, 0);

        var camera = ViewCamera("EffectCamera", EffectView, EffectPlace + new Vector3(0, 0.4f, -3.5f), EffectPlace + new Vector3(0, 0.4f, 4),
            new Color(0.78f, 0.84f, 0.9f, 1));
        camera.Owner.SetActive(false);
        var blur = camera.Owner.AddComponent<Common_BlurScreen>();
        blur.blurRadius = 1.5f;
        var depthOfField = camera.Owner.AddComponent<Common_DepthOfField>();
        depthOfField.focusTransform = near.Transform;
        depthOfField.blurSize = 0.15f;
        depthOfField.aperture = 1.5f;
        var outline = camera.Owner.AddComponent<Common_ScreenOutline>();
        if (GlobalBridge.ResManager_GetAsset("mat_screenOutline.mat", typeof(Material)) is Material material)
            outline.SetMaterial(material);
        // The cycle shows blur first: the others wait switched off, so the first picture draws no effect it drops.
        depthOfField.Enabled = false;
        outline.Enabled = false;
        var cycle = camera.Owner.AddComponent<EffectCycle>();
        cycle.Caption = Caption("EffectCaption", EffectView, "");
        cycle.Effects = [(blur, "Blur"), (depthOfField, "Depth of field"), (outline, "Outline")];
        camera.Owner.SetActive(true);
    }

    private Camera ViewCamera(string name, Rect view, Vector3 position, Vector3 target, Color background)
    {
        var camera = new SceneObject(name, Owner).AddComponent<Camera>();
        camera.Owner.Transform.Position = position;
        camera.Owner.Transform.LookAt(target);
        camera.Rect = view;
        // Over the garden's full-screen camera.
        camera.Depth = 1;
        camera.FarClipPlane = 50;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>A caption inside the view's bottom edge, on a dark band that keeps it readable over any picture.</summary>
    private UIText? Caption(string name, Rect view, string text)
    {
        if (Captions is null)
            return null;
        var band = UIElements.CreateImage(name + "Band", Captions);
        band.Color = new UIColor(0, 0, 0, 150);
        band.RaycastTarget = false;
        var rect = band.Owner.GetComponent<UIRect>()!;
        rect.AnchorMin = new Vector2(view.X, view.Y);
        rect.AnchorMax = new Vector2(view.X + view.Width, view.Y);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Size = new Vector2(0, 28);
        var label = UIElements.CreateText(name, band.Owner, text, 20);
        label.Color = UIColor.White;
        label.RaycastTarget = false;
        label.Owner.GetComponent<UIRect>()!.Stretch();
        return label;
    }

    private void Quad(string name, Vector3 position, Color color)
    {
        var quad = new SceneObject(name, Owner);
        quad.Transform.Position = position;
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad(name);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit, name) { Color = color };
    }

    private SceneObject Cube(string name, Vector3 position, float size, Color color)
    {
        var cube = new SceneObject(name, Owner);
        cube.Transform.Position = position;
        cube.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube(size, name);
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        return cube;
    }

    /// <summary>The game's bundle manager: the assets it took from the loaded bundles, kept once taken.</summary>
    private sealed class GameBundles : IBundleManager
    {
        private readonly Dictionary<(string, Type), EngineObject> _taken = [];

        public GameBundles(params string[] keep)
        {
            foreach (var name in keep)
                GetAsset(name, typeof(ObjectTemplate));
        }

        public EngineObject? GetAsset(string name, Type type) => GetAsset(name, type, false);

        public EngineObject? GetAsset(string name, Type type, bool doSmobe)
        {
            if (_taken.TryGetValue((name, type), out var kept) && !kept.IsDestroyed)
                return kept;
            var asset = Bundle.Loaded.LastOrDefault(b => b.Contains(name))?.LoadAsset(name, type);
            if (asset is not null)
                _taken[(name, type)] = asset;
            return asset;
        }

        public Bundle? GetBundle(string bundle, bool doSmobe) => Bundle.Loaded.FirstOrDefault(b => b.Name == bundle);

        public void UnloadBundle(string bundle) => GetBundle(bundle, false)?.Unload(false);

        public void Clear(bool unloadBundles)
        {
            _taken.Clear();
            if (unloadBundles)
                Bundle.UnloadAll(false);
        }
    }

    /// <summary>The game's resource manager: the package's resources.</summary>
    private sealed class GameResources : IResManager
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
