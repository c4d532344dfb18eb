/*
 * Comparisons with a tolerance for the math tests, where rounding makes exact equality too strict.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Math;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Uses the distance between the points, so small errors on several axes add up.
        if ((expected - actual).Length > tolerance)
        {
            Assert.Fail($"expected {expected}, got {actual}");
        }
    }

    public static void Near(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                // Compares entry by entry and stops at the first that is too far off, naming its
                // row and column.
                if (MathF.Abs(expected[row, column] - actual[row, column]) > tolerance)
                {
                    Assert.Fail($"entry ({row}, {column}): expected {expected}, got {actual}");
                }
            }
        }
    }

    public static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
