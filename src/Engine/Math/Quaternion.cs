/*
 * Stores a rotation as four floats and converts it to and from axis and angle, Euler angles, a
 * viewing direction and a matrix. LookRotation builds three axes and passes them as matrix columns
 * to FromRotationMatrix, while EulerAngles takes the opposite path through Matrix4x4.Rotate.
 * Products and vector rotation work on the components directly and expect unit length, which the
 * constructor does not enforce.
 */
namespace Zemba.Engine;

/// <summary>
/// A unit quaternion for rotations. Euler angles are in degrees and turn about z, then x, then y.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    private const float DegreesToRadians = MathF.PI / 180f;
    private const float RadiansToDegrees = 180f / MathF.PI;

    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>
    /// Not the same as default, whose W is 0.
    /// </summary>
    public static Quaternion Identity => new(0, 0, 0, 1);

    /// <summary>
    /// The half angle is used because the quaternion acts on a vector twice: 90 degrees about y
    /// gives (0, 0.7071, 0, 0.7071). A zero axis normalizes to zero and yields no turn.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = axis.Normalized;
        float half = degrees * DegreesToRadians * 0.5f;
        float sin = MathF.Sin(half);
        return new Quaternion(unit.X * sin, unit.Y * sin, unit.Z * sin, MathF.Cos(half));
    }

    /// <summary>
    /// EulerAngles reads its matrix entries for exactly this order of factors, so the two must
    /// change together.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.Up) * AngleAxis(x, Vector3.Right) * AngleAxis(z, Vector3.Forward);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation that turns forward (+z) toward <paramref name="forward"/> with y kept as close to <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = forward.Normalized;
        Vector3 x = Vector3.Cross(up, z).Normalized;
        // The cross product vanishes when up is parallel to forward or zero. Another axis then
        // stands in, and x is used when forward itself is close to vertical.
        if (x.SquaredLength < 1e-12f)
        {
            x = Vector3.Cross(Math.Abs(z.Y) < 0.99f ? Vector3.Up : Vector3.Right, z).Normalized;
        }

        // Already of unit length, as z and x are perpendicular unit vectors.
        Vector3 y = Vector3.Cross(z, x);
        Matrix4x4 basis = Matrix4x4.Identity;
        basis.SetColumn(0, new Vector4(x, 0));
        basis.SetColumn(1, new Vector4(y, 0));
        basis.SetColumn(2, new Vector4(z, 0));
        return FromRotationMatrix(basis);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="Euler(float, float, float)"/> turns back into this rotation.</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            Matrix4x4 m = Matrix4x4.Rotate(this);
            // In this order of turns M12 is -sin(x). Rounding can push it just past 1, where Asin
            // would return NaN.
            float sinX = Math.Clamp(-m.M12, -1f, 1f);
            float x = MathF.Asin(sinX);
            float y;
            float z;
            // Near 90 degrees cos(x), a factor in all four entries used here, approaches 0 and the
            // angles become noise. The limit is reached at about 89.2 degrees.
            if (MathF.Abs(sinX) < 0.9999f)
            {
                y = MathF.Atan2(m.M02, m.M22);
                z = MathF.Atan2(m.M10, m.M11);
            }
            else
            {
                // Looking straight up or down: y and z turn about the same axis, so z is folded into y.
                y = MathF.Atan2(-m.M20, m.M00);
                // At x = 90, angles y = 30 and z = 10 read back as y = 20 and z = 0, which is the
                // same rotation.
                z = 0;
            }

            return new Vector3(WrapDegrees(x * RadiansToDegrees), WrapDegrees(y * RadiansToDegrees), WrapDegrees(z * RadiansToDegrees));
        }
    }

    public readonly Quaternion Normalized
    {
        get
        {
            float length = MathF.Sqrt(X * X + Y * Y + Z * Z + W * W);
            // A length near zero has no direction to keep, so the identity is returned instead of
            // a division by zero.
            return length > 1e-12f ? new Quaternion(X / length, Y / length, Z / length, W / length) : Identity;
        }
    }

    /// <summary>
    /// Dividing by the squared length makes this hold for quaternions that are not of unit length;
    /// q must not be zero.
    /// </summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float lengthSquared = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        return new Quaternion(-q.X / lengthSquared, -q.Y / lengthSquared, -q.Z / lengthSquared, q.W / lengthSquared);
    }

    /// <summary>a * b applies b first.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(u x v) + 2u x (u x v), with u the vector part.
        Vector3 u = new(q.X, q.Y, q.Z);
        // Needs a unit q, and spares building a matrix for a single vector.
        Vector3 t = 2f * Vector3.Cross(u, v);
        return v + q.W * t + Vector3.Cross(u, t);
    }

    /// <summary>
    /// Compares components exactly, so q and -q differ although they are the same rotation; Angle
    /// gives 0 for them.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => a.Equals(b);
    public static bool operator !=(Quaternion a, Quaternion b) => !a.Equals(b);

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Abs treats q and -q as one rotation, and Min keeps a rounded dot above 1 from turning
        // Acos into NaN.
        float dot = MathF.Min(MathF.Abs(Dot(a.Normalized, b.Normalized)), 1f);
        return 2f * MathF.Acos(dot) * RadiansToDegrees;
    }

    /// <summary>
    /// Expects perpendicular unit columns. Each branch takes the root for a component that is large
    /// enough to divide by, and s is four times that component. A half turn about x has trace -1
    /// and M00 = 1, so s = 4 and X = 1.
    /// </summary>
    internal static Quaternion FromRotationMatrix(in Matrix4x4 m)
    {
        float trace = m.M00 + m.M11 + m.M22;
        Quaternion q;
        if (trace > 0)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m.M21 - m.M12) / s, (m.M02 - m.M20) / s, (m.M10 - m.M01) / s, 0.25f * s);
        }
        else if (m.M00 > m.M11 && m.M00 > m.M22)
        {
            float s = MathF.Sqrt(1f + m.M00 - m.M11 - m.M22) * 2f;
            q = new Quaternion(0.25f * s, (m.M01 + m.M10) / s, (m.M02 + m.M20) / s, (m.M21 - m.M12) / s);
        }
        else if (m.M11 > m.M22)
        {
            float s = MathF.Sqrt(1f + m.M11 - m.M00 - m.M22) * 2f;
            q = new Quaternion((m.M01 + m.M10) / s, 0.25f * s, (m.M12 + m.M21) / s, (m.M02 - m.M20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m.M22 - m.M00 - m.M11) * 2f;
            q = new Quaternion((m.M02 + m.M20) / s, (m.M12 + m.M21) / s, 0.25f * s, (m.M10 - m.M01) / s);
        }

        return q.Normalized;
    }

    private static float WrapDegrees(float degrees)
    {
        // The remainder keeps the sign of its input: -90 stays -90 and becomes 270 below.
        float wrapped = degrees % 360f;
        if (wrapped < 0)
        {
            wrapped += 360f;
        }

        // Values a rounding step below 360 read as 0, so that 0 round-trips as 0.
        return wrapped >= 359.9999f ? 0f : wrapped;
    }

    public readonly bool Equals(Quaternion other) => X == other.X && Y == other.Y && Z == other.Z && W == other.W;
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => $"({X:0.#####}, {Y:0.#####}, {Z:0.#####}, {W:0.#####})";
}
