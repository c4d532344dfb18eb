/*
 * Stands in for a graphics device and turns the calls it logs into records, so that a test can
 * check what was asked and in which order. RecordingDevice appends to one list; SetRenderTarget
 * also remembers the target's name, which Draw and Blit stamp on their records. RecordState keeps
 * state calls such as viewports and clears out of the list. The list grows over frames until
 * ClearLog empties it.
 */
namespace Zemba.Engine;

/// <summary>What a <see cref="RecordingDevice"/> was asked to do, in order.</summary>
public abstract record DeviceCommand;

/// <summary>"Screen" when drawing to the window.</summary>
public sealed record SetTargetRecord(string Color, string Depth, int Width, int Height) : DeviceCommand;

public sealed record ViewportRecord(Rect PixelRect) : DeviceCommand;

public sealed record ClearRecord(ClearFlag Flags, Color Color) : DeviceCommand;

public sealed record ViewProjectionRecord(Matrix4x4 View, Matrix4x4 Projection) : DeviceCommand;

public sealed record DrawRecord(string Mesh, int SubMesh, string Material, int Pass, string PassName, Matrix4x4 ObjectToWorld, int InstanceCount,
    bool InvertCulling, string Target, MaterialPropertyBlock? Properties) : DeviceCommand;

public sealed record BlitRecord(string Source, string Material, int Pass, string Target) : DeviceCommand
{
    /// <summary>The global "_MainTex_TexelSize" as the blit found it.</summary>
    public Vector4 MainTexTexelSize { get; init; }
}

public sealed record CopyDepthRecord(string Source, string Destination) : DeviceCommand;

public sealed record SampleRecord(string Name, bool Begin) : DeviceCommand;

public sealed record ReleaseTextureRecord(string Texture) : DeviceCommand;

public sealed record DebugLabelRecord(string Text) : DeviceCommand;

public sealed record GizmoLineRecord(Vector3 From, Vector3 To, Color Color) : DeviceCommand;

/// <summary>A headless device that only writes down what it is asked, for tests and benchmarks.</summary>
public sealed class RecordingDevice : IRenderDevice
{
    private readonly List<DeviceCommand> _log = [];
    /// <summary>
    /// Starts as the window, so a draw issued before the first SetRenderTarget is recorded against
    /// "Screen".
    /// </summary>
    private string _target = "Screen";

    /// <summary>
    /// This is the live list, not a snapshot: a later ClearLog empties what a caller already holds.
    /// </summary>
    public IReadOnlyList<DeviceCommand> Log => _log;

    /// <summary>Keeps only draws and blits when false: cheaper when nothing reads the rest.</summary>
    public bool RecordState { get; set; } = true;

    public bool UsesReversedDepth => false;

    public int FrameCount { get; private set; }

    /// <summary>
    /// Filters lazily: adding to the log in the middle of an enumeration makes it throw.
    /// </summary>
    public IEnumerable<T> Commands<T>() where T : DeviceCommand => _log.OfType<T>();

    /// <summary>
    /// Leaves the remembered target and FrameCount as they are, so later draws still carry the
    /// right target.
    /// </summary>
    public void ClearLog() => _log.Clear();

    public Matrix4x4 ToDeviceProjection(Matrix4x4 projection, bool renderIntoTexture) => projection;

    public void BeginFrame(int screenWidth, int screenHeight) => FrameCount++;

    public void EndFrame()
    {
    }

    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth)
    {
        // Kept up to date even when RecordState is false, because draws and blits are still logged
        // then and need their target. A depth-only target lends its own name.
        _target = color?.Name ?? depth?.Name ?? "Screen";
        if (!RecordState)
            return;
        var size = color ?? depth;
        // With depth alone, Color is "" and the size comes from the depth texture; with neither,
        // Color is "Screen" and the size is the pipeline's screen size.
        _log.Add(new SetTargetRecord(color?.Name ?? (depth is null ? "Screen" : ""), depth?.Name ?? "", size?.Width ?? RenderPipeline.ScreenWidth,
            size?.Height ?? RenderPipeline.ScreenHeight));
    }

    public void SetViewport(Rect pixelRect)
    {
        if (RecordState)
            _log.Add(new ViewportRecord(pixelRect));
    }

    public void Clear(ClearFlag flags, Color color)
    {
        if (RecordState)
            _log.Add(new ClearRecord(flags, color));
    }

    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (RecordState)
            _log.Add(new ViewProjectionRecord(view, projection));
    }

    public void Draw(in DrawCall call) =>
        _log.Add(new DrawRecord(call.Mesh.Name, call.SubMesh, call.Material.Name, call.Pass, call.Material.GetPassName(call.Pass), call.ObjectToWorld,
            call.InstanceCount, call.InvertCulling, _target, call.Properties));

    /// <summary>
    /// The texel size is read now because it is a global value that may change before a test reads
    /// the log.
    /// </summary>
    public void Blit(Texture? source, Material material, int pass) =>
        _log.Add(new BlitRecord(source?.Name ?? "", material.Name, pass, _target) { MainTexTexelSize = Shader.GetGlobalVector(ShaderGlobals.MainTexTexelSize) });

    public void CopyDepth(RenderTexture source, RenderTexture destination) => _log.Add(new CopyDepthRecord(source.Name, destination.Name));

    public void BeginSample(string name)
    {
        if (RecordState)
            _log.Add(new SampleRecord(name, true));
    }

    public void EndSample(string name)
    {
        if (RecordState)
            _log.Add(new SampleRecord(name, false));
    }

    /// <summary>
    /// Does not look at RecordState. Labels are logged before lines, whatever order they were added
    /// in.
    /// </summary>
    public void DrawDebug(DebugDrawList list)
    {
        foreach (var label in list.Labels)
            _log.Add(new DebugLabelRecord(label));
        foreach (var line in list.Lines)
            _log.Add(new GizmoLineRecord(line.From, line.To, line.Color));
    }

    public void ReleaseTexture(RenderTexture texture)
    {
        if (RecordState)
            _log.Add(new ReleaseTextureRecord(texture.Name));
    }
}
