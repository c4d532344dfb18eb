using Zemba.Engine;

/// <summary>Geometry helpers of the per-object shadow fitting.</summary>
public static class PerObjectShadowSliceUtils
{
    private static readonly Vector3[] globalTempCubeCorners = new Vector3[8];

    /// <summary>The union of the renderers' world bounds; none gives a box of zero size at the origin.</summary>
    public static Bounds GetObjectBoundsInWorldSpace(Renderer[] renderers)
    {
        if (renderers.Length == 0)
            return new Bounds(Vector3.Zero, Vector3.Zero);
        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Length; i++)
            bounds.Encapsulate(renderers[i].Bounds);
        return bounds;
    }

    public static Matrix4x4 GetWorldToShadowViewMatrix(Vector3 centreWS, Quaternion lightRotation) =>
        Matrix4x4.Rotate(Quaternion.Inverse(lightRotation)) * Matrix4x4.Translate(-centreWS);

    public static Bounds GetEncapsulatedBoundsInSpace(Bounds bounds, Matrix4x4 transformMatrix)
    {
        GetCornersFromBounds(bounds, globalTempCubeCorners);
        return GetEncapsulatedBoundsInSpace(globalTempCubeCorners, transformMatrix);
    }

    /// <summary>The axis-aligned box around the eight corners transformed as points.</summary>
    public static Bounds GetEncapsulatedBoundsInSpace(Vector3[] corners, Matrix4x4 transformMatrix)
    {
        if (corners.Length != 8)
            throw new ArgumentException("Hey, a cube has 8 corners.");
        var min = transformMatrix.MultiplyPoint3x4(corners[0]);
        var max = min;
        for (var i = 1; i < 8; i++)
        {
            var point = transformMatrix.MultiplyPoint3x4(corners[i]);
            MakeMin(ref min, point);
            MakeMax(ref max, point);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The centre of the box's face toward -z, nearest the light.</summary>
    public static Vector3 GetBoundsBackCenterPosition(Bounds bounds) =>
        new(bounds.Center.X, bounds.Center.Y, bounds.Center.Z - bounds.Extents.Z);

    /// <summary>
    /// Orthographic over ±x, ±y and view depth 0 to 2z, with its depth column negated: the light view looks down +z,
    /// so view depth 0 to 2z maps to clip depth -1 to 1.
    /// </summary>
    public static Matrix4x4 GetShadowViewToClipMatrix(Vector3 extents)
    {
        var projection = Matrix4x4.Ortho(-extents.X, extents.X, -extents.Y, extents.Y, 0, 2 * extents.Z);
        var depth = projection.GetColumn(2);
        projection.SetColumn(2, new Vector4(-depth.X, -depth.Y, -depth.Z, -depth.W));
        return projection;
    }

    private static void GetCornersFromBounds(Bounds bounds, Vector3[] outCorners)
    {
        if (outCorners.Length != 8)
            return;
        var min = bounds.Min;
        var max = bounds.Max;
        outCorners[0] = new Vector3(min.X, min.Y, min.Z);
        outCorners[1] = new Vector3(min.X, min.Y, max.Z);
        outCorners[2] = new Vector3(min.X, max.Y, min.Z);
        outCorners[3] = new Vector3(min.X, max.Y, max.Z);
        outCorners[4] = new Vector3(max.X, max.Y, max.Z);
        outCorners[5] = new Vector3(max.X, max.Y, min.Z);
        outCorners[6] = new Vector3(max.X, min.Y, max.Z);
        outCorners[7] = new Vector3(max.X, min.Y, min.Z);
    }

    private static void MakeMin(ref Vector3 target, Vector3 other) => target = Vector3.Min(target, other);

    private static void MakeMax(ref Vector3 target, Vector3 other) => target = Vector3.Max(target, other);
}
