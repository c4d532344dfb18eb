/*
 * Records one sub-mesh drawn once per matrix, with values CommandBuffer overwrites on reuse.
 */
namespace Zemba.Engine;

public sealed record DrawMeshInstancedCommand(Mesh Mesh, int SubMesh, Material Material, int Pass, Matrix4x4[] Matrices, MaterialPropertyBlock? Properties) : RenderCommand
{
    public Mesh Mesh { get; internal set; } = Mesh;
    public int SubMesh { get; internal set; } = SubMesh;
    public Material Material { get; internal set; } = Material;
    public int Pass { get; internal set; } = Pass;
    /// <summary>
    /// A copy of the first count matrices, count being clamped to the source length, so its length
    /// is the instance count.
    /// </summary>
    public Matrix4x4[] Matrices { get; internal set; } = Matrices;
    public MaterialPropertyBlock? Properties { get; internal set; } = Properties;
}
