namespace Zemba.Engine;

/// <summary>A component that draws a mesh with materials, one material per sub-mesh.</summary>
public abstract class Renderer : Component
{
    private Material?[] _sharedMaterials = [];

    public Material?[] SharedMaterials
    {
        get => _sharedMaterials.ToArray();
        set => _sharedMaterials = (value ?? []).ToArray();
    }

    /// <summary>The first material, or none.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
                _sharedMaterials = [value];
            else
                _sharedMaterials[0] = value;
        }
    }

    internal ReadOnlySpan<Material?> MaterialSpan => _sharedMaterials;

    /// <summary>The mesh this renderer draws, or none.</summary>
    public abstract Mesh? DrawnMesh { get; }

    public Matrix4x4 LocalToWorldMatrix => Owner.Transform.LocalToWorldMatrix;

    /// <summary>The world-aligned box around the mesh as placed in the world; centred on the object without a mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            var matrix = LocalToWorldMatrix;
            if (mesh is null || mesh.IsDestroyed)
                return new Bounds(matrix.MultiplyPoint3x4(Vector3.Zero), Vector3.Zero);
            return mesh.Bounds.Transformed(matrix);
        }
    }

    /// <summary>Drawn by the pipeline: enabled, on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled && !IsDestroyed;
}
