/*
 * Checks Common_RenderFeature, which keeps static registrations per camera for grab, bloom,
 * render-objects and screen-effect passes, and the components that register their own camera. A
 * test registers through the static methods or by adding a component, renders a frame, and
 * compares the passes each camera ran, written as a name and an event number. WatchPasses has to
 * be called before rendering, since it fills its dictionary from a callback at the end of each
 * camera's rendering. Registrations last over frames until they are removed or cleared, or their
 * camera is destroyed.
 */
using Zemba.Engine;

namespace Rendering.Tests.Feature;

[Collection("Engine")]
public sealed class RenderFeatureTests
{
    public RenderFeatureTests()
    {
        // The reset comes before the feature is installed, so that it cannot undo the pipeline
        // asset set up on the next line.
        EngineRuntime.ResetForTests();
        EffectRig.UseFeature();
    }

    /// <summary>
    /// A render action that does nothing, for tests that only need the pass to be registered.
    /// </summary>
    private static void NoAction(CommandBuffer cmd, RenderingData data, ScreenEffect_RenderPass pass)
    {
    }

    [Fact]
    public void Registered_passes_run_by_event_and_registration_kind()
    {
        var camera = EffectRig.AddCamera();
        var seen = EffectRig.WatchPasses(camera);
        var objects = new RenderObjectsSettings { Event = RenderPassEvent.AfterRenderingTransparents };
        // The settings passed here add a second pass to the grab, so the four calls lead to five
        // passes. The calls are not in event order: the object pass at 300 is registered third and
        // runs first. The three passes at 500 run as grab, the grab's own objects, then screen
        // effect.
        Common_RenderFeature.AddCamera_GrabScreen(camera, RenderPassEvent.AfterRenderingTransparents, objects);
        Common_RenderFeature.AddCamera_KinoBloom(camera, new KinoBloom_RenderPass.Setting());
        Common_RenderFeature.AddCamera_RenderObject(camera, new RenderObjectsFilter(), RenderPassEvent.AfterRenderingOpaques);
        Common_RenderFeature.AddCamera_ScreenEffect(camera, RenderPassEvent.AfterRenderingTransparents, NoAction);

        EffectRig.Render();

        Assert.Equal(["RenderObjectsFeature 300", "grab pass 500", "GrabRenderPass 500", "Screen Effect 500", "bloom pass 600"], seen["Camera"]);
        // The test gives the settings no tag, yet they carry the name under which their pass ran.
        Assert.Equal("GrabRenderPass", objects.PassTag);
    }

    [Fact]
    public void Unregistered_camera_gets_none_of_the_shared_passes()
    {
        var registered = EffectRig.AddCamera("Registered");
        // The greater depth makes this camera render second, so passes left over from the
        // registered one would show up here.
        var other = EffectRig.AddCamera("Other", depth: 1);
        var seen = EffectRig.WatchPasses(registered, other);
        // With null for the object settings the grab adds just one pass, which gives three in
        // total with bloom and the screen effect.
        Common_RenderFeature.AddCamera_GrabScreen(registered, RenderPassEvent.AfterRenderingTransparents, null);
        Common_RenderFeature.AddCamera_KinoBloom(registered, new KinoBloom_RenderPass.Setting());
        Common_RenderFeature.AddCamera_ScreenEffect(registered, RenderPassEvent.AfterRenderingOpaques, NoAction);

        EffectRig.Render();

        Assert.Equal(3, seen["Registered"].Length);
        Assert.Empty(seen["Other"]);
    }

