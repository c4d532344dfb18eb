namespace Zemba.Engine;

/// <summary>
/// A scene loading in the background. Its progress stops at 0.9 while <see cref="AllowSceneActivation"/> is
/// false; once allowed, the scene replaces every loaded scene in the next frame and the load is done.
/// </summary>
public sealed class SceneLoad : EngineOperation
{
    public const float ReadyProgress = 0.9f;

    private readonly Action<Scene> _build;
    private bool _ready;

    internal SceneLoad(string sceneName, Action<Scene> build)
    {
        SceneName = sceneName;
        _build = build;
    }

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The new scene, once done.</summary>
    public Scene? Scene { get; private set; }

    internal override void Step()
    {
        if (!_ready)
        {
            _ready = true;
            Progress = ReadyProgress;
        }
        if (!AllowSceneActivation)
            return;
        Scene = SceneLoader.Activate(SceneName, _build);
        Finish();
    }
}
