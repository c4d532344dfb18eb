/*
 * Stores shader values by case-sensitive name, in one dictionary per kind, so the same name can
 * hold a float and a texture at once. Single values are simply overwritten. Arrays are copied in,
 * and those displaced go to a shelf keyed by name and length, from which later writes take them
 * back. Setting refills the held array in place where it can, while publishing swaps in a
 * different array each time; both share the same dictionaries and shelves.
 */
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

    /// <summary>
    /// Shelved arrays do not count, but a texture name set to null does, because its entry exists.
    /// </summary>
    public bool IsEmpty => _floats.Count + _vectors.Count + _matrices.Count + _textures.Count + _matrixArrays.Count + _vectorArrays.Count == 0;

    /// <summary>
    /// These are live views, not snapshots: later writes show through them.
    /// </summary>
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

    // Arrays are copied: callers refill their own arrays every frame. The copy goes into the array held when its
    // length fits, else into one this name held at that length before, so that a count that changes from camera to
    // camera allocates only the first time.
    public void SetMatrixArray(string name, Matrix4x4[] values) => CopyInto(_matrixArrays, _shelvedMatrixArrays, name, values);
    public void SetVectorArray(string name, Vector4[] values) => CopyInto(_vectorArrays, _shelvedVectorArrays, name, values);

    /// <summary>
    /// Spare arrays by name and length, at most one for each pair. An array is taken off the shelf
    /// before it becomes current, so a spare is not also the one being read under that name.
    /// </summary>
    private readonly Dictionary<(string, int), Matrix4x4[]> _shelvedMatrixArrays = [];
    private readonly Dictionary<(string, int), Vector4[]> _shelvedVectorArrays = [];

    /// <summary>
    /// With 4 values held and 8 coming in, the array of 4 is shelved and one of 8 is made; when 4
    /// come again, the 8 is shelved and the old 4 is refilled, with nothing allocated.
    /// </summary>
    private static void CopyInto<T>(Dictionary<string, T[]> arrays, Dictionary<(string, int), T[]> shelf, string name, T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (arrays.TryGetValue(name, out var held))
        {
            // The caller passed back the very array held here, so its values are already in place.
            if (ReferenceEquals(held, values))
                return;
            if (held.Length == values.Length)
            {
                // Overwrites in place, so anyone who kept this array from an earlier read sees the
                // new values.
                values.CopyTo(held, 0);
                return;
            }
            shelf[(name, held.Length)] = held;
        }
        // Remove both finds the spare and takes it off the shelf, since it is about to become
        // current.
        var next = shelf.Remove((name, values.Length), out var kept) ? kept : new T[values.Length];
        values.CopyTo(next, 0);
        arrays[name] = next;
    }

    // Arrays published every frame, by recorded commands: copied into the array this name held before the last
    // publication, when its length fits, so that each publication still hands out another array than the one
    // before it (as readers of a kept array expect) without allocating.
    internal void PublishMatrixArray(string name, Matrix4x4[] values) => Publish(_matrixArrays, _shelvedMatrixArrays, name, values);
    internal void PublishVectorArray(string name, Vector4[] values) => Publish(_vectorArrays, _shelvedVectorArrays, name, values);

    /// <summary>
    /// For a steady length, the first call makes array A, the second makes B and shelves A, the
    /// third refills A and shelves B, and so on in turn. A reader's array therefore keeps its
    /// values through the next publication and is overwritten by the one after.
    /// </summary>
    private static void Publish<T>(Dictionary<string, T[]> current, Dictionary<(string, int), T[]> shelf, string name, T[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // The spare must be taken before the current array is shelved below; in the other order an
        // equal length would hand back the current array and overwrite it under its readers.
        var next = shelf.Remove((name, values.Length), out var kept) ? kept : new T[values.Length];
        values.CopyTo(next, 0);
        if (current.TryGetValue(name, out var previous))
            shelf[(name, previous.Length)] = previous;
        current[name] = next;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    /// <summary>
    /// An unset matrix reads as identity, because the default of the struct is all zeros and would
    /// collapse whatever it transforms.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var value) ? value : Matrix4x4.Identity;
    /// <summary>
    /// A destroyed texture reads as null although its entry stays, so HasTexture can be true while
    /// this returns null.
    /// </summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name) is { IsDestroyed: false } texture ? texture : null;
    /// <summary>
    /// Returns the held array itself, not a copy; see the setting and publishing methods for when
    /// its contents change.
    /// </summary>
    public Matrix4x4[]? GetMatrixArray(string name) => _matrixArrays.GetValueOrDefault(name);
    public Vector4[]? GetVectorArray(string name) => _vectorArrays.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public bool HasMatrix(string name) => _matrices.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>
    /// Merges: names in the other set win, and names found only here stay.
    /// </summary>
    public void CopyFrom(ShaderProperties other)
    {
        foreach (var (key, value) in other._floats) _floats[key] = value;
        foreach (var (key, value) in other._vectors) _vectors[key] = value;
        foreach (var (key, value) in other._matrices) _matrices[key] = value;
        foreach (var (key, value) in other._textures) _textures[key] = value;
        // Copied so that the two sets do not share an array that one of them might later refill.
        foreach (var (key, value) in other._matrixArrays) _matrixArrays[key] = value.ToArray();
        foreach (var (key, value) in other._vectorArrays) _vectorArrays[key] = value.ToArray();
    }

    /// <summary>Becomes a copy of <paramref name="other"/>, refilling the arrays it holds where their lengths fit.</summary>
    internal void RefillFrom(ShaderProperties other)
    {
        _floats.Clear();
        _vectors.Clear();
        _matrices.Clear();
        _textures.Clear();
        foreach (var (key, value) in other._floats) _floats[key] = value;
        foreach (var (key, value) in other._vectors) _vectors[key] = value;
        foreach (var (key, value) in other._matrices) _matrices[key] = value;
        foreach (var (key, value) in other._textures) _textures[key] = value;
        // The arrays were not cleared above with the single values, because the refill needs them
        // to write into.
        Refill(_matrixArrays, _shelvedMatrixArrays, other._matrixArrays);
        Refill(_vectorArrays, _shelvedVectorArrays, other._vectorArrays);
    }

    /// <summary>
    /// Copies every array over first, then drops the names the other set lacks.
    /// </summary>
    private static void Refill<T>(Dictionary<string, T[]> mine, Dictionary<(string, int), T[]> shelf, Dictionary<string, T[]> theirs)
    {
        foreach (var (key, value) in theirs)
            CopyInto(mine, shelf, key, value);
        // Every name of theirs is now in mine, so equal counts mean equal names and nothing is
        // left to drop.
        if (mine.Count == theirs.Count)
            return;
        foreach (var key in mine.Keys)
        {
            // Removing during the loop is allowed, as Dictionary.Remove does not invalidate its
            // enumerators in modern .NET. The dropped array is not shelved.
            if (!theirs.ContainsKey(key))
                mine.Remove(key);
        }
    }

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _matrices.Clear();
        _textures.Clear();
        _matrixArrays.Clear();
        _vectorArrays.Clear();
        // With the spares gone too, arrays handed out before the clear are not written to again
        // from here.
        _shelvedMatrixArrays.Clear();
        _shelvedVectorArrays.Clear();
    }
}
