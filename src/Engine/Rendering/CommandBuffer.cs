namespace Zemba.Engine;

/// <summary>
/// A list of rendering commands recorded now and run later by <see cref="RenderContext.ExecuteCommandBuffer"/>.
/// Values are copied when recorded, so callers may reuse their arrays and blocks.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = [];
    // Command objects of earlier recordings, by kind, refilled by later ones: a pooled buffer serves passes that
    // record different steps, and once it has held each kind it records any frame without allocating.
    private readonly Dictionary<Type, Stack<RenderCommand>> _spare = [];
    private readonly Dictionary<int, Matrix4x4[]> _matrixShelf = [];
    private readonly Dictionary<int, Vector4[]> _vectorShelf = [];

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear()
    {
        foreach (var command in _commands)
        {
            if (!_spare.TryGetValue(command.GetType(), out var stack))
                _spare.Add(command.GetType(), stack = new Stack<RenderCommand>());
            stack.Push(command);
        }
        _commands.Clear();
    }

    /// <summary>Also resets the viewport to the whole target.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color) => SetRenderTarget(color, RenderTargetIdentifier.None);

    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        if (Reuse<SetRenderTargetCommand>() is { } c)
            (c.Color, c.Depth) = (color, depth);
        else
            Add(new SetRenderTargetCommand(color, depth));
    }

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        ClearRenderTarget((clearDepth ? ClearFlag.Depth | ClearFlag.Stencil : ClearFlag.None) | (clearColor ? ClearFlag.Color : ClearFlag.None), backgroundColor);

    public void ClearRenderTarget(ClearFlag flags, Color backgroundColor)
    {
        if (Reuse<ClearRenderTargetCommand>() is { } c)
            (c.Flags, c.Color) = (flags, backgroundColor);
        else
            Add(new ClearRenderTargetCommand(flags, backgroundColor));
    }

    public void SetViewport(Rect pixelRect)
    {
        if (Reuse<SetViewportCommand>() is { } c)
            c.PixelRect = pixelRect;
        else
            Add(new SetViewportCommand(pixelRect));
    }

    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        if (Reuse<SetViewProjectionCommand>() is { } c)
            (c.View, c.Projection) = (view, projection);
        else
            Add(new SetViewProjectionCommand(view, projection));
    }

    /// <summary>
    /// Takes a temporary target by name, bound as the global texture of that name until released. Defaults:
    /// no depth, point filtering, the default colour format. All still held are released after the camera.
    /// </summary>
    public void GetTemporaryRT(string name, int width, int height, int depthBufferBits = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        GetTemporaryRT(name, new RenderTextureDescriptor(width, height, format, depthBufferBits), filter);

    public void GetTemporaryRT(string name, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point)
    {
        var copy = new RenderTextureDescriptor(descriptor.Width, descriptor.Height, descriptor.Format, descriptor.DepthBufferBits);
        if (Reuse<GetTemporaryCommand>() is { } c)
            (c.Name, c.Descriptor, c.Filter) = (name, copy, filter);
        else
            Add(new GetTemporaryCommand(name, copy, filter));
    }

    public void ReleaseTemporaryRT(string name)
    {
        if (Reuse<ReleaseTemporaryCommand>() is { } c)
            c.Name = name;
        else
            Add(new ReleaseTemporaryCommand(name));
    }

    public void SetGlobalTexture(string name, RenderTargetIdentifier texture)
    {
        if (Reuse<SetGlobalTextureCommand>() is { } c)
            (c.Name, c.Texture) = (name, texture);
        else
            Add(new SetGlobalTextureCommand(name, texture));
    }

    public void SetGlobalFloat(string name, float value)
    {
        if (Reuse<SetGlobalFloatCommand>() is { } c)
            (c.Name, c.Value) = (name, value);
        else
            Add(new SetGlobalFloatCommand(name, value));
    }

    public void SetGlobalVector(string name, Vector4 value)
    {
        if (Reuse<SetGlobalVectorCommand>() is { } c)
            (c.Name, c.Value) = (name, value);
        else
            Add(new SetGlobalVectorCommand(name, value));
    }

    public void SetGlobalMatrix(string name, Matrix4x4 value)
    {
        if (Reuse<SetGlobalMatrixCommand>() is { } c)
            (c.Name, c.Value) = (name, value);
        else
            Add(new SetGlobalMatrixCommand(name, value));
    }

    public void SetGlobalMatrixArray(string name, Matrix4x4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (Reuse<SetGlobalMatrixArrayCommand>() is { } c)
            (c.Name, c.Values) = (name, CopyInto(c.Values, values));
        else
            Add(new SetGlobalMatrixArrayCommand(name, values.ToArray()));
    }

    public void SetGlobalVectorArray(string name, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (Reuse<SetGlobalVectorArrayCommand>() is { } c)
            (c.Name, c.Values) = (name, CopyInto(c.Values, values));
        else
            Add(new SetGlobalVectorArrayCommand(name, values.ToArray()));
    }

    /// <summary>A plain copy.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination) => Blit(source, destination, null, 0);

    /// <summary>A copy through <paramref name="material"/>; pass -1 runs all its passes in order.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material, int pass = -1)
    {
        if (Reuse<BlitCommand>() is { } c)
            (c.Source, c.Destination, c.Material, c.Pass) = (source, destination, material, pass);
        else
            Add(new BlitCommand(source, destination, material, pass));
    }

    /// <summary>Draws one sub-mesh of the renderer's mesh where the renderer stands; pass -1 draws every enabled pass.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        if (Reuse<DrawRendererCommand>() is { } c)
            (c.Renderer, c.Material, c.SubMesh, c.Pass) = (renderer, material, subMeshIndex, shaderPass);
        else
            Add(new DrawRendererCommand(renderer, material, subMeshIndex, shaderPass));
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (Reuse<DrawMeshCommand>() is { } c)
        {
            (c.Mesh, c.Matrix, c.Material, c.SubMesh, c.Pass) = (mesh, matrix, material, subMeshIndex, shaderPass);
            c.Properties = SnapshotInto(c.Properties, properties);
        }
        else
        {
            Add(new DrawMeshCommand(mesh, matrix, material, subMeshIndex, shaderPass, properties?.Snapshot()));
        }
    }

    /// <summary>Draws the mesh once per matrix, the first <paramref name="count"/> of them.</summary>
    public void DrawMeshInstanced(Mesh mesh, int subMeshIndex, Material material, int shaderPass, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        var used = matrices.AsSpan(0, Math.Clamp(count, 0, matrices.Length));
        if (Reuse<DrawMeshInstancedCommand>() is { } c)
        {
            (c.Mesh, c.SubMesh, c.Material, c.Pass) = (mesh, subMeshIndex, material, shaderPass);
            c.Matrices = CopyInto(c.Matrices, used);
            c.Properties = SnapshotInto(c.Properties, properties);
        }
        else
        {
            Add(new DrawMeshInstancedCommand(mesh, subMeshIndex, material, shaderPass, used.ToArray(), properties?.Snapshot()));
        }
    }

    public void DrawMeshInstanced(Mesh mesh, int subMeshIndex, Material material, int shaderPass, Matrix4x4[] matrices) =>
        DrawMeshInstanced(mesh, subMeshIndex, material, shaderPass, matrices, matrices.Length);

    public void BeginSample(string name)
    {
        if (Reuse<BeginSampleCommand>() is { } c)
            c.Name = name;
        else
            Add(new BeginSampleCommand(name));
    }

    public void EndSample(string name)
    {
        if (Reuse<EndSampleCommand>() is { } c)
            c.Name = name;
        else
            Add(new EndSampleCommand(name));
    }

    public override string ToString() => $"{Name} ({_commands.Count} commands)";

    /// <summary>A command object of that kind from an earlier recording, now the last of this one; null when none is spare.</summary>
    private T? Reuse<T>() where T : RenderCommand
    {
        if (!_spare.TryGetValue(typeof(T), out var stack) || !stack.TryPop(out var command))
            return null;
        _commands.Add(command);
        return (T)command;
    }

    private void Add(RenderCommand command) => _commands.Add(command);

    // The array a command already owns, refilled when it has the length needed; otherwise one of that length this
    // buffer shelved before, as counts may change from camera to camera; otherwise a new one.
    private TValue[] CopyInto<TValue>(TValue[] owned, ReadOnlySpan<TValue> values)
    {
        if (owned.Length != values.Length)
        {
            var shelf = Shelf<TValue>();
            shelf[owned.Length] = owned;
            owned = shelf.Remove(values.Length, out var kept) ? kept : new TValue[values.Length];
        }
        values.CopyTo(owned);
        return owned;
    }

    private Dictionary<int, TValue[]> Shelf<TValue>()
    {
        if (typeof(TValue) == typeof(Matrix4x4))
            return (Dictionary<int, TValue[]>)(object)_matrixShelf;
        return (Dictionary<int, TValue[]>)(object)_vectorShelf;
    }

    private static MaterialPropertyBlock? SnapshotInto(MaterialPropertyBlock? owned, MaterialPropertyBlock? source)
    {
        if (source is null)
            return null;
        if (owned is null)
            return source.Snapshot();
        owned.Properties.RefillFrom(source.Properties);
        return owned;
    }
}
