/*
 * Checks Matrix4x4 with small numbers that can be followed by hand: the order of products,
 * inverses, transposes and the two projections. Points are column vectors, so the right-hand
 * factor acts first. MultiplyPoint divides by the fourth coordinate and MultiplyPoint3x4 does not,
 * which decides which one each test uses.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Math;

public sealed class MatrixTests
{
    [Fact]
    public void Product_applies_the_right_hand_matrix_first()
    {
        Matrix4x4 translate = Matrix4x4.Translate(new Vector3(1, 0, 0));
        Matrix4x4 scale = Matrix4x4.Scale(new Vector3(2, 2, 2));
        var point = new Vector3(1, 0, 0);

        // Scaling first gives 1 * 2 + 1 = 3. The other order gives (1 + 1) * 2 = 4.
        MathAssert.Near(new Vector3(3, 0, 0), (translate * scale).MultiplyPoint3x4(point));
        MathAssert.Near(new Vector3(4, 0, 0), (scale * translate).MultiplyPoint3x4(point));
    }

    [Fact]
    public void TRS_scales_then_rotates_then_moves()
    {
        Matrix4x4 trs = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), new Vector3(2, 2, 2));

        // (1,0,0) scaled to (2,0,0), turned a quarter about y to (0,0,-2), moved by (1,2,3).
        MathAssert.Near(new Vector3(1, 2, 1), trs.MultiplyPoint3x4(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Inverse_times_matrix_is_identity()
    {
        // Uneven scale and three angles leave no symmetry that could hide a swapped row or sign.
        Matrix4x4 trs = Matrix4x4.TRS(new Vector3(-4, 2, 7), Quaternion.Euler(33, -12, 80), new Vector3(0.5f, 3, 1.5f));
        Matrix4x4 projection = Matrix4x4.Perspective(50, 1.6f, 0.3f, 100);

        MathAssert.Near(Matrix4x4.Identity, trs * trs.Inverse);
        MathAssert.Near(Matrix4x4.Identity, trs.Inverse * trs);
        MathAssert.Near(Matrix4x4.Identity, projection * projection.Inverse);
    }

    [Fact]
    public void Inverse_of_a_singular_matrix_is_zero()
    {
        // A y scale of zero flattens space and makes the determinant zero, so no inverse exists.
        // The result is the zero matrix, not an exception.
        Matrix4x4 flat = Matrix4x4.Scale(new Vector3(1, 0, 1));

        Assert.Equal(Matrix4x4.Zero, flat.Inverse);
    }

    [Fact]
    public void Transpose_swaps_rows_and_columns()
    {
        // The translation sits in the last column, so after transposing it is row 3, together with
        // the 1 from the corner.
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(5, 6, 7));

        Assert.Equal(new Vector4(5, 6, 7, 1), m.Transpose.GetRow(3));
        Assert.Equal(m, m.Transpose.Transpose);
    }

    /// <summary>
    /// The near plane maps to -1 and the far plane to 1. In the last row the depth is 5, so x is -5
    /// / 5 = -1 and y is 2.5 / 5 = 0.5. Depth is not linear: z = -5 gives (55/9 - 20/9) / 5 =
    /// 0.7778.
    /// </summary>
    public static TheoryData<Vector3, Vector3> PerspectiveCases => new()
    {
        // 90 degrees, aspect 1, near 1, far 10; the view looks down -z.
        { new Vector3(0, 0, -1), new Vector3(0, 0, -1) },
        { new Vector3(0, 0, -10), new Vector3(0, 0, 1) },
        { new Vector3(1, 1, -1), new Vector3(1, 1, -1) },
        { new Vector3(-5, 2.5f, -5), new Vector3(-1, 0.5f, 0.7777778f) },
    };

    [Theory]
    [MemberData(nameof(PerspectiveCases))]
    public void Perspective_maps_known_points_to_clip_space(Vector3 view, Vector3 normalized)
    {
        Matrix4x4 projection = Matrix4x4.Perspective(90, 1, 1, 10);

        MathAssert.Near(normalized, projection.MultiplyPoint(view));
    }

    [Fact]
    public void Perspective_aspect_widens_x()
    {
        // With aspect 2 the half-width at depth 1 is 2, so x = 2 lands on the right edge at 1.
        Matrix4x4 projection = Matrix4x4.Perspective(90, 2, 1, 10);

        MathAssert.Near(new Vector3(1, 0, -1), projection.MultiplyPoint(new Vector3(2, 0, -1)));
    }

    /// <summary>
    /// Opposite corners of the box and its middle. Depth is linear here: -5.25 is halfway between
    /// -0.5 and -10 and maps to 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OrthoCases => new()
    {
        { new Vector3(-2, -1, -0.5f), new Vector3(-1, -1, -1) },
        { new Vector3(2, 1, -10), new Vector3(1, 1, 1) },
        { new Vector3(0, 0, -5.25f), new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(OrthoCases))]
    public void Ortho_maps_the_box_corners_to_the_clip_cube(Vector3 view, Vector3 clip)
    {
        Matrix4x4 projection = Matrix4x4.Ortho(-2, 2, -1, 1, 0.5f, 10);

        MathAssert.Near(clip, projection.MultiplyPoint3x4(view));
    }

    [Fact]
    public void MultiplyPoint3x4_ignores_the_bottom_row()
    {
        // At the far plane the undivided z is 10 and so is the fourth coordinate. MultiplyPoint
        // therefore gives 1, and MultiplyPoint3x4 leaves 10.
        Matrix4x4 projection = Matrix4x4.Perspective(90, 1, 1, 10);
        var point = new Vector3(0, 0, -10);

        Assert.NotEqual(projection.MultiplyPoint(point), projection.MultiplyPoint3x4(point));
        MathAssert.Near(new Vector3(0, 0, 10), projection.MultiplyPoint3x4(point));
    }
}
