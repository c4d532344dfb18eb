namespace Zemba.Engine;

/// <summary>
/// Every live object, component and routine of the process, the active scene and the roots kept across
/// scene loads. Only the main thread touches it.
/// </summary>
public static class World
{
    private static readonly List<SceneObject> _objects = [];
    private static readonly List<Component> _components = [];
    private static readonly List<Routine> _routines = [];
    private static readonly List<EngineObject> _destroyQueue = [];
    private static readonly List<Scene> _scenes = [];
    private static Scene _activeScene = NewScene("Untitled");

    internal static IReadOnlyList<SceneObject> Objects => _objects;
    internal static IReadOnlyList<Component> Components => _components;
    internal static IReadOnlyList<Routine> Routines => _routines;

    /// <summary>The scene new root objects join.</summary>
    public static Scene ActiveScene => _activeScene;

    public static IReadOnlyList<Scene> LoadedScenes => _scenes;

    public static Scene CreateScene(string name) => NewScene(name);

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        _activeScene = scene;
    }

    /// <summary>Destroys every root of the scene (kept roots belong to no scene and stay).</summary>
    public static void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            EngineObject.Destroy(root);
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (_activeScene == scene)
            _activeScene = _scenes.Count > 0 ? _scenes[^1] : NewScene("Untitled");
    }

    /// <summary>Keeps the root of <paramref name="sceneObject"/> alive across scene loads.</summary>
    public static void Keep(SceneObject sceneObject)
    {
        var root = sceneObject;
        while (root.Parent is not null)
            root = root.Parent;
        root.SetScene(null);
    }

    public static bool IsKept(SceneObject sceneObject)
    {
        var root = sceneObject;
        while (root.Parent is not null)
            root = root.Parent;
        return root.Scene is null;
    }

    private static Scene NewScene(string name)
    {
        var scene = new Scene(name);
        _scenes.Add(scene);
        return scene;
    }

    internal static void Add(SceneObject sceneObject) => _objects.Add(sceneObject);
    internal static void Add(Component component) => _components.Add(component);
    internal static void Add(Routine routine) => _routines.Add(routine);

    internal static void QueueDestroy(EngineObject value) => _destroyQueue.Add(value);

    internal static void FlushDestroyed()
    {
        // Tear-downs may destroy more objects; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            try
            {
                _destroyQueue[i].TearDown();
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, _destroyQueue[i]);
            }
        }
        _destroyQueue.Clear();
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _routines.RemoveAll(r => r.IsDone);
    }

    internal static void PruneRoutines() => _routines.RemoveAll(r => r.IsDone);

    internal static void Reset()
    {
        foreach (var routine in _routines)
            routine.Stop();
        _objects.Clear();
        _components.Clear();
        _routines.Clear();
        _destroyQueue.Clear();
        _scenes.Clear();
        _activeScene = NewScene("Untitled");
    }
}
