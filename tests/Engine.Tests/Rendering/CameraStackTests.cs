/*
 * Checks the order in which cameras render, what they draw into and which camera is current
 * meanwhile. Tests build a small scene through RenderFixture, often hook the camera callbacks to
 * write into a journal, render one frame and then compare the journal or the recorded device
 * commands. Base cameras go by depth, and each is followed by the overlays in its CameraStack.
 * Callbacks must be attached before Render, since the frame has finished when it returns.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraStackTests
{
    public CameraStackTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// The name is read once, but Camera.Current is read inside each callback, so an entry shows
    /// the state at that moment. Culling entries leave the current camera out, so nothing is
    /// claimed about it there.
    /// </summary>
    private static void Watch(Camera camera, List<string> journal)
    {
        var name = camera.Owner.Name;
        camera.BeforeCulling += _ => journal.Add($"{name}:cull");
        camera.BeforeRendering += c => journal.Add($"{name}:render current={Camera.Current?.Owner.Name ?? "none"}");
        camera.AfterRendering += _ => journal.Add($"{name}:after current={Camera.Current?.Owner.Name ?? "none"}");
    }

    [Fact]
    public void Base_cameras_render_by_depth_each_followed_by_its_stack_and_are_current_in_their_callbacks()
    {
        var journal = new List<string>();
        // The camera with the higher depth is added first, so rendering in order of creation would
        // fail the test. Depth -1 comes before 5, and hud runs between them because it belongs to
        // back.
        var front = RenderFixture.AddCamera("front", depth: 5);
        var back = RenderFixture.AddCamera("back", depth: -1);
        var hud = RenderFixture.AddCamera("hud", type: CameraRenderType.Overlay);
        back.CameraStack.Add(hud);
        foreach (var camera in new[] { front, back, hud })
            Watch(camera, journal);

        RenderFixture.Render();

        Assert.Equal(
        [
            "back:cull", "back:render current=back", "back:after current=back",
            "hud:cull", "hud:render current=hud", "hud:after current=hud",
            "front:cull", "front:render current=front", "front:after current=front",
        ], journal);
    }

    [Fact]
    public void Current_camera_is_the_one_being_rendered_during_its_passes()
    {
        var main = RenderFixture.AddCamera("main");
        var seen = new List<string>();
        // The probe runs inside the frame and notes the static current camera beside the one in
        // the rendering data; the two must agree.
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("p", (RenderPassEvent)300) { OnExecute = (_, data) => seen.Add($"{Camera.Current?.Owner.Name}/{data.Camera.Owner.Name}") }));

        RenderFixture.Render();

        Assert.Equal(["main/main"], seen);
        Assert.Null(Camera.Current);
        Assert.NotNull(main);
    }

    [Fact]
    public void Overlays_draw_into_the_base_target_clearing_depth_only()
    {
        var main = RenderFixture.AddCamera("main");
        var overlay = RenderFixture.AddCamera("overlay", type: CameraRenderType.Overlay);
        main.CameraStack.Add(overlay);

        var device = RenderFixture.Render(40, 20);

        var clears = device.Commands<ClearRecord>().Select(c => c.Flags).ToList();
        // The first clear is the base camera's and covers everything. The overlay clears only
        // depth and stencil, so the colour beneath it survives while its own geometry is not
        // hidden by the base camera's depth.
        Assert.Equal([ClearFlag.All, ClearFlag.Depth | ClearFlag.Stencil], clears);
        // The last target change is left out of this check. The single blit below then shows the
        // shared camera target reaching the screen once, not once per camera.
        Assert.All(device.Commands<SetTargetRecord>().SkipLast(1), t => Assert.Equal(RenderPipeline.CameraTargetName, t.Color));
        var present = Assert.Single(device.Commands<BlitRecord>());
        Assert.Equal((RenderPipeline.CameraTargetName, "Screen"), (present.Source, present.Target));
    }

    [Fact]
    public void Stack_skips_disabled_destroyed_and_base_entries()
    {
        var journal = new List<string>();
        var main = RenderFixture.AddCamera("main");
        var disabled = RenderFixture.AddCamera("disabled", type: CameraRenderType.Overlay);
        disabled.Enabled = false;
        var destroyed = RenderFixture.AddCamera("destroyed", type: CameraRenderType.Overlay);
        // The camera is destroyed before it is listed, so the stack holds a dead entry when the
        // frame starts. Its callback is attached too, so rendering it would show up in the
        // journal.
        EngineObject.Destroy(destroyed);
        var notOverlay = RenderFixture.AddCamera("other-base", depth: 10);
        var live = RenderFixture.AddCamera("live", type: CameraRenderType.Overlay);
        main.CameraStack.AddRange([disabled, destroyed, notOverlay, live]);
        foreach (var camera in new[] { disabled, destroyed, live })
            camera.BeforeCulling += c => journal.Add(c.Owner.Name);
        notOverlay.BeforeCulling += _ => journal.Add("other-base");

        RenderFixture.Render();

        // The other base camera renders once, as a base camera of its own, after main's stack.
        Assert.Equal(["live", "other-base"], journal);
    }

    [Fact]
    public void Overlay_cameras_alone_render_nothing()
    {
        RenderFixture.AddCamera("lonely", type: CameraRenderType.Overlay);

        var device = RenderFixture.Render();

        // Not even a clear or a present is recorded when there is no base camera to own a target.
        Assert.Empty(device.Log);
    }

    [Fact]
    public void Projection_set_in_before_culling_is_what_the_camera_renders_with()
    {
        var camera = RenderFixture.AddCamera();
        var mirror = Matrix4x4.Scale(new Vector3(-1, 1, 1));
        camera.BeforeCulling += c =>
        {
            // A projection that was set stays until it is reset. Without this reset, a second
            // frame would mirror the already mirrored matrix, and two flips by -1 cancel out.
            c.ResetProjectionMatrix();
            c.ProjectionMatrix = c.ProjectionMatrix * mirror;
        };
        // Mirroring one axis reverses the winding of triangles, so culling is inverted to match.
        // The flag is static, so it is put back after the camera or it would reach whatever
        // renders next.
        camera.BeforeRendering += _ => RenderPipeline.InvertCulling = true;
        camera.AfterRendering += _ => RenderPipeline.InvertCulling = false;
        RenderFixture.AddCube("cube", new Vector3(0, 0, 4));

        var device = RenderFixture.Render(32, 32);

        var projection = device.Commands<ViewProjectionRecord>().First().Projection;
        // 32 by 32 pixels give aspect 1; the other numbers are those of a camera whose lens
        // settings were left alone.
        Assert.Equal(Matrix4x4.Perspective(60, 1, 0.3f, 1000) * mirror, projection);
        Assert.True(device.Commands<DrawRecord>().Single().InvertCulling);
        Assert.False(RenderPipeline.InvertCulling);
    }

    [Fact]
    public void Camera_viewport_rect_sets_the_target_size_and_where_it_is_presented()
    {
        var camera = RenderFixture.AddCamera();
        camera.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);

        var device = RenderFixture.Render(200, 100);

        // Half of 200 by half of 100 gives a target of 100 by 50. The offset of 0.5 * 200 = 100
        // shows up only in the last viewport, where the image is placed on the screen.
        Assert.Equal((100, 50), (device.Commands<SetTargetRecord>().First().Width, device.Commands<SetTargetRecord>().First().Height));
        Assert.Equal(new Rect(100, 0, 100, 50), device.Commands<ViewportRecord>().Last().PixelRect);
    }
}
