namespace Zemba.Engine;

/// <summary>Named shader inputs of each kind; materials, property blocks and the globals each hold one.</summary>
public sealed class ShaderProperties
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4[]> _matrixArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> _vectorArrays = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count + _vectors.Count + _matrices.Count + _textures.Count + _matrixArrays.Count + _vectorArrays.Count == 0;

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Matrix4x4> Matrices => _matrices;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
    public IReadOnlyDictionary<string, Matrix4x4[]> MatrixArrays => _matrixArrays;
    public IReadOnlyDictionary<string, Vector4[]> VectorArrays => _vectorArrays;

    // The same values walked without allocating, for the device, which reads them in every draw.
    public Dictionary<string, float>.Enumerator EnumerateFloats() => _floats.GetEnumerator();
    public Dictionary<string, Vector4>.Enumerator EnumerateVectors() => _vectors.GetEnumerator();
    public Dictionary<string, Matrix4x4>.Enumerator EnumerateMatrices() => _matrices.GetEnumerator();
    public Dictionary<string, Texture?>.Enumerator EnumerateTextures() => _textures.GetEnumerator();
    public Dictionary<string, Matrix4x4[]>.Enumerator EnumerateMatrixArrays() => _matrixArrays.GetEnumerator();
    public Dictionary<string, Vector4[]>.Enumerator EnumerateVectorArrays() => _vectorArrays.GetEnumerator();

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    // Arrays are copied: callers refill their own arrays every frame.
    public void SetMatrixArray(string name, Matrix4x4[] values) => _matrixArrays[name] = values.ToArray();
    public void SetVectorArray(string name, Vector4[] values) => _vectorArrays[name] = values.ToArray();

    // For arrays that nobody else holds, such as a recorded command's own copy: kept without copying again.
    internal void SetOwnedMatrixArray(string name, Matrix4x4[] values) => _matrixArrays[name] = values;
    internal void SetOwnedVectorArray(string name, Vector4[] values) => _vectorArrays[name] = values;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var value) ? value : Matrix4x4.Identity;
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name) is { IsDestroyed: false } texture ? texture : null;
    public Matrix4x4[]? GetMatrixArray(string name) => _matrixArrays.GetValueOrDefault(name);
    public Vector4[]? GetVectorArray(string name) => _vectorArrays.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasMatrix(string name) => _matrices.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void CopyFrom(ShaderProperties other)
    {
        foreach (var (key, value) in other._floats) _floats[key] = value;
        foreach (var (key, value) in other._vectors) _vectors[key] = value;
        foreach (var (key, value) in other._matrices) _matrices[key] = value;
        foreach (var (key, value) in other._textures) _textures[key] = value;
        foreach (var (key, value) in other._matrixArrays) _matrixArrays[key] = value.ToArray();
        foreach (var (key, value) in other._vectorArrays) _vectorArrays[key] = value.ToArray();
    }

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _matrices.Clear();
        _textures.Clear();
        _matrixArrays.Clear();
        _vectorArrays.Clear();
    }
}
