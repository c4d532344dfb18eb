namespace Zemba.Engine;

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
