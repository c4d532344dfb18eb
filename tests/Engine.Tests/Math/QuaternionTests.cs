using Zemba.Engine;

namespace Zemba.Engine.Tests.Math;

public sealed class QuaternionTests
{
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // Pitching down 90 degrees turns forward into down (left-handed, y up).
        { new Vector3(90, 0, 0), Vector3.Forward, Vector3.Down },
        { new Vector3(0, 90, 0), Vector3.Forward, Vector3.Right },
        { new Vector3(0, 0, 90), Vector3.Right, Vector3.Up },
        // z turns first, then y: right goes up and stays up (y first would give back).
        { new Vector3(0, 90, 90), Vector3.Right, Vector3.Up },
        // z turns before x: right goes up, then x carries up onto forward.
        { new Vector3(90, 0, 90), Vector3.Right, Vector3.Forward },
        // x turns before y: forward goes down, y leaves down alone.
        { new Vector3(90, 90, 0), Vector3.Forward, Vector3.Down },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_turns_about_z_then_x_then_y(Vector3 degrees, Vector3 input, Vector3 expected) =>
        MathAssert.Near(expected, Quaternion.Euler(degrees) * input);

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 200, 300)]
    [InlineData(270, 15, 0)]
    public void EulerAngles_round_trip_to_the_same_angles(float x, float y, float z)
    {
        Vector3 angles = Quaternion.Euler(x, y, z).EulerAngles;

        MathAssert.Near(new Vector3(x, y, z), angles, 0.01f);
    }

    [Fact]
    public void EulerAngles_at_straight_down_still_give_the_same_rotation()
    {
        Quaternion rotation = Quaternion.Euler(90, 30, 40);

        MathAssert.SameRotation(rotation, Quaternion.Euler(rotation.EulerAngles));
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        Quaternion rotation = Quaternion.Euler(20, 70, -35);
        var point = new Vector3(1, 2, 3);

        MathAssert.Near(point, Quaternion.Inverse(rotation) * (rotation * point));
        MathAssert.SameRotation(Quaternion.Identity, rotation * Quaternion.Inverse(rotation));
    }

    [Fact]
    public void Product_applies_the_right_hand_rotation_first()
    {
        Quaternion yaw = Quaternion.Euler(0, 90, 0);
        Quaternion pitch = Quaternion.Euler(90, 0, 0);

        // Pitch first sends forward down, which yaw leaves alone; yaw first sends it right.
        MathAssert.Near(Vector3.Down, yaw * pitch * Vector3.Forward);
        MathAssert.Near(Vector3.Right, pitch * yaw * Vector3.Forward);
    }

    [Fact]
    public void Rotation_matrix_matches_rotating_the_vector()
    {
        Quaternion rotation = Quaternion.Euler(10, 120, 45);
        var vector = new Vector3(-2, 0.5f, 4);

        MathAssert.Near(rotation * vector, Matrix4x4.Rotate(rotation).MultiplyVector(vector));
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction()
    {
        var direction = new Vector3(1, -1, 2).Normalized;

        Quaternion rotation = Quaternion.LookRotation(direction);

        MathAssert.Near(direction, rotation * Vector3.Forward);
        Assert.True((rotation * Vector3.Up).Y > 0);
    }
}
