namespace Zemba.Engine;

/// <summary>Simple meshes for tests, samples and placeholders. Front faces wind clockwise seen from outside.</summary>
public static class Primitives
{
    /// <summary>A cube of side <paramref name="size"/> centred on the origin, four vertices a face.</summary>
    public static Mesh CreateCube(float size = 1f, string name = "Cube")
    {
        var half = size / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        Vector3[] faces = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        foreach (var normal in faces)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.Right : Vector3.Up;
            var v = Vector3.Cross(normal, u);
            AddQuad(vertices, normals, uv, indices, normal * half, u * half, v * half, normal);
        }
        return Build(name, vertices, normals, uv, indices);
    }

    /// <summary>A flat square of side <paramref name="size"/> in the xz plane, facing up.</summary>
    public static Mesh CreatePlane(float size = 10f, string name = "Plane")
    {
        var half = size / 2f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        AddQuad(vertices, normals, uv, indices, Vector3.Zero, Vector3.Right * half, Vector3.Forward * half, Vector3.Up);
        return Build(name, vertices, normals, uv, indices);
    }

    /// <summary>A square of side 1 in the xy plane facing -z, toward a camera that looks down +z.</summary>
    public static Mesh CreateQuad(string name = "Quad")
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        AddQuad(vertices, normals, uv, indices, Vector3.Zero, Vector3.Right * 0.5f, Vector3.Up * 0.5f, Vector3.Back);
        return Build(name, vertices, normals, uv, indices);
    }

    private static void AddQuad(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> indices,
        Vector3 center, Vector3 u, Vector3 v, Vector3 normal)
    {
        var first = vertices.Count;
        vertices.AddRange([center - u - v, center + u - v, center + u + v, center - u + v]);
        normals.AddRange([normal, normal, normal, normal]);
        uv.AddRange([new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1)]);
        // Pick the winding whose face normal points outward.
        var a = vertices[first];
        var b = vertices[first + 1];
        var c = vertices[first + 2];
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0)
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        else
            indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<int> indices)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
        };
        mesh.SetTriangles(indices.ToArray(), 0);
        return mesh;
    }
}
