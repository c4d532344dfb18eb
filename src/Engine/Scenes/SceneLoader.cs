namespace Zemba.Engine;

/// <summary>
/// Loads scenes by name: the built-in scenes registered in code, then the scenes of the loaded bundles. A load
/// replaces every loaded scene; only objects kept with <see cref="World.Keep"/> survive it.
/// </summary>
public static class SceneLoader
{
    private static readonly Dictionary<string, Action<Scene>> _builtIn = new(StringComparer.Ordinal);

    static SceneLoader() => EngineRuntime.RegisterResetHook(_builtIn.Clear);

    /// <summary>
    /// Registers a built-in scene; <paramref name="build"/> creates its objects when the scene loads (they join
    /// the new scene). Registering a name again replaces the builder.
    /// </summary>
    public static void Register(string sceneName, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(build);
        _builtIn[sceneName] = build;
    }

    public static bool IsBuiltIn(string sceneName) => _builtIn.ContainsKey(sceneName);

    /// <summary>True when a built-in scene or a scene of a loaded bundle has that name.</summary>
    public static bool Exists(string sceneName) => IsBuiltIn(sceneName) || Bundle.FindScene(sceneName) is not null;

    /// <summary>
    /// Loads the scene at once, replacing every loaded scene: the old scenes' objects are torn down before the new
    /// ones wake. Null, with an error, when no scene has that name or its bundle copy is malformed.
    /// </summary>
    public static Scene? Load(string sceneName)
    {
        var build = FindBuilder(sceneName);
        return build is null ? null : Activate(sceneName, build);
    }

    /// <summary>
    /// Starts loading the scene; it is ready (progress 0.9) from the next frame on and replaces the loaded scenes
    /// as soon as its activation is allowed. Null, with an error, when the load cannot be started.
    /// </summary>
    public static SceneLoad? LoadAsync(string sceneName)
    {
        var build = FindBuilder(sceneName);
        return build is null ? null : new SceneLoad(sceneName, build);
    }

    private static Action<Scene>? FindBuilder(string sceneName)
    {
        if (_builtIn.TryGetValue(sceneName, out var build))
            return build;
        var bundle = Bundle.FindScene(sceneName);
        if (bundle is null)
        {
            EngineConsole.LogError($"Scene '{sceneName}' is neither built in nor in a loaded bundle.");
            return null;
        }
        SceneDocument document;
        try
        {
            document = bundle.ReadScene(sceneName);
        }
        catch (InvalidDataException e)
        {
            EngineConsole.LogError($"Scene '{sceneName}' of bundle '{bundle.Name}' is malformed: {e.Message}");
            return null;
        }
        return _ =>
        {
            foreach (var root in document.Roots!)
                TemplateBuilder.Build(sceneName, root, null, bundle);
        };
    }

    internal static Scene Activate(string sceneName, Action<Scene> build)
    {
        var previous = World.LoadedScenes.ToArray();
        var scene = World.CreateScene(sceneName);
        World.SetActiveScene(scene);
        foreach (var old in previous)
            World.UnloadScene(old);
        World.FlushDestroyed();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
        return scene;
    }
}
