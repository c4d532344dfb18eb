namespace Zemba.Engine;

/// <summary>The six planes of a view frustum and the box test against them.</summary>
public static class Frustum
{
    public const int PlaneCount = 6;

    /// <summary>
    /// Writes the planes of a GL-convention view-projection matrix, normals pointing inward,
    /// in the order left, right, bottom, top, near, far.
    /// </summary>
    public static void CalculatePlanes(in Matrix4x4 viewProjection, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        if (planes.Length != PlaneCount)
        {
            throw new ArgumentException($"a frustum has {PlaneCount} planes, the array holds {planes.Length}", nameof(planes));
        }

        Vector4 row0 = viewProjection.GetRow(0), row1 = viewProjection.GetRow(1);
        Vector4 row2 = viewProjection.GetRow(2), row3 = viewProjection.GetRow(3);
        planes[0] = FromCoefficients(row3 + row0);
        planes[1] = FromCoefficients(row3 - row0);
        planes[2] = FromCoefficients(row3 + row1);
        planes[3] = FromCoefficients(row3 - row1);
        planes[4] = FromCoefficients(row3 + row2);
        planes[5] = FromCoefficients(row3 - row2);
    }

    public static Plane[] CalculatePlanes(in Matrix4x4 viewProjection)
    {
        var planes = new Plane[PlaneCount];
        CalculatePlanes(viewProjection, planes);
        return planes;
    }

    /// <summary>
    /// False when the box lies wholly on the outer side of at least one plane. Conservative:
    /// a box near a corner of the frustum may pass without being seen.
    /// </summary>
    public static bool TestPlanesBox(Plane[] planes, in Bounds box)
    {
        ArgumentNullException.ThrowIfNull(planes);
        foreach (Plane plane in planes)
        {
            // The corner that lies furthest along the normal decides.
            float reach = MathF.Abs(plane.Normal.X) * box.Extents.X + MathF.Abs(plane.Normal.Y) * box.Extents.Y + MathF.Abs(plane.Normal.Z) * box.Extents.Z;
            if (plane.GetDistanceToPoint(box.Center) + reach < 0)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane FromCoefficients(Vector4 coefficients)
    {
        Vector3 normal = coefficients.Xyz;
        float length = normal.Length;
        return length > 0 ? new Plane(normal / length, coefficients.W / length) : new Plane(normal, coefficients.W);
    }
}
