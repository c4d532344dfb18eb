/*
 * Holds sixteen floats by value and supplies the affine and projection maths that the rest of the
 * maths code builds on. The static factories build a matrix, the product operator chains them, and
 * the Multiply methods or the vector operator carry points and directions through the result.
 * Rotate turns a Quaternion into a matrix, and Quaternion goes the other way by filling columns
 * through SetColumn. Frustum takes the rows through GetRow to derive its planes. The struct is
 * mutable, so a change to a copy leaves the source as it was.
 */
namespace Zemba.Engine;

/// <summary>
/// A 4x4 matrix acting on column vectors; field Mrc is row r, column c. A product A * B applies B first.
/// Projections follow the GL convention: view space looks down -z and clip depth runs from -1 (near) to 1 (far).
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// An affine matrix keeps its translation in M03, M13 and M23 and has 0, 0, 0, 1 as its last
    /// row. A default instance has all entries 0, so it is not the identity.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    public static Matrix4x4 Identity => new() { M00 = 1, M11 = 1, M22 = 1, M33 = 1 };
    public static Matrix4x4 Zero => default;

    /// <summary>
    /// The getter matches the index pair and throws for a pair outside 0 to 3. GetRow, GetColumn,
    /// SetRow and SetColumn all go through this indexer.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => (row, column) switch
        {
            (0, 0) => M00, (0, 1) => M01, (0, 2) => M02, (0, 3) => M03,
            (1, 0) => M10, (1, 1) => M11, (1, 2) => M12, (1, 3) => M13,
            (2, 0) => M20, (2, 1) => M21, (2, 2) => M22, (2, 3) => M23,
            (3, 0) => M30, (3, 1) => M31, (3, 2) => M32, (3, 3) => M33,
            _ => throw new ArgumentOutOfRangeException(nameof(row), $"no entry ({row}, {column}) in a 4x4 matrix"),
        };
        set
        {
            // The entries are numbered row by row, so row 2, column 1 gives 2 * 4 + 1 = 9 and
            // writes M21.
            switch (row * 4 + column)
            {
                case 0: M00 = value; break;
                case 1: M01 = value; break;
                case 2: M02 = value; break;
                case 3: M03 = value; break;
                case 4: M10 = value; break;
                case 5: M11 = value; break;
                case 6: M12 = value; break;
                case 7: M13 = value; break;
                case 8: M20 = value; break;
                case 9: M21 = value; break;
                case 10: M22 = value; break;
                case 11: M23 = value; break;
                case 12: M30 = value; break;
                case 13: M31 = value; break;
                case 14: M32 = value; break;
                case 15: M33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(row), $"no entry ({row}, {column}) in a 4x4 matrix");
            }
        }
    }

    public readonly Vector4 GetColumn(int column) => new(this[0, column], this[1, column], this[2, column], this[3, column]);
    /// <summary>
    /// Frustum adds and subtracts these rows to get its planes, so the coefficients must come in
    /// the order x, y, z, w.
    /// </summary>
    public readonly Vector4 GetRow(int row) => new(this[row, 0], this[row, 1], this[row, 2], this[row, 3]);

    /// <summary>
    /// Overwrites all four entries, including the one in the last row. For an axis column of an
    /// affine matrix pass W = 0, as Quaternion.LookRotation does.
    /// </summary>
    public void SetColumn(int column, Vector4 value)
    {
        this[0, column] = value.X;
        this[1, column] = value.Y;
        this[2, column] = value.Z;
        this[3, column] = value.W;
    }

    public void SetRow(int row, Vector4 value)
    {
        this[row, 0] = value.X;
        this[row, 1] = value.Y;
        this[row, 2] = value.Z;
        this[row, 3] = value.W;
    }

    /// <summary>
    /// Compares exactly, so a matrix that is the identity but for rounding gives false.
    /// </summary>
    public readonly bool IsIdentity => Equals(Identity);

    /// <summary>
    /// The offset sits in the fourth column, where it is multiplied by w: points with w = 1 move,
    /// directions with w = 0 do not.
    /// </summary>
    public static Matrix4x4 Translate(Vector3 offset)
    {
        Matrix4x4 m = Identity;
        m.M03 = offset.X;
        m.M13 = offset.Y;
        m.M23 = offset.Z;
        return m;
    }

    /// <summary>
    /// A factor of 0 flattens an axis and makes the matrix singular, so Inverse then gives the zero
    /// matrix.
    /// </summary>
    public static Matrix4x4 Scale(Vector3 scale) => new() { M00 = scale.X, M11 = scale.Y, M22 = scale.Z, M33 = 1 };

    /// <summary>
    /// Needs a unit quaternion, as the length is not divided out here. A quarter turn about z, (0,
    /// 0, 0.7071, 0.7071), gives zz = 1 and wz = 1, hence M00 = 0, M01 = -1, M10 = 1 and M11 = 0:
    /// the x axis lands on y.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x2 = q.X * 2, y2 = q.Y * 2, z2 = q.Z * 2;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Matrix4x4
        {
            M00 = 1 - (yy + zz), M01 = xy - wz, M02 = xz + wy,
            M10 = xy + wz, M11 = 1 - (xx + zz), M12 = yz - wx,
            M20 = xz - wy, M21 = yz + wx, M22 = 1 - (xx + yy),
            M33 = 1,
        };
    }

    /// <summary>Translate(position) * Rotate(rotation) * Scale(scale).</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Scaling the columns of the rotation equals multiplying by a scale matrix on the right,
        // without two full products. The position goes in unscaled because the translation applies
        // last.
        Matrix4x4 m = Rotate(rotation);
        m.M00 *= scale.X; m.M10 *= scale.X; m.M20 *= scale.X;
        m.M01 *= scale.Y; m.M11 *= scale.Y; m.M21 *= scale.Y;
        m.M02 *= scale.Z; m.M12 *= scale.Z; m.M22 *= scale.Z;
        m.M03 = position.X;
        m.M13 = position.Y;
        m.M23 = position.Z;
        return m;
    }

    /// <summary>Orthographic projection; near and far are distances along view-space -z.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new()
    {
        M00 = 2f / (right - left),
        M03 = -(right + left) / (right - left),
        M11 = 2f / (top - bottom),
        M13 = -(top + bottom) / (top - bottom),
        M22 = -2f / (far - near),
        M23 = -(far + near) / (far - near),
        M33 = 1,
    };

    /// <summary>Perspective projection from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        // Degrees * pi / 360 is half the angle in radians. A field of view of 90 gives tan(45
        // degrees) = 1 and so a focal factor of 1.
        float focal = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        // M32 = -1 puts -z into w, so the later division shrinks what is far away. With near 1 and
        // far 3, M22 is -2 and M23 is -3: z = -1 gives -1 / 1 = -1, and z = -3 gives 3 / 3 = 1.
        // Equal near and far would divide by zero.
        return new Matrix4x4
        {
            M00 = focal / aspect,
            M11 = focal,
            M22 = (far + near) / (near - far),
            M23 = 2f * far * near / (near - far),
            M32 = -1,
        };
    }

    /// <summary>
    /// Builds a new matrix and leaves this one unchanged. For a pure rotation the result is also
    /// the inverse.
    /// </summary>
    public readonly Matrix4x4 Transpose => new()
    {
        M00 = M00, M01 = M10, M02 = M20, M03 = M30,
        M10 = M01, M11 = M11, M12 = M21, M13 = M31,
        M20 = M02, M21 = M12, M22 = M22, M23 = M32,
        M30 = M03, M31 = M13, M32 = M23, M33 = M33,
    };

    /// <summary>
    /// Expands along pairs of rows: each 2x2 minor of the upper two rows is multiplied by the minor
    /// of the lower two rows over the other two columns.
    /// </summary>
    public readonly float Determinant
    {
        get
        {
            // The s values use the upper rows and the c values the lower ones. For Scale(2, 3, 4),
            // s0 = 6 and c5 = 4 are the one pair that counts, which gives 24.
            float s0 = M00 * M11 - M10 * M01, s1 = M00 * M12 - M10 * M02, s2 = M00 * M13 - M10 * M03;
            float s3 = M01 * M12 - M11 * M02, s4 = M01 * M13 - M11 * M03, s5 = M02 * M13 - M12 * M03;
            float c5 = M22 * M33 - M32 * M23, c4 = M21 * M33 - M31 * M23, c3 = M21 * M32 - M31 * M22;
            float c2 = M20 * M33 - M30 * M23, c1 = M20 * M32 - M30 * M22, c0 = M20 * M31 - M30 * M21;
            return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        }
    }

    /// <summary>The inverse; a singular matrix gives the zero matrix.</summary>
    public readonly Matrix4x4 Inverse
    {
        get
        {
            // The same minors as in Determinant, kept as locals here because the entries below
            // need each of them and not just their sum. A change to one set must be made in both.
            float s0 = M00 * M11 - M10 * M01, s1 = M00 * M12 - M10 * M02, s2 = M00 * M13 - M10 * M03;
            float s3 = M01 * M12 - M11 * M02, s4 = M01 * M13 - M11 * M03, s5 = M02 * M13 - M12 * M03;
            float c5 = M22 * M33 - M32 * M23, c4 = M21 * M33 - M31 * M23, c3 = M21 * M32 - M31 * M22;
            float c2 = M20 * M33 - M30 * M23, c1 = M20 * M32 - M30 * M22, c0 = M20 * M31 - M30 * M21;
            float determinant = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // The comparison with 0 is exact, so a nearly singular matrix still goes through and
            // gets very large entries. A determinant that overflowed or is NaN takes the same exit
            // as a singular one.
            if (determinant == 0 || !float.IsFinite(determinant))
            {
                return Zero;
            }

            // Each entry below is a cofactor in transposed position times 1 / determinant. For
            // Scale(2, 1, 1) the determinant is 2, and M00 becomes 1 * 1 * 0.5 = 0.5.
            float inv = 1f / determinant;
            return new Matrix4x4
            {
                M00 = (M11 * c5 - M12 * c4 + M13 * c3) * inv,
                M01 = (-M01 * c5 + M02 * c4 - M03 * c3) * inv,
                M02 = (M31 * s5 - M32 * s4 + M33 * s3) * inv,
                M03 = (-M21 * s5 + M22 * s4 - M23 * s3) * inv,
                M10 = (-M10 * c5 + M12 * c2 - M13 * c1) * inv,
                M11 = (M00 * c5 - M02 * c2 + M03 * c1) * inv,
                M12 = (-M30 * s5 + M32 * s2 - M33 * s1) * inv,
                M13 = (M20 * s5 - M22 * s2 + M23 * s1) * inv,
                M20 = (M10 * c4 - M11 * c2 + M13 * c0) * inv,
                M21 = (-M00 * c4 + M01 * c2 - M03 * c0) * inv,
                M22 = (M30 * s4 - M31 * s2 + M33 * s0) * inv,
                M23 = (-M20 * s4 + M21 * s2 - M23 * s0) * inv,
                M30 = (-M10 * c3 + M11 * c1 - M12 * c0) * inv,
                M31 = (M00 * c3 - M01 * c1 + M02 * c0) * inv,
                M32 = (-M30 * s3 + M31 * s1 - M32 * s0) * inv,
                M33 = (M20 * s3 - M21 * s1 + M22 * s0) * inv,
            };
        }
    }

    /// <summary>Transforms a point with the upper three rows only (affine, no division by w).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Transforms a point and divides by w, as a projection needs.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        // For an affine matrix w is 1 and the result equals MultiplyPoint3x4. Under a perspective
        // matrix w is -z, so a point in the plane of the eye has w = 0 and gives infinite or NaN
        // components.
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        return MultiplyPoint3x4(p) / w;
    }

    /// <summary>
    /// Leaves out the fourth column, so translation has no effect on a direction. Scale still
    /// applies, so a unit vector may not stay one.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    /// <summary>
    /// Keeps w in the result and does not divide by it, which leaves clip coordinates intact.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z + m.M03 * v.W,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z + m.M13 * v.W,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z + m.M23 * v.W,
        m.M30 * v.X + m.M31 * v.Y + m.M32 * v.Z + m.M33 * v.W);

    /// <summary>
    /// Entry (r, c) is row r of a times column c of b, so order matters: Translate by 1 times Scale
    /// by 2 takes x = 1 to 3, while the swapped product takes it to 4.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new()
    {
        M00 = a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30,
        M01 = a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31,
        M02 = a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32,
        M03 = a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33,
        M10 = a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30,
        M11 = a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        M12 = a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        M13 = a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        M20 = a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30,
        M21 = a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        M22 = a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        M23 = a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        M30 = a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30,
        M31 = a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        M32 = a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        M33 = a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33,
    };

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance. An entry that is NaN makes the matrix unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other) =>
        M00 == other.M00 && M01 == other.M01 && M02 == other.M02 && M03 == other.M03 &&
        M10 == other.M10 && M11 == other.M11 && M12 == other.M12 && M13 == other.M13 &&
        M20 == other.M20 && M21 == other.M21 && M22 == other.M22 && M23 == other.M23 &&
        M30 == other.M30 && M31 == other.M31 && M32 == other.M32 && M33 == other.M33;

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// HashCode.Combine takes at most eight values, so the sixteen entries are hashed in two
    /// halves.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(HashCode.Combine(M00, M01, M02, M03, M10, M11, M12, M13), HashCode.Combine(M20, M21, M22, M23, M30, M31, M32, M33));

    /// <summary>
    /// Rows are parted by semicolons and entries rounded to three decimals, so unequal matrices can
    /// print alike.
    /// </summary>
    public override readonly string ToString() =>
        $"[{M00:0.###} {M01:0.###} {M02:0.###} {M03:0.###}; {M10:0.###} {M11:0.###} {M12:0.###} {M13:0.###}; " +
        $"{M20:0.###} {M21:0.###} {M22:0.###} {M23:0.###}; {M30:0.###} {M31:0.###} {M32:0.###} {M33:0.###}]";
}
