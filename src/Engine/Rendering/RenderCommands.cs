/*
 * Defines the steps a CommandBuffer records and RenderContext.Run carries out in order. The
 * records hold identifiers and names, which are looked up only when the command runs, so a
 * temporary must be got before a command that names it and released after the last one. A new
 * record type needs its own case in Run, which throws NotSupportedException for types it does not
 * know.
 */
namespace Zemba.Engine;

/// <summary>
/// Values are single bits and combine: Color | Depth is 3, All is 7.
/// </summary>
[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    Stencil = 4,
    All = Color | Depth | Stencil,
}

/// <summary>One recorded step of a <see cref="CommandBuffer"/>; data only, run by a <see cref="RenderContext"/>.</summary>
public abstract record RenderCommand;

public sealed record SetRenderTargetCommand(RenderTargetIdentifier Color, RenderTargetIdentifier Depth) : RenderCommand;

public sealed record ClearRenderTargetCommand(ClearFlag Flags, Color Color) : RenderCommand;

public sealed record SetViewportCommand(Rect PixelRect) : RenderCommand;

public sealed record SetViewProjectionCommand(Matrix4x4 View, Matrix4x4 Projection) : RenderCommand;

public sealed record GetTemporaryCommand(string Name, RenderTextureDescriptor Descriptor, FilterMode Filter) : RenderCommand;

public sealed record ReleaseTemporaryCommand(string Name) : RenderCommand;

public sealed record SetGlobalTextureCommand(string Name, RenderTargetIdentifier Texture) : RenderCommand;

public sealed record SetGlobalFloatCommand(string Name, float Value) : RenderCommand;

public sealed record SetGlobalVectorCommand(string Name, Vector4 Value) : RenderCommand;

public sealed record SetGlobalMatrixCommand(string Name, Matrix4x4 Value) : RenderCommand;

/// <summary>
/// Holds the array itself, not a copy; its contents count when the command runs.
/// </summary>
public sealed record SetGlobalMatrixArrayCommand(string Name, Matrix4x4[] Values) : RenderCommand;

public sealed record SetGlobalVectorArrayCommand(string Name, Vector4[] Values) : RenderCommand;

/// <summary>A full-target copy through a material; <see cref="Pass"/> -1 runs every pass in order.</summary>
public sealed record BlitCommand(RenderTargetIdentifier Source, RenderTargetIdentifier Destination, Material? Material, int Pass) : RenderCommand;

/// <summary>
/// No mesh or matrix is recorded: both are read from the renderer when the command runs. A negative
/// Pass draws each enabled pass.
/// </summary>
public sealed record DrawRendererCommand(Renderer Renderer, Material Material, int SubMesh, int Pass) : RenderCommand;

public sealed record DrawMeshCommand(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMesh, int Pass, MaterialPropertyBlock? Properties) : RenderCommand;

/// <summary>
/// An empty Matrices array draws nothing.
/// </summary>
public sealed record DrawMeshInstancedCommand(Mesh Mesh, int SubMesh, Material Material, int Pass, Matrix4x4[] Matrices, MaterialPropertyBlock? Properties) : RenderCommand;

public sealed record BeginSampleCommand(string Name) : RenderCommand;

public sealed record EndSampleCommand(string Name) : RenderCommand;
