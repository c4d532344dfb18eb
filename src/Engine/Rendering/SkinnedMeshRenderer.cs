namespace Zemba.Engine;

/// <summary>
/// A renderer for animated characters. Skinning is not computed here: it draws its shared mesh in the
/// bind pose, which is what shadow casting and bounds need.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    public override Mesh? DrawnMesh => SharedMesh is { IsDestroyed: false } mesh ? mesh : null;
}
