namespace Zemba.Engine;

/// <summary>One draw as the device sees it: everything resolved, matrices in world space.</summary>
public readonly record struct DrawCall(
    Mesh Mesh,
    int SubMesh,
    Material Material,
    int Pass,
    Matrix4x4 ObjectToWorld,
    Matrix4x4[]? Instances,
    MaterialPropertyBlock? Properties,
    bool InvertCulling)
{
    public int InstanceCount => Instances?.Length ?? 1;
}
