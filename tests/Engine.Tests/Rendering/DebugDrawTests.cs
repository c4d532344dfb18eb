/*
 * Checks the debug labels and wire lines that components emit, and the passes of the shadow
 * casting shader. Annotated emits its labels and one wire cube from the engine's callbacks, and
 * the test reads them back from the device log after a frame. The shader test draws one cube both
 * through the camera and by hand in an early pass, then compares the order and pass of the two
 * draws.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class DebugDrawTests
{
    public DebugDrawTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// Matrix stays null on a component that should draw with the untouched gizmo state. Placed
    /// after one that sets colour and matrix, it reveals any state carried over.
    /// </summary>
    private sealed class Annotated : Component
    {
        public string[] Labels = [];
        public Matrix4x4? Matrix;

        protected override void OnGUI()
        {
            foreach (var label in Labels)
                DebugGUI.Label(label);
        }

        protected override void OnDrawGizmos()
        {
            // Whatever the previous component left must not reach this one.
            if (Matrix is { } matrix)
            {
                Gizmos.color = Color.Red;
                Gizmos.matrix = matrix;
            }
            // A wire cube of size 2 around the origin gives 12 lines whose ends lie at -1 or 1 on
            // each axis.
            Gizmos.DrawWireCube(Vector3.Zero, new Vector3(2, 2, 2));
        }
    }

    [Fact]
    public void Labels_and_lines_of_live_components_reach_the_device_after_the_cameras()
    {
        RenderFixture.AddCamera();
        var first = new SceneObject("First").AddComponent<Annotated>();
        first.Labels = ["-- A ---", "ObjectCount: 1"];
        first.Matrix = Matrix4x4.Translate(new Vector3(10, 0, 0));
        var second = new SceneObject("Second").AddComponent<Annotated>();
        // An empty label must still be recorded, not dropped.
        second.Labels = [""];
        var off = new SceneObject("Off").AddComponent<Annotated>();
        off.Labels = ["never"];
        off.Enabled = false;

        var device = RenderFixture.Render();

        var log = device.Log.ToList();
        Assert.True(log.FindLastIndex(c => c is BlitRecord) < log.FindIndex(c => c is DebugLabelRecord), "debug drawing comes after the cameras");
        Assert.Equal(["-- A ---", "ObjectCount: 1", ""], device.Commands<DebugLabelRecord>().Select(l => l.Text));
        var lines = device.Commands<GizmoLineRecord>().ToList();
        // Two enabled components give 2 * 12 lines; the disabled one adds neither lines nor its
        // label.
        Assert.Equal(24, lines.Count);
        var moved = lines.Take(12).ToList();
        Assert.All(moved, l => Assert.Equal(Color.Red, l.Color));
        // Moved by 10, the corners lie at x 9 or 11, so their distance from 10 is exactly 1.
        Assert.All(moved, l => Assert.True(MathF.Abs(l.From.X - 10) == 1 && MathF.Abs(l.To.X - 10) == 1, $"{l} is not on the moved cube"));
        // Every edge of a 2-unit cube is 2 long.
        Assert.All(moved, l => Assert.Equal(2f, (l.To - l.From).Length, 1e-5f));
        // The second cube must be white and reach only 1 from the origin; with the first one's
        // matrix it would reach 11.
        Assert.All(lines.Skip(12), l => Assert.Equal((Color.White, 1f), (l.Color, MathF.Max(MathF.Abs(l.From.X), MathF.Abs(l.To.X)))));
    }

    [Fact]
    public void Caster_shader_draws_its_forward_pass_in_the_scene_and_casts_with_pass_two()
    {
        var material = new Material(Shader.LitCaster);
        RenderFixture.AddCamera();
        var cube = RenderFixture.AddCube("Caster", new Vector3(0, 0, 5), material);
        // Event 100 comes before the scene's opaque draws, so the draw by hand is expected first
        // in the log.
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("atlas", (RenderPassEvent)100)
        {
            OnExecute = (context, _) =>
            {
                var cmd = new CommandBuffer();
                cmd.DrawRenderer(cube, material, 0, 2);
                context.ExecuteCommandBuffer(cmd);
            },
        }));

        var draws = RenderFixture.Render().Commands<DrawRecord>().ToList();

        // Only two draws may appear: the camera uses the forward pass alone and does not draw the
        // caster pass into the scene.
        Assert.Equal([(2, "ShadowCaster"), (0, "Forward")], draws.Select(d => (d.Pass, d.PassName)));
        Assert.True(material.GetShaderPassEnabled(ShaderPassNames.ShadowCaster));
        Assert.Equal(ShaderPrograms.DepthOnly, material.Shader.Passes[2].Program);
    }
}
