/*
 * Carries out recorded render commands on the device at once and draws a camera's visible
 * renderers. ExecuteCommandBuffer feeds commands to Run, which forwards the simple ones to the
 * device, the temporaries or the shader globals and sends blits and draws through helpers that
 * resolve their targets and meshes. ForwardRenderer calls BeginPass before a pass executes, so
 * that the pass starts on the right target; DrawRenderers then filters, sorts and draws. Target
 * changes made here end in ApplyTarget, which keeps _color and _depth in step with the device.
 * DepthOverrides supplies materials whose passes have a different depth state.
 */
namespace Zemba.Engine;

/// <summary>
/// Runs recorded commands against the device as they are submitted, and keeps the state they act on:
/// the current target, the camera's target and the temporary targets.
/// </summary>
public sealed class RenderContext
{
    /// <summary>
    /// Used for blits that name no material and for the staging copy when a blit reads its own
    /// destination.
    /// </summary>
    private readonly Material _copyMaterial = new(Shader.Blit, "Copy");
    /// <summary>
    /// Reused by each DrawRenderers call to avoid allocating a list per draw, so its contents are
    /// valid only within that call.
    /// </summary>
    private readonly List<DrawEntry> _drawList = [];
    /// <summary>
    /// The bound target; both null means the screen. Only ApplyTarget writes these two. Binding a
    /// target on the device directly would leave them stale, and BeginPass could then skip a rebind
    /// that is needed.
    /// </summary>
    private RenderTexture? _color;
    private RenderTexture? _depth;

    internal RenderContext(IRenderDevice device)
    {
        Device = device;
        Temporaries = new TemporaryTargets(device);
    }

    internal IRenderDevice Device { get; }

    internal TemporaryTargets Temporaries { get; }

    internal RenderTexture? CameraTarget { get; set; }

    internal RenderingData? CameraData { get; set; }

