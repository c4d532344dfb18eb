namespace Zemba.Engine;

/// <summary>
/// A view into the scene. Its view matrix follows its transform and its projection follows its
/// settings unless set explicitly, until reset.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _customProjection;
    private Matrix4x4? _customWorldToCamera;
    private Rect? _stackPixelRect;

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Base cameras render in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>One bit per layer; a renderer is drawn when its object's layer bit is set.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0);

    /// <summary>The viewport in the target, 0 to 1 on each side.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public bool AllowMsaa { get; set; } = true;

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    public CameraType CameraType { get; set; } = CameraType.Game;

    /// <summary>The overlay cameras a base camera draws after itself, in order. The live list.</summary>
    public List<Camera> CameraStack { get; } = [];

    /// <summary>The camera being rendered, or none outside rendering.</summary>
    public static Camera? Current { get; internal set; }

    public event Action<Camera>? BeforeCulling;
    public event Action<Camera>? BeforeRendering;
    public event Action<Camera>? AfterRendering;

    /// <summary>The viewport in pixels: the base camera's while drawn in its stack.</summary>
    public Rect PixelRect
    {
        get
        {
            if (_stackPixelRect is { } stackRect)
                return stackRect;
            var (width, height) = TargetSize;
            var x0 = Math.Clamp(Rect.X, 0f, 1f) * width;
            var y0 = Math.Clamp(Rect.Y, 0f, 1f) * height;
            var x1 = Math.Clamp(Rect.XMax, 0f, 1f) * width;
            var y1 = Math.Clamp(Rect.YMax, 0f, 1f) * height;
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public int PixelWidth => Math.Max(1, (int)PixelRect.Width);
    public int PixelHeight => Math.Max(1, (int)PixelRect.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? ComputedProjection();
        set => _customProjection = value;
    }

    public void ResetProjectionMatrix() => _customProjection = null;

    /// <summary>World to view space; view space looks down -z.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _customWorldToCamera ?? ComputedWorldToCamera();
        set => _customWorldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _customWorldToCamera = null;

    public Matrix4x4 CameraToWorldMatrix => WorldToCameraMatrix.Inverse;

    public Matrix4x4 ViewProjectionMatrix => ProjectionMatrix * WorldToCameraMatrix;

    /// <summary>Turns the renderer's cull bits into whether a layer is drawn.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    private (int Width, int Height) TargetSize =>
        TargetTexture is { IsDestroyed: false } target ? (target.Width, target.Height) : (RenderPipeline.ScreenWidth, RenderPipeline.ScreenHeight);

    private Matrix4x4 ComputedProjection()
    {
        if (!Orthographic)
            return Matrix4x4.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        return Matrix4x4.Ortho(-halfWidth, halfWidth, -halfHeight, halfHeight, NearClipPlane, FarClipPlane);
    }

    private Matrix4x4 ComputedWorldToCamera()
    {
        var transform = Owner.Transform;
        var cameraToWorld = Matrix4x4.TRS(transform.Position, transform.Rotation, Vector3.One);
        // The world is left-handed and view space right-handed: flip z.
        return Matrix4x4.Scale(new Vector3(1, 1, -1)) * cameraToWorld.Inverse;
    }

    internal void UseStackRect(Rect? pixelRect) => _stackPixelRect = pixelRect;

    internal void RaiseBeforeCulling() => Raise(BeforeCulling);
    internal void RaiseBeforeRendering() => Raise(BeforeRendering);
    internal void RaiseAfterRendering() => Raise(AfterRendering);

    private void Raise(Action<Camera>? handlers)
    {
        if (handlers is null)
            return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e, this);
            }
        }
    }
}