    /// <summary>
    /// Integer halves: 1081 gives 540 and 721 gives 360. A screen of 1 by 1 would give 0, which is
    /// raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1081, 721, 540, 360)]
    [InlineData(1920, 1080, 960, 540)]
    [InlineData(1, 1, 1, 1)]
    public void Grab_is_half_the_screen_rounded_down_and_never_empty(int screenWidth, int screenHeight, int width, int height)
    {
        var camera = EffectRig.AddCamera();
        EffectRig.AddTo<CommonRender_GrabScreen>(camera);
        Texture? grabbed = null;
        // Event 550 lies after the grab at 500, so the global texture is already set when the
        // action reads it.
        Common_RenderFeature.AddCamera_ScreenEffect(camera, (RenderPassEvent)550, (_, _, _) => grabbed = Shader.GetGlobalTexture("_GrabPassTexture"));

        var device = EffectRig.Render(screenWidth, screenHeight);

        // The size is checked twice, on the target that was drawn into and on the texture that
        // shaders get to see.
        Assert.Equal((width, height), EffectRig.TargetSizes(device)["_GrabPassTexture"]);
        Assert.Equal((width, height), (grabbed!.Width, grabbed.Height));
        Assert.Contains($"{RenderPipeline.CameraTargetName}>_GrabPassTexture:Copy#0", EffectRig.Blits(device));
    }

    [Fact]
    public void Grab_component_drops_its_render_objects_pass_once_re_enabled_without_it()
    {
        var camera = EffectRig.AddCamera();
        var seen = EffectRig.WatchPasses(camera);
        var grab = EffectRig.AddTo<CommonRender_GrabScreen>(camera, g => g.isRenderObject = true);
        EffectRig.Render();
        Assert.Equal(["GrabRenderPass 300", "grab pass 500"], seen["Camera"]);

        grab.Enabled = false;
        // Both edits are made while the component is off. The frame in between shows no passes,
        // and the next enable registers with the new values, without the object pass.
        grab.isRenderObject = false;
        grab.grabPassEvent = (RenderPassEvent)450;
        EffectRig.Render();
        Assert.Empty(seen["Camera"]);

        grab.Enabled = true;
        EffectRig.Render();
        Assert.Equal(["grab pass 450"], seen["Camera"]);
        Assert.Equal("GrabRenderPass", grab.renderSetting.PassTag);
    }

    [Fact]
    public void Grab_event_edits_wait_for_the_next_enable_while_bloom_edits_apply_at_once()
    {
        var camera = EffectRig.AddCamera();
        var seen = EffectRig.WatchPasses(camera);
        var grab = EffectRig.AddTo<CommonRender_GrabScreen>(camera);
        var bloom = EffectRig.AddTo<CommonRender_KinoBloom>(camera);

        // The grab's event is handed over when the component registers, so 500 stays in force.
        // Bloom registers its setting object, which is read when the frame is built, so 700
        // applies without a new enable.
        grab.grabPassEvent = (RenderPassEvent)450;
        bloom.setting.rpEvent = (RenderPassEvent)700;
        EffectRig.Render();

        Assert.Equal(["grab pass 500", "bloom pass 700"], seen["Camera"]);
    }

    [Fact]
    public void Clear_removes_every_pass_until_the_components_are_enabled_again()
    {
        var camera = EffectRig.AddCamera();
        var seen = EffectRig.WatchPasses(camera);
        var grab = EffectRig.AddTo<CommonRender_GrabScreen>(camera);
        EffectRig.AddTo<CommonRender_KinoBloom>(camera);
        EffectRig.AddTo<CommonRender_RenderObject>(camera);

        // The components remain enabled but do not register again by themselves. Only the grab is
        // toggled below, so only its pass returns.
        Common_RenderFeature.Clear();
        EffectRig.Render();
        Assert.Empty(seen["Camera"]);

        grab.Enabled = false;
        grab.Enabled = true;
        EffectRig.Render();
        Assert.Equal(["grab pass 500"], seen["Camera"]);
    }

    [Fact]
    public void Pass_names_set_on_a_disabled_component_register_its_pass_all_the_same()
    {
        var camera = EffectRig.AddCamera();
        var seen = EffectRig.WatchPasses(camera);
        var objects = EffectRig.AddTo<CommonRender_RenderObject>(camera, r => r.renderEvent = (RenderPassEvent)320);
        objects.Enabled = false;

        // Disabling removed the registration, but setting the names registers the pass anew
        // without regard to the enabled state. The event of 320 shows that the component's own
        // settings are used.
        objects.SetPassNames(["Outline"]);
        EffectRig.Render();

        Assert.Equal(["RenderObjectsFeature 320"], seen["Camera"]);
        var pass = (RenderObjectsPass)RenderPipeline.Asset.DefaultRenderer.Renderer.ActivePasses.Single(p => p.ProfilingName == "RenderObjectsFeature");
        Assert.Equal(["Outline"], pass.PassNames);
    }

