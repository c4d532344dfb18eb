namespace Zemba.Engine;

/// <summary>Gives a <see cref="MeshRenderer"/> on the same object its mesh.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
}
