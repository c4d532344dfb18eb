namespace Zemba.Engine;

/// <summary>
/// A list of rendering commands recorded now and run later by <see cref="RenderContext.ExecuteCommandBuffer"/>.
/// Values are copied when recorded, so callers may reuse their arrays and blocks.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = [];

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    /// <summary>Also resets the viewport to the whole target.</summary>
    public void SetRenderTarget(RenderTargetIdentifier color) => Add(new SetRenderTargetCommand(color, RenderTargetIdentifier.None));

    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) => Add(new SetRenderTargetCommand(color, depth));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        Add(new ClearRenderTargetCommand((clearDepth ? ClearFlag.Depth | ClearFlag.Stencil : ClearFlag.None) | (clearColor ? ClearFlag.Color : ClearFlag.None), backgroundColor));

    public void ClearRenderTarget(ClearFlag flags, Color backgroundColor) => Add(new ClearRenderTargetCommand(flags, backgroundColor));

    public void SetViewport(Rect pixelRect) => Add(new SetViewportCommand(pixelRect));

    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) => Add(new SetViewProjectionCommand(view, projection));

    /// <summary>
    /// Takes a temporary target by name, bound as the global texture of that name until released. Defaults:
    /// no depth, point filtering, the default colour format. All still held are released after the camera.
    /// </summary>
    public void GetTemporaryRT(string name, int width, int height, int depthBufferBits = 0, FilterMode filter = FilterMode.Point,
        RenderTextureFormat format = RenderTextureFormat.Default) =>
        Add(new GetTemporaryCommand(name, new RenderTextureDescriptor(width, height, format, depthBufferBits), filter));

    public void GetTemporaryRT(string name, RenderTextureDescriptor descriptor, FilterMode filter = FilterMode.Point) =>
        Add(new GetTemporaryCommand(name, new RenderTextureDescriptor(descriptor.Width, descriptor.Height, descriptor.Format, descriptor.DepthBufferBits), filter));

    public void ReleaseTemporaryRT(string name) => Add(new ReleaseTemporaryCommand(name));

    public void SetGlobalTexture(string name, RenderTargetIdentifier texture) => Add(new SetGlobalTextureCommand(name, texture));

    public void SetGlobalFloat(string name, float value) => Add(new SetGlobalFloatCommand(name, value));

    public void SetGlobalVector(string name, Vector4 value) => Add(new SetGlobalVectorCommand(name, value));

    public void SetGlobalMatrix(string name, Matrix4x4 value) => Add(new SetGlobalMatrixCommand(name, value));

    public void SetGlobalMatrixArray(string name, Matrix4x4[] values) => Add(new SetGlobalMatrixArrayCommand(name, values.ToArray()));

    public void SetGlobalVectorArray(string name, Vector4[] values) => Add(new SetGlobalVectorArrayCommand(name, values.ToArray()));

    /// <summary>A plain copy.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination) => Add(new BlitCommand(source, destination, null, 0));

    /// <summary>A copy through <paramref name="material"/>; pass -1 runs all its passes in order.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material, int pass = -1) =>
        Add(new BlitCommand(source, destination, material, pass));

    /// <summary>Draws one sub-mesh of the renderer's mesh where the renderer stands; pass -1 draws every enabled pass.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        Add(new DrawRendererCommand(renderer, material, subMeshIndex, shaderPass));
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Add(new DrawMeshCommand(mesh, matrix, material, subMeshIndex, shaderPass, properties?.Snapshot()));
    }

    /// <summary>Draws the mesh once per matrix, the first <paramref name="count"/> of them.</summary>
    public void DrawMeshInstanced(Mesh mesh, int subMeshIndex, Material material, int shaderPass, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        count = Math.Clamp(count, 0, matrices.Length);
        Add(new DrawMeshInstancedCommand(mesh, subMeshIndex, material, shaderPass, matrices.AsSpan(0, count).ToArray(), properties?.Snapshot()));
    }

    public void DrawMeshInstanced(Mesh mesh, int subMeshIndex, Material material, int shaderPass, Matrix4x4[] matrices) =>
        DrawMeshInstanced(mesh, subMeshIndex, material, shaderPass, matrices, matrices.Length);

    public void BeginSample(string name) => Add(new BeginSampleCommand(name));

    public void EndSample(string name) => Add(new EndSampleCommand(name));

    private void Add(RenderCommand command) => _commands.Add(command);

    public override string ToString() => $"{Name} ({_commands.Count} commands)";
}
