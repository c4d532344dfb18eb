/*
 * Checks the global shader values the pipeline sets: the texel size for each blit, the matrices
 * and clip planes for each camera, and the time vector. Values that change during a frame are
 * captured inside a ProbePass or taken from the blit records, because reading them after the
 * render would show only what was set last. The time vector is compared with the clock after the
 * frame.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ShaderGlobalsTests
{
    public ShaderGlobalsTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Every_blit_sees_the_texel_size_of_its_own_source()
    {
        RenderFixture.AddCamera();
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("blits", (RenderPassEvent)500)
        {
            OnExecute = (context, _) =>
            {
                var cmd = new CommandBuffer();
                cmd.GetTemporaryRT("_Small", 32, 16);
                cmd.GetTemporaryRT("_Tall", 8, 40);
                // Two sources of different size in one buffer: a texel size set once per buffer
                // would be wrong for one of them.
                cmd.Blit("_Small", RenderTargetIdentifier.CameraTarget);
                cmd.Blit("_Tall", "_Small");
                context.ExecuteCommandBuffer(cmd);
            },
        }));

        var blits = RenderFixture.Render(64, 32).Commands<BlitRecord>().ToList();

        // The layout is (1 / width, 1 / height, width, height), so the 32 by 16 source gives
        // (0.03125, 0.0625, 32, 16).
        Assert.Equal(
            [
                ("_Small", new Vector4(1 / 32f, 1 / 16f, 32, 16)),
                ("_Tall", new Vector4(1 / 8f, 1 / 40f, 8, 40)),
                // The camera target presented to the screen.
                (RenderPipeline.CameraTargetName, new Vector4(1 / 64f, 1 / 32f, 64, 32)),
            ],
            blits.Select(b => (b.Source, b.MainTexTexelSize)));
    }

    [Fact]
    public void Camera_globals_lead_from_clip_space_back_to_the_world_for_each_camera()
    {
        // Filled while each camera is being rendered, since the second camera overwrites the
        // globals of the first.
        var seen = new List<(Camera Camera, Matrix4x4 Inverse, Vector4 Projection)>();
        var first = RenderFixture.AddCamera("First", depth: 0);
        first.Owner.Transform.Position = new Vector3(1, 2, -5);
        first.Owner.Transform.LookAt(new Vector3(0, 0, 3));
        first.NearClipPlane = 0.5f;
        first.FarClipPlane = 40;
        var second = RenderFixture.AddCamera("Second", depth: 1);
        // One camera is moved and turned, the other is orthographic with a different far plane, so
        // globals left over from the first would fail the checks for the second.
        second.Orthographic = true;
        second.FarClipPlane = 250;
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("reader", (RenderPassEvent)450)
        {
            OnExecute = (_, data) => seen.Add((data.Camera, Shader.GetGlobalMatrix(ShaderGlobals.CameraInverseViewProjection),
                Shader.GetGlobalVector(ShaderGlobals.ProjectionParams))),
        }));

        RenderFixture.Render();

        Assert.Equal([first, second], seen.Select(s => s.Camera));
        foreach (var (camera, inverse, projection) in seen)
        {
            var world = new Vector3(0.3f, 0.7f, 6);
            var clip = camera.ViewProjectionMatrix.MultiplyPoint(world);
            // Going to clip space and back must return the same point, which holds only if the
            // global is the inverse of this camera's own matrix.
            AssertClose(world, inverse.MultiplyPoint(clip));
            // For the first camera this is (1, 0.5, 40, 0.025).
            Assert.Equal(new Vector4(1, camera.NearClipPlane, camera.FarClipPlane, 1 / camera.FarClipPlane), projection);
        }
    }

    [Fact]
    public void Time_follows_the_frame_clock()
    {
        RenderFixture.AddCamera();
        TestFrames.Step(30, 0.1f);

        RenderFixture.Render();

        var t = Clock.Time;
        // Thirty steps of 0.1 seconds add up to about 3, and the range leaves room for rounding in
        // the sum.
        Assert.InRange(t, 2.9f, 3.1f);
        // At t = 3 the vector is (0.15, 3, 6, 9).
        Assert.Equal(new Vector4(t / 20, t, 2 * t, 3 * t), Shader.GetGlobalVector(ShaderGlobals.Time));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compared within a tolerance because the round trip through two matrices loses some float
        // precision.
        Assert.Equal(expected.X, actual.X, 1e-3f);
        Assert.Equal(expected.Y, actual.Y, 1e-3f);
        Assert.Equal(expected.Z, actual.Z, 1e-3f);
    }
}
