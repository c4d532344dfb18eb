using System.Reflection;

namespace Zemba.Engine;

/// <summary>One debug line in world space.</summary>
public readonly record struct GizmoLine(Vector3 From, Vector3 To, Color Color);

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

/// <summary>On-screen debug labels, for use inside a component's OnGUI.</summary>
public static class DebugGUI
{
    /// <summary>A label on the next line; ignored outside the debug callbacks.</summary>
    public static void Label(string text) => DebugOverlay.Current?.AddLabel(text ?? "");
}

/// <summary>
/// Debug lines in the world, for use inside a component's OnDrawGizmos. Shapes are drawn as lines, solid ones
/// too, through <see cref="matrix"/> in <see cref="color"/>; both are reset to white and identity for each component.
/// </summary>
public static class Gizmos
{
    private const int CircleSegments = 24;

    public static Color color = Color.White;

    public static Matrix4x4 matrix = Matrix4x4.Identity;

    public static void DrawLine(Vector3 from, Vector3 to) =>
        DebugOverlay.Current?.AddLine(new GizmoLine(matrix.MultiplyPoint3x4(from), matrix.MultiplyPoint3x4(to), color));

    public static void DrawWireCube(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        for (var i = 0; i < 8; i++)
        {
            // Each edge once: from a corner to the neighbour one bit up.
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    DrawLine(corners[i], corners[i | bit]);
            }
        }
    }

    /// <summary>Three great circles.</summary>
    public static void DrawWireSphere(Vector3 center, float radius)
    {
        for (var i = 0; i < CircleSegments; i++)
        {
            var a = 2 * MathF.PI * i / CircleSegments;
            var b = 2 * MathF.PI * (i + 1) / CircleSegments;
            var (ca, sa, cb, sb) = (MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Cos(b) * radius, MathF.Sin(b) * radius);
            DrawLine(center + new Vector3(ca, sa, 0), center + new Vector3(cb, sb, 0));
            DrawLine(center + new Vector3(0, ca, sa), center + new Vector3(0, cb, sb));
            DrawLine(center + new Vector3(ca, 0, sa), center + new Vector3(cb, 0, sb));
        }
    }

    /// <summary>Drawn as its wire sphere: the overlay draws lines only.</summary>
    public static void DrawSphere(Vector3 center, float radius) => DrawWireSphere(center, radius);

    /// <summary>The edges of every triangle of the mesh; a mesh the device alone holds still draws.</summary>
    public static void DrawMesh(Mesh mesh)
    {
        if (mesh is null || mesh.IsDestroyed)
            return;
        var vertices = mesh.VertexData;
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            var indices = mesh.GetSubMeshIndices(subMesh);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                DrawLine(vertices[indices[i]], vertices[indices[i + 1]]);
                DrawLine(vertices[indices[i + 1]], vertices[indices[i + 2]]);
                DrawLine(vertices[indices[i + 2]], vertices[indices[i]]);
            }
        }
    }

    public static void DrawWireMesh(Mesh mesh) => DrawMesh(mesh);
}

/// <summary>Runs the debug callbacks of the components that have them, once a frame, into one reused list.</summary>
internal static class DebugOverlay
{
    private static readonly Dictionary<Type, bool> _drawsDebug = [];
    private static readonly DebugDrawList _list = new();

    static DebugOverlay() => EngineRuntime.RegisterResetHook(() => Current = null);

    /// <summary>The list being filled, only while the callbacks run.</summary>
    public static DebugDrawList? Current { get; private set; }

    public static DebugDrawList Collect(Camera? camera)
    {
        _list.Reset(camera);
        Current = _list;
        try
        {
            // By index: a callback may add components.
            var components = World.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!DrawsDebug(component.GetType()))
                    continue;
                Gizmos.color = Color.White;
                Gizmos.matrix = Matrix4x4.Identity;
                component.RunDebugDraw();
            }
        }
        finally
        {
            Current = null;
            Gizmos.color = Color.White;
            Gizmos.matrix = Matrix4x4.Identity;
        }
        return _list;
    }

    private static bool DrawsDebug(Type type)
    {
        if (!_drawsDebug.TryGetValue(type, out var draws))
        {
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic;
            draws = type.GetMethod("OnGUI", Flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)
                || type.GetMethod("OnDrawGizmos", Flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            _drawsDebug[type] = draws;
        }
        return draws;
    }
}
