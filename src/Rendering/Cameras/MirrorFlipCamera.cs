using Zemba.Engine;

/// <summary>
/// Mirrors its camera's image left to right while the game's right-to-left display flag is on. The mirror is
/// applied again before every culling, so the projection keeps following the camera's settings.
/// </summary>
public sealed class MirrorFlipCamera : Component
{
    // Public, as scripts of the game read them by name.
    public static readonly Matrix4x4 _FLIPPED = Matrix4x4.Scale(new Vector3(-1, 1, 1));

    /// <summary>
    /// The identity. The unmirrored path does not multiply by it: it leaves the projection following the camera's
    /// settings rather than fixing their present value.
    /// </summary>
    public static readonly Matrix4x4 _NORMAL = Matrix4x4.Identity;

    /// <summary>This camera takes part in right-to-left mirroring.</summary>
    public bool flipHorizontal = true;

    private bool _lastPreCullFlipped;
    private Camera? _camera;

    // The bridge value first: only the game sets it, and it is off for most players.
    private bool _realFlip => GlobalBridge.Lua_ArabDisplay && flipHorizontal;

    protected override void OnWake() => _camera = GetComponent<Camera>() ?? Owner.AddComponent<Camera>();

    protected override void OnEnabled()
    {
        if (_camera is null)
            return;
        _camera.BeforeCulling += OnBeforeCulling;
        _camera.BeforeRendering += OnBeforeRendering;
        _camera.AfterRendering += OnAfterRendering;
    }

    protected override void OnDisabled()
    {
        if (_camera is null)
            return;
        _camera.BeforeCulling -= OnBeforeCulling;
        _camera.BeforeRendering -= OnBeforeRendering;
        _camera.AfterRendering -= OnAfterRendering;
        // Otherwise the camera would stay mirrored with nothing left to undo it.
        if (_lastPreCullFlipped)
        {
            SetFlip(_camera, false);
            _lastPreCullFlipped = false;
        }
    }

    private void OnBeforeCulling(Camera camera)
    {
        if (_realFlip)
        {
            SetFlip(camera, true);
            _lastPreCullFlipped = true;
        }
        else if (_lastPreCullFlipped)
        {
            SetFlip(camera, false);
            _lastPreCullFlipped = false;
        }
    }

    // A mirrored projection reverses every triangle's winding; inverted culling keeps the right faces visible.
    private void OnBeforeRendering(Camera camera) => RenderPipeline.InvertCulling = _realFlip;

    private void OnAfterRendering(Camera camera) => RenderPipeline.InvertCulling = false;

    /// <summary>
    /// Puts the view back on the transform and the projection back on the camera's settings, then, to mirror,
    /// multiplies the projection by a scale of -1 in x on the right: view-space x is negated before projecting.
    /// </summary>
    private static void SetFlip(Camera camera, bool flip)
    {
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Unmirrored, the projection is left following the settings rather than fixed at their present value.
        if (flip)
            camera.ProjectionMatrix = camera.ProjectionMatrix * _FLIPPED;
    }
}
