namespace Zemba.Engine;

/// <summary>
/// Temporary render targets by name. A name holds one texture from its get to its release, bound as
/// the global texture of that name meanwhile; released textures go back to a pool for reuse and are
/// freed once unused for a few frames.
/// </summary>
internal sealed class TemporaryTargets
{
    private const int FramesKeptUnused = 3;

    private readonly Dictionary<string, RenderTexture> _held = new(StringComparer.Ordinal);
    private readonly List<(RenderTexture Texture, int LastUsedFrame)> _free = [];
    private readonly IRenderDevice _device;
    private int _frame;

    public TemporaryTargets(IRenderDevice device) => _device = device;

    private readonly List<string> _releasing = [];

    public IReadOnlyDictionary<string, RenderTexture> Held => _held;

    public RenderTexture? Find(string name) => _held.GetValueOrDefault(name);

    public RenderTexture Get(string name, RenderTextureDescriptor descriptor, FilterMode filter)
    {
        if (_held.TryGetValue(name, out var current))
        {
            if (current.Descriptor == descriptor && current.Filter == filter)
                return current;
            Release(name);
        }
        var texture = Take(descriptor, filter);
        texture.Name = name;
        _held[name] = texture;
        Shader.SetGlobalTexture(name, texture);
        return texture;
    }

    /// <summary>A pooled texture held by no name, for the pipeline's own use; give it back with <see cref="Return"/>.</summary>
    public RenderTexture Take(RenderTextureDescriptor descriptor, FilterMode filter)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            var candidate = _free[i].Texture;
            if (candidate.Descriptor == descriptor && !candidate.IsDestroyed)
            {
                _free.RemoveAt(i);
                candidate.Filter = filter;
                return candidate;
            }
        }
        return new RenderTexture(descriptor, "Temporary", filter);
    }

    public void Return(RenderTexture texture) => _free.Add((texture, _frame));

    public void Release(string name)
    {
        if (!_held.Remove(name, out var texture))
            return;
        // Shaders must not keep sampling a texture that another name may take next.
        if (Shader.Globals.GetTexture(name) == texture)
            Shader.SetGlobalTexture(name, null);
        Return(texture);
    }

    public void ReleaseAll()
    {
        // A kept list: this runs after every camera.
        _releasing.AddRange(_held.Keys);
        foreach (var name in _releasing)
            Release(name);
        _releasing.Clear();
    }

    public void EndFrame()
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var (texture, lastUsed) = _free[i];
            if (_frame - lastUsed <= FramesKeptUnused)
                continue;
            _free.RemoveAt(i);
            _device.ReleaseTexture(texture);
            EngineObject.Destroy(texture);
        }
    }
}
