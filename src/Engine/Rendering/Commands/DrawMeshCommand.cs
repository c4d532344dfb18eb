/*
 * Records one mesh draw with its own matrix; CommandBuffer rewrites these properties on reuse.
 */
namespace Zemba.Engine;

public sealed record DrawMeshCommand(Mesh Mesh, Matrix4x4 Matrix, Material Material, int SubMesh, int Pass, MaterialPropertyBlock? Properties) : RenderCommand
{
    public Mesh Mesh { get; internal set; } = Mesh;
    public Matrix4x4 Matrix { get; internal set; } = Matrix;
    public Material Material { get; internal set; } = Material;
    public int SubMesh { get; internal set; } = SubMesh;
    public int Pass { get; internal set; } = Pass;
    /// <summary>
    /// Null when recorded without a block; otherwise a snapshot refilled in place on reuse.
    /// </summary>
    public MaterialPropertyBlock? Properties { get; internal set; } = Properties;
}
