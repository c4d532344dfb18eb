namespace Zemba.Engine;

/// <summary>
/// What the components' debug callbacks drew in a frame: labels, one per line from the top left of the screen,
/// and lines in the world, seen through the first base camera that draws to the screen.
/// </summary>
public sealed class DebugDrawList
{
    private readonly List<string> _labels = [];
    private readonly List<GizmoLine> _lines = [];

    public IReadOnlyList<string> Labels => _labels;

    public IReadOnlyList<GizmoLine> Lines => _lines;

    /// <summary>The camera the lines are seen through; false when no camera draws to the screen.</summary>
    public bool HasCamera { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The camera's viewport on the screen, in pixels from the bottom left.</summary>
    public Rect PixelRect { get; private set; }

    public bool IsEmpty => _labels.Count == 0 && _lines.Count == 0;

    internal void AddLabel(string text) => _labels.Add(text);

    internal void AddLine(GizmoLine line) => _lines.Add(line);

    internal void Reset(Camera? camera)
    {
        _labels.Clear();
        _lines.Clear();
        HasCamera = camera is not null;
        ViewProjection = camera?.ViewProjectionMatrix ?? Matrix4x4.Identity;
        PixelRect = camera?.PixelRect ?? default;
    }
}
