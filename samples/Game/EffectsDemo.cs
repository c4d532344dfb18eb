using Zemba.Engine;

namespace ZembaGame;

/// <summary>
/// The game's window into a small 3D scene with the render extensions at work: a bright white quad that blooms, a
/// grey one below the bloom threshold, a lit cube, a vignette on the camera, and a message box that counts down
/// a minute. It also registers the game's bundle and resource managers with the bridge, which the message box
/// and the effects fetch their template and materials through.
/// </summary>
public sealed class EffectsDemo : Component
{
    /// <summary>Where the scene shows, as fractions of the screen from its bottom-left: the top-left corner, over the sky.</summary>
    private static readonly Rect View = new(0.0125f, 0.68f, 0.2f, 0.3f);

    /// <summary>Long enough that a person sees the box count down, and it is still counting when the tests look.</summary>
    private const int CountDownSeconds = 300;

    private GameBundles? _bundles;
    private GameResources? _resources;

    /// <summary>The message box the demo opened, until it is closed.</summary>
    public MessageBox? Box { get; private set; }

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
        var camera = BuildScene();
        camera.Owner.SetActive(false);
        camera.Owner.AddComponent<CommonRender_KinoBloom>().setting._intensity = 2.5f;
        var vignette = camera.Owner.AddComponent<Common_ScreenVol>();
        if (GlobalBridge.ResManager_GetAsset("mat_screenVignette.mat", typeof(Material)) is Material material)
            vignette.SetMaterial(material);
        camera.Owner.SetActive(true);

        Box = UICommon.ShowMessageBox("Bloom and vignette", "The white quad glows; the grey one does not.", "OK", box => box.Close(), null, null, CountDownSeconds);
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

    // Far from the origin, where other scenes of the game stand, so that neither camera sees the other's objects.
    private static readonly Vector3 Place = new(500, 0, 0);

    private Camera BuildScene()
    {
        if (Light.FindActive().Length == 0)
            new SceneObject("DemoLight", Owner).AddComponent<Light>().Owner.Transform.Rotation = Quaternion.Euler(40, -30, 0);

        var camera = new SceneObject("DemoCamera", Owner).AddComponent<Camera>();
        camera.Owner.Transform.Position = Place + new Vector3(0, 0, -5);
        camera.Owner.Transform.LookAt(Place);
        camera.Rect = View;
        // Over any full-screen camera of the game.
        camera.Depth = 1;
        camera.FarClipPlane = 50;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.1f, 1);

        Quad("BrightQuad", Place + new Vector3(-1.1f, -0.4f, 0), Color.White);
        Quad("GreyQuad", Place + new Vector3(1.1f, -0.4f, 0), new Color(0.35f, 0.35f, 0.35f, 1));
        var cube = new SceneObject("Cube", Owner);
        cube.Transform.Position = Place + new Vector3(0, -2f, 0.5f);
        cube.Transform.Rotation = Quaternion.Euler(20, 35, 0);
        cube.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateCube(0.8f, "Cube");
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Cube") { Color = new Color(0.9f, 0.45f, 0.2f, 1) };
        return camera;
    }

    private void Quad(string name, Vector3 position, Color color)
    {
        var quad = new SceneObject(name, Owner);
        quad.Transform.Position = position;
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateQuad(name);
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Unlit, name) { Color = color };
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
