namespace Zemba.Engine;

/// <summary>What the pipeline knows about the camera being rendered; one instance, refilled per camera.</summary>
public sealed class RenderingData
{
    private readonly List<Renderer> _visibleRenderers = [];

    internal RenderingData(ForwardRenderer renderer) => Renderer = renderer;

    public Camera Camera { get; internal set; } = null!;

    public ForwardRenderer Renderer { get; }

    /// <summary>Size and format of the camera's colour target.</summary>
    public RenderTextureDescriptor CameraTargetDescriptor { get; internal set; }

    public Matrix4x4 ViewMatrix { get; internal set; }

    public Matrix4x4 ProjectionMatrix { get; internal set; }

    public bool IsBaseCamera { get; internal set; }

    public bool IsSceneViewCamera => Camera.CameraType == CameraType.SceneView;

    public bool IsPreviewCamera => Camera.CameraType == CameraType.Preview;

    /// <summary>The first active directional light, or none.</summary>
    public Light? MainLight { get; internal set; }

    /// <summary>Renderers that passed the camera's layer mask and frustum this frame.</summary>
    public IReadOnlyList<Renderer> VisibleRenderers => _visibleRenderers;

    internal List<Renderer> VisibleRendererList => _visibleRenderers;

    /// <summary>The world bounds of each visible renderer, by the same index, as culling found them.</summary>
    internal List<Bounds> VisibleBoundsList { get; } = [];
}