    /// <summary>Runs the buffer's commands now. The buffer keeps them; clear or release it afterwards.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        // Commands run in recorded order. An exception from one leaves the rest of the buffer
        // unrun, and ForwardRenderer logs it and goes on with the frame.
        ArgumentNullException.ThrowIfNull(buffer);
        var commands = buffer.Commands;
        for (var i = 0; i < commands.Count; i++)
            Run(commands[i]);
    }

    /// <summary>Commands run on submission; nothing waits here.</summary>
    public void Submit()
    {
    }

    public void DrawRenderers(RenderingData renderingData, DrawingSettings drawing, FilteringSettings filtering)
    {
        // The inverse view matrix takes the view-space origin to the camera's place in the world.
        var eye = renderingData.ViewMatrix.Inverse.MultiplyPoint3x4(Vector3.Zero);
        var visible = renderingData.VisibleRendererList;
        var bounds = renderingData.VisibleBoundsList;
        var farFirst = drawing.Sort == SortOrder.BackToFront;
        _drawList.Clear();
        for (var i = 0; i < visible.Count; i++)
        {
            var renderer = visible[i];
            // LayerMask has one bit per layer: layer 3 tests bit value 8, and the default mask of
            // -1 has every bit set.
            if ((filtering.LayerMask & (1 << renderer.Owner.Layer)) == 0 || renderer.IsDestroyed)
                continue;
            // Keeps renderers with nothing to draw out of the sort. With an override material this
            // early test is skipped, but DrawRendererPasses still checks the queue range slot by
            // slot.
            if (drawing.OverrideMaterial is null && !HasMaterialInRange(renderer, filtering.QueueRange))
                continue;
            // Squared distance orders the same as distance and saves the root. bounds[i] belongs
            // to visible[i], so the two lists must stay parallel.
            var distance = (bounds[i].Center - eye).SquaredLength;
            // Negating the key turns the ascending sort around: squared distances 4 and 9 become
            // -4 and -9, so the farther renderer is drawn first.
            _drawList.Add(new DrawEntry(farFirst ? -distance : distance, i, renderer));
        }
        _drawList.Sort(DrawEntry.Compare);

        foreach (var entry in _drawList)
            DrawRendererPasses(entry.Renderer, drawing, filtering.QueueRange);
    }

    /// <summary>A renderer to draw, with its sort key; ties keep the culling order so frames do not flicker.</summary>
    private readonly record struct DrawEntry(float Key, int Order, Renderer Renderer)
    {
        /// <summary>
        /// List.Sort is not stable, so equal keys need Order, the index in the visible list, to get
        /// a fixed sequence.
        /// </summary>
        public static readonly Comparison<DrawEntry> Compare = (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order);
    }

    /// <summary>
    /// Binds what the pass configured and clears it if asked. A pass without its own target gets
    /// the camera's; when that is already bound nothing is set, so the viewport also stays as it
    /// was.
    /// </summary>
    internal void BeginPass(RenderPass pass)
    {
        if (pass.HasConfiguredTarget)
        {
            SetTarget(pass.ConfiguredColor, pass.ConfiguredDepth);
            if (pass.ConfiguredClear != ClearFlag.None)
                Device.Clear(pass.ConfiguredClear, pass.ConfiguredClearColor);
        }
        else if (_color != CameraTarget || _depth != CameraTarget)
        {
            SetTarget(RenderTargetIdentifier.CameraTarget, RenderTargetIdentifier.None);
        }
    }

    internal void SetViewProjection(Matrix4x4 view, Matrix4x4 projection) => Device.SetViewProjection(view, projection);

    /// <summary>
    /// The copy has the camera target's size and is held as a temporary under textureName, so later
    /// commands can find it by that name. Without a camera target nothing happens.
    /// </summary>
    internal void CopyCameraDepth(string textureName)
    {
        if (CameraTarget is null)
            return;
        var descriptor = new RenderTextureDescriptor(CameraTarget.Width, CameraTarget.Height, RenderTextureFormat.Depth, 24);
        var copy = Temporaries.Get(textureName, descriptor, FilterMode.Point);
        Device.CopyDepth(CameraTarget, copy);
    }

    /// <summary>
    /// Resolves both identifiers before binding. With no depth given, a colour texture that has a
    /// depth buffer brings its own.
    /// </summary>
    internal void SetTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        var colorTexture = ResolveTarget(color);
        var depthTexture = depth.IsNone ? (colorTexture?.HasDepth == true ? colorTexture : null) : ResolveTarget(depth);
        // A depth-only texture passed as colour has to go to the depth slot, where the device
        // expects it; it replaces any depth resolved above.
        if (colorTexture is not null && colorTexture.Descriptor.IsDepthFormat)
        {
            depthTexture = colorTexture;
            colorTexture = null;
        }
        // The colour was named but did not resolve: keep the current target, because binding two
        // nulls would send the drawing to the screen. A colour of None with no depth does go on
        // and binds the screen.
        if (colorTexture is null && depthTexture is null && !color.IsNone)
            return;
        ApplyTarget(colorTexture, depthTexture);
    }

    internal void ApplyTarget(RenderTexture? color, RenderTexture? depth)
    {
        _color = color;
        _depth = depth;
        Device.SetRenderTarget(color, depth);
        var size = color ?? depth;
        // Binding a target resets the viewport to its full size, or to the screen's when both are
        // null, so a custom viewport must be set after the target.
        Device.SetViewport(size is null ? new Rect(0, 0, RenderPipeline.ScreenWidth, RenderPipeline.ScreenHeight) : new Rect(0, 0, size.Width, size.Height));
    }

    /// <summary>
    /// Dispatches on the record's type. Identifiers are resolved here, not at recording, so the
    /// result depends on what the earlier commands did.
    /// </summary>
    private void Run(RenderCommand command)
    {
        switch (command)
        {
            case SetRenderTargetCommand c:
                SetTarget(c.Color, c.Depth);
                break;
            case ClearRenderTargetCommand c:
                Device.Clear(c.Flags, c.Color);
                break;
            case SetViewportCommand c:
                Device.SetViewport(c.PixelRect);
                break;
            case SetViewProjectionCommand c:
                Device.SetViewProjection(c.View, c.Projection);
                break;
            case GetTemporaryCommand c:
                Temporaries.Get(c.Name, c.Descriptor, c.Filter);
                break;
            case ReleaseTemporaryCommand c:
                Temporaries.Release(c.Name);
                break;
            case SetGlobalTextureCommand c:
                // An identifier that does not resolve publishes null under the name.
                Shader.SetGlobalTexture(c.Name, ResolveTexture(c.Texture));
                break;
            case SetGlobalFloatCommand c:
                Shader.SetGlobalFloat(c.Name, c.Value);
                break;
            case SetGlobalVectorCommand c:
                Shader.SetGlobalVector(c.Name, c.Value);
                break;
            case SetGlobalMatrixCommand c:
                Shader.SetGlobalMatrix(c.Name, c.Value);
                break;
            case SetGlobalMatrixArrayCommand c:
                // The buffer refills the command's array when recorded again: the globals take a copy.
                Shader.Globals.PublishMatrixArray(c.Name, c.Values);
                break;
            case SetGlobalVectorArrayCommand c:
                Shader.Globals.PublishVectorArray(c.Name, c.Values);
                break;
            case BlitCommand c:
                Blit(c);
                break;
            case DrawRendererCommand c:
                DrawRenderer(c);
                break;
            case DrawMeshCommand c:
                DrawPasses(c.Mesh, c.SubMesh, c.Material, c.Pass, c.Matrix, null, c.Properties);
                break;
            case DrawMeshInstancedCommand c:
                // The first instance's matrix also fills the call's single matrix, so an empty
                // array has to be skipped before the index.
                if (c.Matrices.Length > 0)
                    DrawPasses(c.Mesh, c.SubMesh, c.Material, c.Pass, c.Matrices[0], c.Matrices, c.Properties);
                break;
            case BeginSampleCommand c:
                Device.BeginSample(c.Name);
                break;
            case EndSampleCommand c:
                Device.EndSample(c.Name);
                break;
            default:
                throw new NotSupportedException($"Command {command.GetType().Name} is not supported.");
        }
    }

    /// <summary>
    /// Resolves source and destination, goes through a staging texture if they are the same, then
    /// runs one pass or all of them. The destination stays bound afterwards.
    /// </summary>
    private void Blit(BlitCommand blit)
    {
        var source = ResolveTexture(blit.Source);
        // A name nobody published, or a texture since destroyed: copying the device's white texture over the
        // target instead would wipe it.
        if (source is null && !blit.Source.IsNone)
            return;
        // For the current target a null colour is allowed and binds the screen below; any other
        // destination that resolves to null ends the blit.
        var destination = blit.Destination.IsCurrentActive ? _color : ResolveTarget(blit.Destination);
        if (destination is null && !blit.Destination.IsCurrentActive)
            return;
        var material = blit.Material ?? _copyMaterial;
        RenderTexture? staging = null;
        if (source is not null && source == destination)
        {
            // Reading and writing one texture at once is undefined on the device: go through a copy.
            staging = Temporaries.Take(destination.Descriptor, destination.Filter);
            ApplyTarget(staging, null);
            DeviceBlit(source, _copyMaterial, 0);
            source = staging;
        }
        // Needed even without staging, as the destination may not be the bound target, and after
        // staging to move the device off the copy.
        ApplyTarget(destination, destination?.HasDepth == true ? destination : null);
        if (blit.Pass >= 0)
        {
            // A pass index past the material's last draws nothing, though the destination has been
            // bound by then.
            if (blit.Pass < material.PassCount)
                DeviceBlit(source, material, blit.Pass);
        }
        else
        {
            // Runs the passes without asking whether they are enabled, unlike DrawPasses. Each
            // reads the same source, not the result of the pass before it.
            for (var pass = 0; pass < material.PassCount; pass++)
                DeviceBlit(source, material, pass);
        }
        if (staging is not null)
            Temporaries.Return(staging);
    }

    /// <summary>Every blit goes through here, so that each sees the texel size of its own source.</summary>
    internal void DeviceBlit(Texture? source, Material material, int pass)
    {
        // A blit without a source samples the device's 1 by 1 white texture.
        var width = source?.Width ?? 1;
        var height = source?.Height ?? 1;
        // The global must be set before the device call that reads it. A 256 by 128 source gives
        // (0.00390625, 0.0078125, 256, 128), and no source gives four ones.
        Shader.SetGlobalVector(ShaderGlobals.MainTexTexelSize, new Vector4(1f / width, 1f / height, width, height));
        Device.Blit(source, material, pass);
    }

    private void DrawRenderer(DrawRendererCommand command)
    {
        var renderer = command.Renderer;
        // The mesh is looked up now, so a renderer destroyed or left without a mesh since
        // recording is passed over silently.
        if (renderer.IsDestroyed || renderer.DrawnMesh is not { } mesh || command.SubMesh < 0 || command.SubMesh >= mesh.SubMeshCount)
            return;
        DrawPasses(mesh, command.SubMesh, command.Material, command.Pass, renderer.LocalToWorldMatrix, null, null);
    }

    /// <summary>
    /// Draws one sub-mesh with a given pass, or with each enabled pass in shader order when pass is
    /// negative. A pass asked for by index is drawn even if it is switched off on the material.
    /// </summary>
    private void DrawPasses(Mesh mesh, int subMesh, Material material, int pass, Matrix4x4 matrix, Matrix4x4[]? instances, MaterialPropertyBlock? properties)
    {
        if (mesh.IsDestroyed || material.IsDestroyed || subMesh < 0 || subMesh >= mesh.SubMeshCount)
            return;
        // Read when the draw runs, so the culling setting in force at execution applies, not the
        // one at recording.
        var invert = RenderPipeline.InvertCulling;
        if (pass >= 0)
        {
            if (pass < material.PassCount)
                Device.Draw(new DrawCall(mesh, subMesh, material, pass, matrix, instances, properties, invert));
            return;
        }
        for (var i = 0; i < material.PassCount; i++)
        {
            if (material.IsPassEnabled(i))
                Device.Draw(new DrawCall(mesh, subMesh, material, i, matrix, instances, properties, invert));
        }
    }

    /// <summary>
    /// Walks the material slots, skipping empty, destroyed and out-of-range ones. Passes are drawn
    /// in the order of PassNames, not in the shader's own order.
    /// </summary>
    private void DrawRendererPasses(Renderer renderer, DrawingSettings drawing, RenderQueueRange range)
    {
        var mesh = renderer.DrawnMesh;
        if (mesh is null || mesh.SubMeshCount == 0)
            return;
        var matrix = renderer.LocalToWorldMatrix;
        var invert = RenderPipeline.InvertCulling;
        var materials = renderer.MaterialSpan;
        for (var slot = 0; slot < materials.Length; slot++)
        {
            if (materials[slot] is not { IsDestroyed: false } material || !range.Contains(material.RenderQueue))
                continue;
            // Materials past the last sub-mesh draw the last sub-mesh again.
            var subMesh = Math.Min(slot, mesh.SubMeshCount - 1);
            // The override takes the place of a slot's material only after that material passed
            // the queue test; the override's own queue is not looked at. A destroyed override
            // falls through to the renderer's own materials.
            if (drawing.OverrideMaterial is { IsDestroyed: false } overrideMaterial)
            {
                if (drawing.OverrideMaterialPass < overrideMaterial.PassCount)
                    Device.Draw(new DrawCall(mesh, subMesh, Overridden(overrideMaterial, drawing), drawing.OverrideMaterialPass, matrix, null, null, invert));
                continue;
            }
            var passNames = drawing.PassNames;
            for (var name = 0; name < passNames.Count; name++)
            {
                // A negative index means the shader lacks a pass of that name, which is normal
                // when a draw lists several names.
                var pass = material.FindPass(passNames[name]);
                if (pass >= 0 && material.IsPassEnabled(pass))
                    Device.Draw(new DrawCall(mesh, subMesh, Overridden(material, drawing), pass, matrix, null, null, invert));
            }
        }
    }

    private static Material Overridden(Material material, DrawingSettings drawing) =>
        drawing.DepthOverride is { } depth ? DepthOverrides.Apply(material, depth.Write, depth.Compare) : material;

    private static bool HasMaterialInRange(Renderer renderer, RenderQueueRange range)
    {
        foreach (var material in renderer.MaterialSpan)
        {
            if (material is { IsDestroyed: false } && range.Contains(material.RenderQueue))
                return true;
        }
        return false;
    }

    /// <summary>The texture a command reads: camera target, texture, held temporary or global texture by name.</summary>
    private Texture? ResolveTexture(RenderTargetIdentifier identifier)
    {
        if (identifier.IsCameraTarget)
            return CameraTarget;
        if (identifier.IsCurrentActive)
            return _color ?? _depth;
        // A destroyed texture resolves to null at once and is not looked up by name.
        if (identifier.Texture is { } texture)
            return texture.IsDestroyed ? null : texture;
        // A held temporary hides a global texture of the same name until it is released.
        if (identifier.Name is { } name)
            return Temporaries.Find(name) ?? Shader.GetGlobalTexture(name);
        return null;
    }

    /// <summary>
    /// Narrows ResolveTexture to textures that can be drawn into. None gives null without a
    /// warning, since it is a valid choice; anything else that fails is logged.
    /// </summary>
    private RenderTexture? ResolveTarget(RenderTargetIdentifier identifier)
    {
        if (identifier.IsNone)
            return null;
        if (ResolveTexture(identifier) is RenderTexture target)
            return target;
        EngineConsole.LogWarning($"Render target '{identifier}' is not a live render texture; the command is skipped.");
        return null;
    }
}

/// <summary>Copies of materials with a depth state forced on every pass, kept per material.</summary>
internal static class DepthOverrides
{
    /// <summary>
    /// Weak keys: the table does not keep a material alive, and its copies can be collected along
    /// with it.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Dictionary<(bool, CompareFunction), Material>> _copies = new();

    public static Material Apply(Material material, bool write, CompareFunction compare)
    {
        var byState = _copies.GetOrCreateValue(material);
        if (!byState.TryGetValue((write, compare), out var copy) || copy.Shader != material.Shader)
        {
            // Always passes every fragment, so it turns the test off just as Disabled does.
            var test = compare is not (CompareFunction.Disabled or CompareFunction.Always);
            // Each pass is a new record made by with, so the material's own shader keeps its
            // states.
            var passes = material.Shader.Passes.Select(p => p with { State = p.State with { DepthTest = test, DepthWrite = write } });
            copy = new Material(material) { Shader = new Shader(material.Shader.Name, passes, material.Shader.RenderQueue) };
            byState[(write, compare)] = copy;
        }
        // Copied on each call, so the draw sees the values the material has now.
        copy.Properties.CopyFrom(material.Properties);
        return copy;
    }
}
