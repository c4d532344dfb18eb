namespace Zemba.Engine;

/// <summary>
/// Triangles with positions, normals and texture coordinates, split into sub-meshes of indices.
/// Devices upload it on first draw and again whenever <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private readonly List<int[]> _subMeshes = [];

    public Mesh(string name = "Mesh") : base(name)
    {
    }

    /// <summary>False once uploaded with no readable copy kept; the data then stays with the device only.</summary>
    public bool IsReadable { get; private set; } = true;

    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount => _subMeshes.Count;

    public Vector3[] Vertices
    {
        get => Readable(_vertices).ToArray();
        set
        {
            Writable();
            _vertices = value.ToArray();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => Readable(_normals).ToArray();
        set
        {
            Writable();
            _normals = value.ToArray();
            Changed();
        }
    }

    public Vector2[] Uv
    {
        get => Readable(_uv).ToArray();
        set
        {
            Writable();
            _uv = value.ToArray();
            Changed();
        }
    }

    /// <summary>The indices of all sub-meshes in one list, as a mesh of one sub-mesh.</summary>
    public int[] Triangles
    {
        get => Readable(_subMeshes.SelectMany(s => s).ToArray());
        set => SetTriangles(value, 0, true);
    }

    // Devices read the data directly, also after the readable copy was given up.
    public ReadOnlySpan<Vector3> VertexData => _vertices;
    public ReadOnlySpan<Vector3> NormalData => _normals;
    public ReadOnlySpan<Vector2> UvData => _uv;
    public ReadOnlySpan<int> GetSubMeshIndices(int subMesh) => _subMeshes[subMesh];

    public int[] GetTriangles(int subMesh) => Readable(SubMesh(subMesh)).ToArray();

    public void SetTriangles(int[] indices, int subMesh, bool calculateBounds = true)
    {
        Writable();
        ArgumentNullException.ThrowIfNull(indices);
        if (subMesh < 0 || subMesh > _subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"mesh '{Name}' has {_subMeshes.Count} sub-meshes");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {indices.Length} indices do not make whole triangles", nameof(indices));
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException($"mesh '{Name}': index {index} is past its {_vertices.Length} vertices", nameof(indices));
        }
        if (subMesh == _subMeshes.Count)
            _subMeshes.Add(indices.ToArray());
        else
            _subMeshes[subMesh] = indices.ToArray();
        if (calculateBounds)
            RecalculateBounds();
        Changed();
    }

    /// <summary>Sets how many sub-meshes there are; new ones start empty.</summary>
    public void SetSubMeshCount(int count)
    {
        Writable();
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (_subMeshes.Count > count)
            _subMeshes.RemoveAt(_subMeshes.Count - 1);
        while (_subMeshes.Count < count)
            _subMeshes.Add([]);
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var vertex in _vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Flat normals are not averaged: each vertex gets the sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        Writable();
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = _vertices[indices[i]];
                var b = _vertices[indices[i + 1]];
                var c = _vertices[indices[i + 2]];
                // Clockwise triangles face the viewer in a left-handed world.
                var normal = Vector3.Cross(b - a, c - a);
                normals[indices[i]] += normal;
                normals[indices[i + 1]] += normal;
                normals[indices[i + 2]] += normal;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].Normalized;
        _normals = normals;
        Changed();
    }

    /// <summary>Hands the data to the device; with <paramref name="markNoLongerReadable"/> the readable copy is given up.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        Changed();
        if (markNoLongerReadable)
            IsReadable = false;
    }

    private int[] SubMesh(int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"mesh '{Name}' has {_subMeshes.Count} sub-meshes");
        return _subMeshes[subMesh];
    }

    private T Readable<T>(T data) => IsReadable ? data : throw new InvalidOperationException($"Mesh '{Name}' is not readable.");

    private void Writable()
    {
        if (!IsReadable)
            throw new InvalidOperationException($"Mesh '{Name}' is not readable and cannot be changed.");
    }

    private void Changed() => Version++;
}
