using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zemba.Engine.Desktop;

/// <summary>
/// Draws through OpenGL 3.3 by way of the rlgl layer. Create it once the window exists, and call
/// <see cref="RenderPipeline.RenderAll"/> with it inside the window's drawing. Meshes, textures, targets
/// and programs are uploaded on first use and freed when their engine object is destroyed.
/// </summary>
internal sealed unsafe class GlRenderDevice : IRenderDevice, IDisposable
{
    // GL and rlgl values the bindings do not name.
    private const int GlFloat = 0x1406;
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlDstColor = 0x0306;
    private const int GlFuncAdd = 0x8006;
    private const int GlMin = 0x8007;
    private const int GlDepthBufferBit = 0x100;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600;
    private const int GlLinear = 0x2601;
    private const int GlClampToEdge = 0x812F;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const int InstanceAttribute = 6;
    private const int InstanceCapacity = 1024;
    private const int FloatsPerMatrix = 16;
    // A few full-window cameras' targets at 1920x1080.
    private const long SpareTargetBytes = 96L << 20;

    private readonly Dictionary<Mesh, GlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GlTarget> _targets = new(ReferenceEqualityComparer.Instance);
    // Targets of released textures, oldest first, for the next new texture of the same kind: the software
    // rasteriser clears a new texture's memory, milliseconds at the window's size, which a first frame would pay.
    private readonly List<GlTarget> _spareTargets = [];
    private long _spareBytes;
    private readonly long _spareBytesKept;
    private readonly Dictionary<Texture2D, (uint Id, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ShaderPass, GlProgram?> _programs = new(ReferenceEqualityComparer.Instance);
    // Passes of equal sources (two shaders' copies of one blur, a material loaded twice) share one program.
    private readonly Dictionary<(string Vertex, string Fragment), GlProgram?> _programsBySource = [];
    private readonly float[] _instanceData = new float[InstanceCapacity * FloatsPerMatrix];
    private readonly uint _instanceBuffer;
    private readonly uint _fullScreenArray;
    private readonly uint _whiteTexture;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private int _screenWidth;
    private int _screenHeight;
    private int _viewportX;
    private int _viewportY;
    private int _viewportWidth;
    private int _viewportHeight;
    // The framebuffer draws land in: 0 for the window.
    private uint _framebuffer;
    // Set while this frame has not yet cleared the window to its background, nor covered all of it.
    private bool _windowUncleared;
    // The source of the blit being set up, while it is read without filtering.
    private Texture? _unfiltered;
    private bool _disposed;

    /// <param name="spareTargetBytes">How much memory the targets of released textures may hold while they wait for reuse.</param>
    public GlRenderDevice(long spareTargetBytes = SpareTargetBytes)
    {
        _spareBytesKept = spareTargetBytes;
        fixed (float* data = _instanceData)
            _instanceBuffer = Rlgl.LoadVertexBuffer(data, _instanceData.Length * sizeof(float), true);
        _fullScreenArray = Rlgl.LoadVertexArray();
        _whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// The colour each frame gives the window before anything is drawn on it, or null to leave it as it is. The
    /// device skips the clear when a frame's first drawing on the window is an opaque copy over all of it, as a
    /// camera that fills the window presents its picture.
    /// </summary>
    public Color? WindowBackground { get; set; }

    public bool UsesReversedDepth => false;

    public Matrix4x4 ToDeviceProjection(Matrix4x4 projection, bool renderIntoTexture) => projection;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _framebuffer = 0;
        _windowUncleared = WindowBackground is not null;
        // Whatever the window batched so far must land before our own draws.
        Rlgl.DrawRenderBatchActive();
    }

    public void EndFrame()
    {
        if (_windowUncleared)
        {
            Rlgl.DisableFramebuffer();
            _framebuffer = 0;
            ClearWindow();
        }
        FreeDestroyed();
        RestoreWindowState();
    }

    /// <summary>
    /// Builds the pass's program, so that the scene that first draws with it does not link it in its frame. It draws
    /// nothing: the software rasteriser builds a draw's machine code for the kinds of target and texture it meets, so
    /// a draw into a target of the device's own built code no scene used, tens of milliseconds a pass in a launcher
    /// frame where the shader cache was cold. The game's own warm-up draws as the game does.
    /// </summary>
    public void WarmUp(ShaderPass pass) => Program(pass);

    private void RestoreWindowState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        _framebuffer = 0;
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
        // Back to the state the window's 2D drawing expects.
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth)
    {
        var target = color ?? depth;
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            _framebuffer = 0;
            return;
        }
        _framebuffer = Target(target).Framebuffer;
        Rlgl.EnableFramebuffer(_framebuffer);
    }

    public void SetViewport(Rect pixelRect)
    {
        _viewportX = (int)pixelRect.X;
        _viewportY = (int)pixelRect.Y;
        _viewportWidth = Math.Max(1, (int)pixelRect.Width);
        _viewportHeight = Math.Max(1, (int)pixelRect.Height);
        Rlgl.Viewport(_viewportX, _viewportY, _viewportWidth, _viewportHeight);
    }

    public void Clear(ClearFlag flags, Color color)
    {
        if (flags == ClearFlag.None)
            return;
        ClearWindowFirst(coversWindow: false);
        var clearColor = (flags & ClearFlag.Color) != 0;
        var clearDepth = (flags & ClearFlag.Depth) != 0;
        Rlgl.ClearColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        // The write masks decide which buffers a clear touches.
        Rlgl.ColorMask(clearColor, clearColor, clearColor, clearColor);
        if (clearDepth)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => _viewProjection = projection * view;

    public void Draw(in DrawCall call)
    {
        if (call.Pass < 0 || call.Pass >= call.Material.PassCount)
            return;
        var pass = call.Material.Shader.Passes[call.Pass];
        if (Program(pass) is not { } program || Mesh(call.Mesh) is not { } mesh || call.SubMesh >= mesh.SubMeshes.Length)
            return;
        var (start, count) = mesh.SubMeshes[call.SubMesh];
        if (count == 0)
            return;
        ClearWindowFirst(coversWindow: false);
        ApplyState(pass.State, call.InvertCulling);
        Rlgl.EnableShader(program.Id);
        SetUniforms(program, call.Material, call.Properties, source: null);
        Rlgl.EnableVertexArray(mesh.VertexArray);
        if (call.Instances is { } instances)
        {
            for (var first = 0; first < instances.Length; first += InstanceCapacity)
            {
                var batch = Math.Min(InstanceCapacity, instances.Length - first);
                UploadInstances(instances.AsSpan(first, batch));
                Rlgl.DrawVertexArrayElementsInstanced(start, count, null, batch);
            }
        }
        else
        {
            UploadInstances([call.ObjectToWorld]);
            Rlgl.DrawVertexArrayElementsInstanced(start, count, null, 1);
        }
        Rlgl.DisableVertexArray();
    }

    public void Blit(Texture? source, Material material, int pass)
    {
        if (pass < 0 || pass >= material.PassCount)
            return;
        var shaderPass = material.Shader.Passes[pass];
        if (Program(shaderPass) is not { } program)
            return;
        ClearWindowFirst(IsOpaqueCopy(shaderPass) && _viewportX == 0 && _viewportY == 0
            && _viewportWidth >= _screenWidth && _viewportHeight >= _screenHeight);
        ApplyState(shaderPass.State, invertCulling: false);
        Rlgl.EnableShader(program.Id);
        // A copy at the source's own size reads each texel at its centre, where filtering changes nothing, and an
        // unfiltered read costs a software rasteriser about half as much. The next use filters it again.
        _unfiltered = IsCopyAtOwnSize(shaderPass, source) ? source : null;
        SetUniforms(program, material, null, source);
        _unfiltered = null;
        Rlgl.EnableVertexArray(_fullScreenArray);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>True for the built-in copy of a filtered target into a viewport of the target's own size.</summary>
    internal bool IsCopyAtOwnSize(ShaderPass pass, Texture? source) =>
        pass.Program == ShaderPrograms.Blit && pass.FragmentSource is null && pass.VertexSource is null
        && source is RenderTexture { Filter: not FilterMode.Point } target
        && target.Width == _viewportWidth && target.Height == _viewportHeight;

    // The built-in copy writes every pixel of its viewport as it is; a pass of its own sources might discard some.
    private static bool IsOpaqueCopy(ShaderPass pass) =>
        pass.Program == ShaderPrograms.Blit && pass.FragmentSource is null && pass.VertexSource is null && pass.State.Blend == Zemba.Engine.BlendMode.None;

    /// <summary>Before a draw on the window, the frame's clear of it, unless this draw covers it all.</summary>
    private void ClearWindowFirst(bool coversWindow)
    {
        if (!_windowUncleared || _framebuffer != 0)
            return;
        if (coversWindow)
        {
            _windowUncleared = false;
            return;
        }
        ClearWindow();
        Rlgl.Viewport(_viewportX, _viewportY, _viewportWidth, _viewportHeight);
    }

    private void ClearWindow()
    {
        _windowUncleared = false;
        var background = WindowBackground ?? Color.Black;
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
        Rlgl.ClearColor(ToByte(background.R), ToByte(background.G), ToByte(background.B), ToByte(background.A));
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    public void CopyDepth(RenderTexture source, RenderTexture destination)
    {
        var from = Target(source);
        var to = Target(destination);
        Rlgl.BindFramebuffer(GlReadFramebuffer, from.Framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to.Framebuffer);
        BlitFramebuffer(0, 0, source.Width, source.Height, 0, 0, destination.Width, destination.Height, GlDepthBufferBit);
        // Back on the source, which the camera keeps drawing into.
        _framebuffer = from.Framebuffer;
        Rlgl.EnableFramebuffer(_framebuffer);
    }

    public void BeginSample(string name)
    {
    }

    public void EndSample(string name)
    {
    }

    /// <summary>The frame's debug labels and lines, drawn by the host over the scene.</summary>
    public DebugDrawList? DebugList { get; private set; }

    public void DrawDebug(DebugDrawList list) => DebugList = list;

    public void ReleaseTexture(RenderTexture texture)
    {
        if (!_targets.Remove(texture, out var target))
            return;
        _spareTargets.Add(target);
        _spareBytes += target.Bytes;
        while (_spareBytes > _spareBytesKept)
        {
            _spareBytes -= _spareTargets[0].Bytes;
            _spareTargets[0].Unload();
            _spareTargets.RemoveAt(0);
        }
    }

    /// <summary>The released targets kept for reuse, and the bytes they hold.</summary>
    internal (int Count, long Bytes) SpareTargets => (_spareTargets.Count, _spareBytes);

    /// <summary>The texture's colour pixels, rows from the bottom, for tests and screenshots.</summary>
    public Color32[] ReadPixels(RenderTexture texture)
    {
        var target = Target(texture);
        var data = (byte*)Rlgl.ReadTexturePixels(target.Color, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var pixels = new Color32[texture.Width * texture.Height];
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
            return pixels;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var mesh in _meshes.Values)
            mesh.Unload();
        foreach (var target in _targets.Values)
            target.Unload();
        foreach (var target in _spareTargets)
            target.Unload();
        _spareTargets.Clear();
        foreach (var (id, _) in _textures.Values)
            Rlgl.UnloadTexture(id);
        foreach (var program in _programsBySource.Values)
        {
            if (program is not null)
                Rlgl.UnloadShaderProgram(program.Id);
        }
        Rlgl.UnloadVertexBuffer(_instanceBuffer);
        Rlgl.UnloadVertexArray(_fullScreenArray);
        _meshes.Clear();
        _targets.Clear();
        _textures.Clear();
        _programs.Clear();
        _programsBySource.Clear();
    }

    private static void ApplyState(RenderState state, bool invertCulling)
    {
        if (state.DepthTest || state.DepthWrite)
            Rlgl.EnableDepthTest();
        else
            Rlgl.DisableDepthTest();
        // GL writes depth only while it tests it, and rlgl has no always-passing test: a pass that writes
        // without testing is tested as usual (less or equal).
        if (state.DepthWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();

        if (state.Cull == CullMode.Off)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            // Front faces wind clockwise on screen, which GL calls back faces.
            var cullBack = state.Cull == CullMode.Back;
            if (invertCulling)
                cullBack = !cullBack;
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(cullBack ? CullFaceFront : CullFaceBack);
        }

        switch (state.Blend)
        {
            case Zemba.Engine.BlendMode.None:
                Rlgl.DisableColorBlend();
                break;
            case Zemba.Engine.BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
            case Zemba.Engine.BlendMode.Multiply:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
                break;
            case Zemba.Engine.BlendMode.Min:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactors(GlOne, GlOne, GlMin);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
                break;
        }
    }

    private void SetUniforms(GlProgram program, Material material, MaterialPropertyBlock? block, Texture? source)
    {
        var slot = 0;
        program.SetMatrix("uViewProjection", _viewProjection);
        program.SetVector(Material.ColorName, new Vector4(1, 1, 1, 1));
        BindTexture(program, Material.MainTextureName, null, ref slot);
        Apply(program, Shader.Globals, ref slot);
        Apply(program, material.Properties, ref slot);
        if (block is not null)
            Apply(program, block.Properties, ref slot);
        if (source is not null)
            BindTexture(program, Material.MainTextureName, source, ref slot);
    }

    private void Apply(GlProgram program, ShaderProperties properties, ref int slot)
    {
        // Runs three times a draw: walked by the sets' own enumerators, which allocate nothing.
        if (properties.IsEmpty)
            return;
        for (var floats = properties.EnumerateFloats(); floats.MoveNext();)
            program.SetFloat(floats.Current.Key, floats.Current.Value);
        for (var vectors = properties.EnumerateVectors(); vectors.MoveNext();)
            program.SetVector(vectors.Current.Key, vectors.Current.Value);
        for (var matrices = properties.EnumerateMatrices(); matrices.MoveNext();)
            program.SetMatrix(matrices.Current.Key, matrices.Current.Value);
        for (var vectorArrays = properties.EnumerateVectorArrays(); vectorArrays.MoveNext();)
            program.SetVectorArray(vectorArrays.Current.Key, vectorArrays.Current.Value);
        for (var matrixArrays = properties.EnumerateMatrixArrays(); matrixArrays.MoveNext();)
            program.SetMatrixArray(matrixArrays.Current.Key, matrixArrays.Current.Value);
        for (var textures = properties.EnumerateTextures(); textures.MoveNext();)
            BindTexture(program, textures.Current.Key, textures.Current.Value, ref slot);
    }

    /// <summary>Slot 0 is the main texture's; others take slots 1 and up.</summary>
    private void BindTexture(GlProgram program, string name, Texture? texture, ref int slot)
    {
        var location = program.Location(name);
        if (location < 0)
            return;
        var unit = name == Material.MainTextureName ? 0 : ++slot;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(TextureId(texture));
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture { IsDestroyed: false } target:
                var gl = Target(target);
                return target.Descriptor.IsDepthFormat ? gl.Depth : gl.Color;
            case Texture2D { IsDestroyed: false } image:
                return ImageTexture(image);
            default:
                return _whiteTexture;
        }
    }

    private uint ImageTexture(Texture2D image)
    {
        if (_textures.TryGetValue(image, out var loaded) && loaded.Version == image.Version)
            return loaded.Id;
        if (loaded.Id != 0)
            Rlgl.UnloadTexture(loaded.Id);
        uint id;
        if (image.Pixels is { } pixels)
        {
            // GL rows run from the bottom; engine images from the top.
            var flipped = new byte[pixels.Length];
            var stride = image.Width * 4;
            for (var row = 0; row < image.Height; row++)
                Array.Copy(pixels, row * stride, flipped, (image.Height - 1 - row) * stride, stride);
            fixed (byte* data = flipped)
                id = Rlgl.LoadTexture(data, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else if (image.EncodedImage is { } png)
        {
            var decoded = Raylib.LoadImageFromMemory(".png", png);
            Raylib.ImageFlipVertical(ref decoded);
            Raylib.ImageFormat(ref decoded, PixelFormat.UncompressedR8G8B8A8);
            id = Rlgl.LoadTexture(decoded.Data, decoded.Width, decoded.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            Raylib.UnloadImage(decoded);
        }
        else
        {
            return _whiteTexture;
        }
        Rlgl.TextureParameters(id, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(id, GlTextureMagFilter, GlLinear);
        _textures[image] = (id, image.Version);
        return id;
    }

    private void UploadInstances(ReadOnlySpan<Matrix4x4> matrices)
    {
        for (var i = 0; i < matrices.Length; i++)
            GlMatrix.WriteColumns(matrices[i], _instanceData.AsSpan(i * FloatsPerMatrix, FloatsPerMatrix));
        fixed (float* data = _instanceData)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, matrices.Length * FloatsPerMatrix * sizeof(float), 0);
    }

    private GlProgram? Program(ShaderPass pass)
    {
        if (_programs.TryGetValue(pass, out var cached))
            return cached;
        var builtIn = GlslPrograms.ForProgram(pass.Program);
        // A pass that brings only its fragment stage runs it after the vertex stage of its program.
        var sources = pass.FragmentSource is { } fragment
            ? (pass.VertexSource ?? builtIn?.Vertex) is { } vertex ? (vertex, fragment) : ((string, string)?)null
            : builtIn;
        GlProgram? program = null;
        if (sources is { } pair && !_programsBySource.TryGetValue(pair, out program))
        {
            var id = GlProgram.Compile(pair.Item1, pair.Item2);
            if (id != 0)
                program = new GlProgram(id);
            _programsBySource[pair] = program;
        }
        if (program is null)
            EngineConsole.LogError($"Shader pass '{pass.Name}' (program '{pass.Program}') could not be built; it draws nothing.");
        _programs[pass] = program;
        return program;
    }

    private GlMesh? Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var loaded))
        {
            if (loaded.Version == mesh.Version)
                return loaded;
            loaded.Unload();
            _meshes.Remove(mesh);
        }
        var built = GlMesh.Upload(mesh, _instanceBuffer);
        if (built is null)
            return null;
        _meshes[mesh] = built;
        return built;
    }

    private GlTarget Target(RenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var target))
            _targets[texture] = target = SpareTarget(texture) ?? GlTarget.Create(texture);
        target.SetFilter(ReferenceEquals(texture, _unfiltered) ? FilterMode.Point : texture.Filter);
        return target;
    }

    private GlTarget? SpareTarget(RenderTexture texture)
    {
        var kind = GlTarget.KindOf(texture);
        for (var i = _spareTargets.Count - 1; i >= 0; i--)
        {
            var spare = _spareTargets[i];
            if (spare.Kind == kind)
            {
                _spareTargets.RemoveAt(i);
                _spareBytes -= spare.Bytes;
                return spare;
            }
        }
        return null;
    }

    private void FreeDestroyed()
    {
        // Runs every frame: removing while enumerating is allowed and allocates nothing.
        foreach (var (mesh, loaded) in _meshes)
        {
            if (mesh.IsDestroyed)
            {
                loaded.Unload();
                _meshes.Remove(mesh);
            }
        }
        foreach (var texture in _targets.Keys)
        {
            if (texture.IsDestroyed)
                ReleaseTexture(texture);
        }
        foreach (var (image, loaded) in _textures)
        {
            if (image.IsDestroyed)
            {
                Rlgl.UnloadTexture(loaded.Id);
                _textures.Remove(image);
            }
        }
    }

    // The bindings declare this call without its parameters; the library takes nine.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight, int destinationX, int destinationY,
        int destinationWidth, int destinationHeight, int bufferMask);

    internal static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0, 255);

    private sealed class GlProgram(uint id)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        // Reused by every draw that sets a matrix array.
        private System.Numerics.Matrix4x4[] _carriers = [];

        public uint Id { get; } = id;

        public static uint Compile(string vertex, string fragment)
        {
            var vertexText = Marshal.StringToHGlobalAnsi(vertex);
            var fragmentText = Marshal.StringToHGlobalAnsi(fragment);
            try
            {
                return Rlgl.LoadShaderCode((sbyte*)vertexText, (sbyte*)fragmentText);
            }
            finally
            {
                Marshal.FreeHGlobal(vertexText);
                Marshal.FreeHGlobal(fragmentText);
            }
        }

        public int Location(string name)
        {
            if (_locations.TryGetValue(name, out var location))
                return location;
            var text = Marshal.StringToHGlobalAnsi(name);
            try
            {
                location = Rlgl.GetLocationUniform(Id, (sbyte*)text);
            }
            finally
            {
                Marshal.FreeHGlobal(text);
            }
            _locations[name] = location;
            return location;
        }

        public void SetFloat(string name, float value)
        {
            var location = Location(name);
            if (location >= 0)
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }

        public void SetVector(string name, Vector4 value)
        {
            var location = Location(name);
            if (location >= 0)
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
        }

        public void SetMatrix(string name, Matrix4x4 value)
        {
            var location = Location(name);
            if (location >= 0)
                Rlgl.SetUniformMatrix(location, GlMatrix.ToCarrier(value));
        }

        public void SetVectorArray(string name, Vector4[] values)
        {
            var location = Location(name);
            if (location < 0 || values.Length == 0)
                return;
            fixed (Vector4* data = values)
                Rlgl.SetUniform(location, data, (int)ShaderUniformDataType.Vec4, values.Length);
        }

        public void SetMatrixArray(string name, Matrix4x4[] values)
        {
            var location = Location(name);
            if (location < 0 || values.Length == 0)
                return;
            if (_carriers.Length < values.Length)
                _carriers = new System.Numerics.Matrix4x4[values.Length];
            for (var i = 0; i < values.Length; i++)
                _carriers[i] = GlMatrix.ToCarrier(values[i]);
            fixed (System.Numerics.Matrix4x4* data = _carriers)
                Rlgl.SetUniformMatrices(location, data, values.Length);
        }
    }

    /// <summary>A mesh on the device: one vertex array, its buffers and one index range per sub-mesh.</summary>
    private sealed class GlMesh
    {
        private readonly uint[] _buffers;

        private GlMesh(uint vertexArray, uint[] buffers, (int Start, int Count)[] subMeshes, int version)
        {
            VertexArray = vertexArray;
            _buffers = buffers;
            SubMeshes = subMeshes;
            Version = version;
        }

        public uint VertexArray { get; }
        public (int Start, int Count)[] SubMeshes { get; }
        public int Version { get; }

        public static GlMesh? Upload(Mesh mesh, uint instanceBuffer)
        {
            var vertices = mesh.VertexData;
            if (vertices.Length == 0)
                return null;
            if (vertices.Length > ushort.MaxValue + 1)
            {
                EngineConsole.LogError($"Mesh '{mesh.Name}' has {vertices.Length} vertices; the device draws at most 65536 a mesh.");
                return null;
            }
            var indices = new List<ushort>();
            var ranges = new (int, int)[mesh.SubMeshCount];
            for (var i = 0; i < mesh.SubMeshCount; i++)
            {
                var subMesh = mesh.GetSubMeshIndices(i);
                ranges[i] = (indices.Count, subMesh.Length);
                foreach (var index in subMesh)
                    indices.Add((ushort)index);
            }
            var uv = new Vector2[vertices.Length];
            mesh.UvData[..Math.Min(mesh.UvData.Length, uv.Length)].CopyTo(uv);
            var normals = new Vector3[vertices.Length];
            mesh.NormalData[..Math.Min(mesh.NormalData.Length, normals.Length)].CopyTo(normals);

            var vertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vertexArray);
            var buffers = new uint[4];
            fixed (Vector3* data = vertices)
                buffers[0] = Rlgl.LoadVertexBuffer(data, vertices.Length * sizeof(Vector3), false);
            Attribute(0, 3);
            fixed (Vector2* data = uv)
                buffers[1] = Rlgl.LoadVertexBuffer(data, uv.Length * sizeof(Vector2), false);
            Attribute(1, 2);
            fixed (Vector3* data = normals)
                buffers[2] = Rlgl.LoadVertexBuffer(data, normals.Length * sizeof(Vector3), false);
            Attribute(2, 3);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            for (uint column = 0; column < 4; column++)
            {
                var location = InstanceAttribute + column;
                Rlgl.SetVertexAttribute(location, 4, GlFloat, false, FloatsPerMatrix * sizeof(float), (int)(column * 4 * sizeof(float)));
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
            var indexArray = indices.Count > 0 ? indices.ToArray() : [0];
            fixed (ushort* data = indexArray)
                buffers[3] = Rlgl.LoadVertexBufferElement(data, indexArray.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return new GlMesh(vertexArray, buffers, ranges, mesh.Version);
        }

        private static void Attribute(uint location, int components)
        {
            Rlgl.SetVertexAttribute(location, components, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(location);
        }

        public void Unload()
        {
            Rlgl.UnloadVertexArray(VertexArray);
            foreach (var buffer in _buffers)
                Rlgl.UnloadVertexBuffer(buffer);
        }
    }

    /// <summary>A render texture on the device: a framebuffer with a colour texture and, if asked, a depth texture.</summary>
    private sealed class GlTarget
    {
        private FilterMode? _filter;

        private GlTarget(uint framebuffer, uint color, uint depth, (int, int, bool, bool) kind)
        {
            Framebuffer = framebuffer;
            Color = color;
            Depth = depth;
            Kind = kind;
        }

        /// <summary>What a texture needs of a target: its size, a one-channel colour buffer or not, a depth buffer or not.</summary>
        public (int Width, int Height, bool OneChannel, bool HasDepth) Kind { get; }

        public long Bytes => (long)Kind.Width * Kind.Height * ((Kind.OneChannel ? 1 : 4) + (Kind.HasDepth ? 4 : 0));

        public static (int, int, bool, bool) KindOf(RenderTexture texture) =>
            (texture.Width, texture.Height, texture.Format == RenderTextureFormat.R8, texture.HasDepth);

        public uint Framebuffer { get; }
        public uint Color { get; }
        public uint Depth { get; }

        public static GlTarget Create(RenderTexture texture)
        {
            var framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(framebuffer);
            // Depth-only textures get a colour buffer too, so that the framebuffer is complete everywhere.
            var color = Rlgl.LoadTexture(null, texture.Width, texture.Height,
                texture.Format == RenderTextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(framebuffer, color, (FramebufferAttachType)0, (FramebufferAttachTextureType)100, 0);
            uint depth = 0;
            if (texture.HasDepth)
            {
                depth = Rlgl.LoadTextureDepth(texture.Width, texture.Height, false);
                Rlgl.FramebufferAttach(framebuffer, depth, (FramebufferAttachType)100, (FramebufferAttachTextureType)100, 0);
            }
            if (!Rlgl.FramebufferComplete(framebuffer))
                EngineConsole.LogError($"Render texture '{texture.Name}' ({texture.Width}x{texture.Height}) is not a complete framebuffer.");
            Rlgl.DisableFramebuffer();
            var target = new GlTarget(framebuffer, color, depth, KindOf(texture));
            target.SetParameter(GlTextureWrapS, GlClampToEdge);
            target.SetParameter(GlTextureWrapT, GlClampToEdge);
            return target;
        }

        public void SetFilter(FilterMode filter)
        {
            if (_filter == filter)
                return;
            _filter = filter;
            var value = filter == FilterMode.Bilinear ? GlLinear : GlNearest;
            SetParameter(GlTextureMinFilter, value);
            SetParameter(GlTextureMagFilter, value);
        }

        private void SetParameter(int parameter, int value)
        {
            Rlgl.TextureParameters(Color, parameter, value);
            if (Depth != 0)
                Rlgl.TextureParameters(Depth, parameter, value);
        }

        public void Unload()
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Rlgl.UnloadTexture(Color);
            if (Depth != 0)
                Rlgl.UnloadTexture(Depth);
        }
    }
}
