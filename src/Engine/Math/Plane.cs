/*
 * Stores a plane as a normal and an offset, so that the sign of one dot product tells which side a
 * point is on.
 */
namespace Zemba.Engine;

/// <summary>A plane n·p + d = 0; points with a positive distance lie on its inner side.</summary>
public struct Plane : IEquatable<Plane>
{
    public Vector3 Normal;
    public float Distance;

    /// <summary>
    /// Stores both values as given; GetDistanceToPoint is a true distance if the normal has length
    /// 1.
    /// </summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = normal;
        Distance = distance;
    }

    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = normal.Normalized;
        // Normal (0, 2, 0) through (0, 3, 0) gives a Distance of -3, so y = 5 lies at 2.
        Distance = -Vector3.Dot(Normal, point);
    }

    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// A point exactly on the plane gives false.
    /// </summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0;

    public readonly bool Equals(Plane other) => Normal == other.Normal && Distance == other.Distance;
    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Normal, Distance);
    public static bool operator ==(Plane left, Plane right) => left.Equals(right);
    public static bool operator !=(Plane left, Plane right) => !left.Equals(right);
    public override readonly string ToString() => $"Normal: {Normal}, Distance: {Distance:0.###}";
}
