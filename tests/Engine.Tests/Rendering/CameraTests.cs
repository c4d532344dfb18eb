/*
 * Checks the matrices and the pixel rectangle a camera derives from its transform, lens settings
 * and output size. The view and projection matrices follow those inputs until one is assigned by
 * hand; the assigned matrix then holds until the matching reset call. Most cases need no frame and
 * read the camera directly, with a render texture supplying the aspect; the pixel rectangle is
 * read after a frame has given the screen size.
 */
using Zemba.Engine;
using Zemba.Engine.Tests.Math;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests
{
    public CameraTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void View_matrix_puts_what_the_camera_faces_on_negative_z()
    {
        var camera = RenderFixture.AddCamera();
        camera.Owner.Transform.Position = new Vector3(0, 2, 0);
        camera.Owner.Transform.Rotation = Quaternion.Euler(0, 90, 0);

        // Facing +x from (0, 2, 0): a point 5 ahead is at view z = -5.
        MathAssert.Near(new Vector3(0, 0, -5), camera.WorldToCameraMatrix.MultiplyPoint3x4(new Vector3(5, 2, 0)));
    }

    [Fact]
    public void Projection_follows_settings_until_set_and_again_after_reset()
    {
        var camera = RenderFixture.AddCamera();
        // 200 / 100 gives the aspect of 2 used in the expected matrices.
        camera.TargetTexture = new RenderTexture(200, 100);
        camera.FieldOfView = 40;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 50;
        Assert.Equal(Matrix4x4.Perspective(40, 2, 1, 50), camera.ProjectionMatrix);

        camera.ProjectionMatrix = Matrix4x4.Identity;
        // The new angle must not show while the identity matrix is in force, yet it must not be
        // lost: after the reset the projection uses 70.
        camera.FieldOfView = 70;
        Assert.Equal(Matrix4x4.Identity, camera.ProjectionMatrix);

        camera.ResetProjectionMatrix();
        Assert.Equal(Matrix4x4.Perspective(70, 2, 1, 50), camera.ProjectionMatrix);
    }

    [Fact]
    public void Orthographic_projection_spans_size_up_and_size_times_aspect_across()
    {
        var camera = RenderFixture.AddCamera();
        camera.TargetTexture = new RenderTexture(200, 100);
        camera.Orthographic = true;
        camera.OrthographicSize = 3;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 11;

        // Size 3 is half the height, and 3 * 2 = 6 is half the width. The point (6, 3, -11) is
        // thus the upper right corner of the far plane, which lands on (1, 1, 1).
        MathAssert.Near(new Vector3(1, 1, 1), camera.ProjectionMatrix.MultiplyPoint3x4(new Vector3(6, 3, -11)));
    }

    [Fact]
    public void View_matrix_set_by_hand_stays_until_reset()
    {
        var camera = RenderFixture.AddCamera();
        var custom = Matrix4x4.Translate(new Vector3(1, 2, 3));
        camera.WorldToCameraMatrix = custom;
        camera.Owner.Transform.Position = new Vector3(9, 9, 9);
        Assert.Equal(custom, camera.WorldToCameraMatrix);

        camera.ResetWorldToCameraMatrix();
        // In a view matrix derived from the transform, the camera's own position maps to the
        // origin, so this shows that the move to (9, 9, 9) now counts.
        MathAssert.Near(Vector3.Zero, camera.WorldToCameraMatrix.MultiplyPoint3x4(new Vector3(9, 9, 9)));
    }

    [Fact]
    public void Pixel_rect_is_the_viewport_rect_of_the_screen()
    {
        var camera = RenderFixture.AddCamera();
        camera.Rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        // The frame is rendered for its screen size: 0.25 * 800 = 200 and 0.5 * 600 = 300 give the
        // corner, and half of each side gives 400 by 300.
        RenderPipeline.RenderAll(new RecordingDevice(), 800, 600);

        Assert.Equal(new Rect(200, 300, 400, 300), camera.PixelRect);
        Assert.Equal(400f / 300f, camera.Aspect);
    }
}
