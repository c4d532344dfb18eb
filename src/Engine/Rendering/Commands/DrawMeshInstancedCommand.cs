namespace Zemba.Engine;

public sealed record DrawMeshInstancedCommand(Mesh Mesh, int SubMesh, Material Material, int Pass, Matrix4x4[] Matrices, MaterialPropertyBlock? Properties) : RenderCommand;
