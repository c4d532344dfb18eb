/*
 * Stores a box as centre and half sizes, and derives its corners on demand. Growing the box goes
 * the other way: the Encapsulate overloads widen the two corners, and FromMinMax turns them back
 * into centre and extents. Contains and Intersects compare corners axis by axis.
 */
namespace Zemba.Engine;

/// <summary>An axis-aligned box given by its centre and its extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Does not reorder its arguments: min 3 and max 1 on an axis give extent -1, and Contains is
    /// then false for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new() { Center = (min + max) * 0.5f, Extents = (max - min) * 0.5f };

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// A default box is a point at the origin, not an empty box: encapsulating (4, 0, 0) gives
    /// centre X 2 and extent X 2, with the origin still inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        // Inclusive comparisons, so boxes that merely share a face, edge or corner intersect.
        return min.X <= otherMax.X && max.X >= otherMin.X && min.Y <= otherMax.Y && max.Y >= otherMin.Y && min.Z <= otherMax.Z && max.Z >= otherMin.Z;
    }

    /// <summary>The world-aligned box around this box moved through an affine matrix.</summary>
    public readonly Bounds Transformed(in Matrix4x4 matrix)
    {
        Vector3 center = matrix.MultiplyPoint3x4(Center);
        // Extents are lengths, so translation is left out and each matrix term is taken as
        // absolute. With extents (2, 1, 0) and a quarter turn about Z, they become (1, 2, 0);
        // without the absolute values, the -1 term would make one negative.
        Vector3 extents = new(
            MathF.Abs(matrix.M00) * Extents.X + MathF.Abs(matrix.M01) * Extents.Y + MathF.Abs(matrix.M02) * Extents.Z,
            MathF.Abs(matrix.M10) * Extents.X + MathF.Abs(matrix.M11) * Extents.Y + MathF.Abs(matrix.M12) * Extents.Z,
            MathF.Abs(matrix.M20) * Extents.X + MathF.Abs(matrix.M21) * Extents.Y + MathF.Abs(matrix.M22) * Extents.Z);
        return new Bounds { Center = center, Extents = extents };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
