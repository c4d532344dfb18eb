/*
 * Checks the view frustum, bounding boxes and colour conversion against values worked out by hand.
 * The frustum tests take planes from a projection, or a projection times a view, and ask whether a
 * box reaches inside them. The box tests follow growth and rotation, and the colour tests go
 * through the sRGB curve in both directions. Nothing here touches engine state, so there is no
 * reset.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Math;

public sealed class GeometryTests
{
    /// <summary>
    /// With a 90 degree view and aspect 1, the half-width at any depth equals that depth. Near is 1
    /// and far is 10, looking down -z.
    /// </summary>
    private static readonly Plane[] ViewPlanes = Frustum.CalculatePlanes(Matrix4x4.Perspective(90, 1, 1, 10));

    /// <summary>
    /// The boxes are 1 wide, so they reach 0.5 from the centre. At x = -7 the right edge is -6.5,
    /// outside even at the box's far depth of 5.5. At x = -5.4 the edge is -4.9, inside the limit
    /// of -5 at depth 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5, true)]
    [InlineData(0, 0, 5, false)] // behind the eye
    [InlineData(0, 0, -20, false)] // past the far plane
    [InlineData(-7, 0, -5, false)] // left of the left plane
    [InlineData(-5.4f, 0, -5, true)] // straddles the left plane
    [InlineData(0, 0, -0.8f, true)] // reaches through the near plane
    [InlineData(0, 12, -9, false)] // above the top plane
    public void Box_test_passes_boxes_that_reach_into_the_frustum(float x, float y, float z, bool visible) =>
        Assert.Equal(visible, Frustum.TestPlanesBox(ViewPlanes, new Bounds(new Vector3(x, y, z), Vector3.One)));

    [Fact]
    public void Planes_of_the_identity_are_the_clip_cube_faces_facing_in()
    {
        Plane[] planes = Frustum.CalculatePlanes(Matrix4x4.Identity);

        // A plane holds a normal and a distance, and inside means normal · point + distance >= 0.
        // Right with 1 gives x >= -1, so the left face comes first, and the others follow in
        // pairs.
        Assert.Equal(new Plane(Vector3.Right, 1), planes[0]);
        Assert.Equal(new Plane(Vector3.Left, 1), planes[1]);
        Assert.Equal(new Plane(Vector3.Up, 1), planes[2]);
        Assert.Equal(new Plane(Vector3.Down, 1), planes[3]);
        Assert.Equal(new Plane(Vector3.Forward, 1), planes[4]);
        Assert.Equal(new Plane(Vector3.Back, 1), planes[5]);
    }

    [Fact]
    public void Planes_follow_the_view_as_well_as_the_projection()
    {
        // An eye at z = 20 looking down -z: the box at the origin is 20 ahead, past the far plane.
        Matrix4x4 view = Matrix4x4.Translate(new Vector3(0, 0, -20));
        // The view is applied first, then the projection. The far plane is 30, so the origin at
        // depth 20 is in view, while z = 25 lies 5 behind the eye.
        Plane[] planes = Frustum.CalculatePlanes(Matrix4x4.Perspective(90, 1, 1, 30) * view);

        Assert.True(Frustum.TestPlanesBox(planes, new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(Frustum.TestPlanesBox(planes, new Bounds(new Vector3(0, 0, 25), Vector3.One)));
    }

    [Fact]
    public void Encapsulate_grows_the_box_to_hold_points_and_boxes()
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);

        // The point stretches the box to (0,-1,0)..(2,0,0). The second box spans
        // (-1,-1,3)..(1,1,5), and the union gives the corners checked below.
        box.Encapsulate(new Vector3(2, -1, 0));
        box.Encapsulate(new Bounds(new Vector3(0, 0, 4), new Vector3(2, 2, 2)));

        Assert.Equal(new Vector3(-1, -1, 0), box.Min);
        Assert.Equal(new Vector3(2, 1, 5), box.Max);
        Assert.Equal(new Vector3(0.5f, 0, 2.5f), box.Center);
    }

    [Fact]
    public void Transformed_box_holds_the_turned_box()
    {
        // The second argument is the full size, so the extents are (1,2,3). A quarter turn about y
        // swaps the x and z extents and takes the centre from +x to -z.
        var box = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 4, 6));

        Bounds turned = box.Transformed(Matrix4x4.TRS(Vector3.Zero, Quaternion.Euler(0, 90, 0), Vector3.One));

        MathAssert.Near(new Vector3(0, 0, -1), turned.Center);
        MathAssert.Near(new Vector3(3, 2, 1), turned.Extents);
    }

    /// <summary>
    /// The curve has two parts. 0.02 lies on the straight part near black, 0.02 / 12.92 = 0.001548,
    /// and 0.5 on the power part, ((0.5 + 0.055) / 1.055)^2.4 = 0.2140.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.21404114f)]
    [InlineData(0.735357f, 0.5f)]
    [InlineData(0.02f, 0.0015479876f)]
    public void Gamma_to_linear_follows_the_srgb_curve(float gamma, float linear)
    {
        Assert.Equal(linear, Color.GammaToLinear(gamma), 4);
        Assert.Equal(gamma, Color.LinearToGamma(linear), 4);
    }

    [Fact]
    public void Colour_space_conversions_keep_alpha()
    {
        // Alpha is coverage, not light, so it must come through exactly, while green makes the
        // round trip within rounding.
        var color = new Color(0.5f, 0.25f, 1f, 0.3f);

        Assert.Equal(0.3f, color.Linear.A);
        Assert.Equal(0.25f, color.Linear.Gamma.G, 4);
    }
}