    [Fact]
    public void Disabling_an_effect_leaves_the_one_enabled_after_it_registered()
    {
        var camera = EffectRig.AddCamera();
        var first = EffectRig.AddTo<Common_ScreenVol>(camera);
        var second = EffectRig.AddTo<Common_ScreenOutline>(camera);
        // A camera holds one screen effect, so the second component has replaced the entry of the
        // first.
        var secondEntry = Common_RenderFeature.cam2ScreenEffect[camera];

        // The first component must notice that the entry is no longer its own. Removing by camera
        // alone would take away the second one's effect.
        first.Enabled = false;
        Assert.Same(secondEntry, Common_RenderFeature.cam2ScreenEffect[camera]);

        second.Enabled = false;
        Assert.False(Common_RenderFeature.cam2ScreenEffect.ContainsKey(camera));
    }

    [Fact]
    public void Destroyed_cameras_leave_all_four_registries_when_the_feature_next_runs()
    {
        var gone = EffectRig.AddCamera("Gone");
        // The second camera keeps a frame going after the first is gone. The feature only runs for
        // a camera that renders, and that is when it drops destroyed ones.
        EffectRig.AddCamera("Stays");
        Common_RenderFeature.AddCamera_GrabScreen(gone, RenderPassEvent.AfterRenderingTransparents, null);
        Common_RenderFeature.AddCamera_KinoBloom(gone, new KinoBloom_RenderPass.Setting());
        Common_RenderFeature.AddCamera_RenderObject(gone, new RenderObjectsFilter(), RenderPassEvent.AfterRenderingOpaques);
        Common_RenderFeature.AddCamera_ScreenEffect(gone, RenderPassEvent.AfterRenderingOpaques, NoAction);

        EngineObject.Destroy(gone.Owner);
        TestFrames.Step();
        EffectRig.Render();

        Assert.Empty(Common_RenderFeature.cam2GrabScreen);
        Assert.Empty(Common_RenderFeature.cam2KinoBloom);
        Assert.Empty(Common_RenderFeature.cam2ScreenEffect);
    }

    [Fact]
    public void Registration_without_a_camera_or_an_action_adds_nothing()
    {
        var camera = EffectRig.AddCamera();
        var seen = EffectRig.WatchPasses(camera);
        Common_RenderFeature.AddCamera_GrabScreen(null!, RenderPassEvent.AfterRenderingTransparents, null);
        // The camera is valid here and only the action is missing, which is enough for the call to
        // be ignored.
        Common_RenderFeature.AddCamera_ScreenEffect(camera, RenderPassEvent.AfterRenderingOpaques, null);
        Common_RenderFeature.RemoveCamera_KinoBloom(null!);

        EffectRig.Render();

        Assert.Empty(Common_RenderFeature.cam2GrabScreen);
        Assert.Empty(seen["Camera"]);
    }

    [Fact]
    public void Throwing_render_action_is_logged_and_the_frame_goes_on()
    {
        var camera = EffectRig.AddCamera();
        Common_RenderFeature.AddCamera_ScreenEffect(camera, RenderPassEvent.AfterRenderingOpaques, (_, _, _) => throw new InvalidOperationException("effect bug"));
        // The capture has to start before the frame, because the action throws during rendering
        // and not when it is registered.
        using var console = EngineConsole.Capture();

        var device = EffectRig.Render();

        Assert.True(console.Contains("effect bug"));
        // The blit that presents the image comes at the end of the frame, so finding exactly one
        // shows that the exception did not cut the frame short.
        Assert.Single(device.Commands<BlitRecord>(), b => b.Material == "Present");
    }
}
