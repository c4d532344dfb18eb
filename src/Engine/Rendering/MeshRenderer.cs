namespace Zemba.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public override Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
                _filter = Owner.GetComponent<MeshFilter>();
            return _filter?.SharedMesh is { IsDestroyed: false } mesh ? mesh : null;
        }
    }
}
