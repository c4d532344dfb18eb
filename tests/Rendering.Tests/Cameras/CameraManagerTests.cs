/*
 * Drives a camera manager together with base and overlay controllers, then checks which cameras
 * are switched on and what the active base's stack holds. A test builds its scene with the
 * statically imported CameraRig helpers, changes or destroys something, and reads the outcome from
 * the cameras or the manager. Tests that rely on selection add the manager before the controllers,
 * so that the controllers find it when they wake. Other tests bypass the controllers and insert
 * overlays straight into the current base camera's stack, through the manager or through
 * GlobalBridge.
 */
using Zemba.Engine;
using static Rendering.Tests.Cameras.CameraRig;

namespace Rendering.Tests.Cameras;

[Collection("Engine")]
public sealed class CameraManagerTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no manager or
    /// camera from one case reaches the next.
    /// </summary>
    public CameraManagerTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Only_the_greatest_base_depth_is_on_and_the_next_takes_over_when_it_leaves()
    {
        var manager = AddManager();
        var one = AddBase("one", 1);
        Assert.Equal(["one"], On(one));
        var five = AddBase("five", 5);
        Assert.Equal(["five"], On(one, five));
        // Depth 3 joins while 5 is active, so it is listed but its camera stays off. The list is
        // ordered by ascending depth, not by joining: 1, 5, 3 were added and 1, 3, 5 is expected.
        var three = AddBase("three", 3);
        Assert.Equal(["five"], On(one, three, five));
        Assert.Equal([one, three, five], manager.BaseControllers);
        Assert.Same(five, manager.ActiveBaseController);

        // Disabling the active controller both removes it from the list and starts a new
        // selection. Of the depths left, 1 and 3, the greater wins.
        five.Enabled = false;

        Assert.Equal(["three"], On(one, three, five));
        Assert.Equal([one, three], manager.BaseControllers);
    }

    [Fact]
    public void Overlay_cameras_form_the_active_base_stack_by_camera_depth_and_follow_a_new_base()
    {
        AddManager();
        var low = AddBase("low", 1);
        // The overlays join in the reverse of their depth order, so a stack kept in joining order
        // would fail the check.
        AddOverlay("two", 2);
        AddOverlay("one", 1);
        Assert.Equal(["one", "two"], Names(low.GetCameraStack()!));

        // Depth 9 beats 1, so the new base must receive the overlays that were registered while
        // the low one was active.
        var high = AddBase("high", 9);

        Assert.Equal(["one", "two"], Names(high.GetCameraStack()!));
    }

    [Fact]
    public void Overlays_registered_while_no_base_is_active_go_to_the_next_base()
    {
        var manager = AddManager();
        var only = AddBase("only", 1);
        only.Enabled = false;
        Assert.Null(manager.ActiveBaseController);

        // With no active base there is no stack to write to. The manager has to remember the
        // overlay and hand it over when the next base is selected.
        AddOverlay("hud", 0);
        var next = AddBase("next", 0);

        Assert.Equal(["hud"], Names(next.GetCameraStack()!));
    }

    [Fact]
    public void Disabled_overlay_leaves_the_stack()
    {
        AddManager();
        var main = AddBase("main", 0);
        var a = AddOverlay("a", 1);
        AddOverlay("b", 2);

        a.Enabled = false;

        Assert.Equal(["b"], Names(main.GetCameraStack()!));
        // Leaving the stack is not enough: the controller also switches its camera component off.
        Assert.False(a.GetCamera()!.Enabled);
    }

    [Fact]
    public void Controller_change_rewrites_the_stack_dropping_directly_inserted_cameras()
    {
        var manager = AddManager();
        var main = AddBase("main", 0);
        manager.CurrentBaseCamera = main.GetCamera();
        // This camera has no controller, so the manager does not know it beyond its place in the
        // stack. When the overlay below registers, the stack is written anew from the registered
        // controllers and the camera is lost.
        manager.AddOverLayCamera(AddCamera("direct", 5));

        AddOverlay("hud", 1);

        Assert.Equal(["hud"], Names(main.GetCameraStack()!));
    }

    [Fact]
    public void Base_switched_on_from_outside_stays_listed_once_until_the_next_selection()
    {
        var manager = AddManager();
        var low = AddBase("low", 1);
        var high = AddBase("high", 2);

        // The low base lost to the high one and is off, but still listed. Enabling it by hand adds
        // no second entry and leaves the high one on, so two base cameras are on at once.
        low.Enabled = true;

        Assert.Equal(["low", "high"], On(low, high));
        Assert.Equal([low, high], manager.BaseControllers);

        // Depth 3 beats both, and this selection must switch off the low base too, although it was
        // not the active one.
        AddBase("top", 3);
        Assert.Empty(On(low, high));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Base_controller_destroyed_while_switched_off_is_never_chosen(bool onlyItsCamera)
    {
        var manager = AddManager();
        var one = AddBase("one", 1);
        var three = AddBase("three", 3);
        var five = AddBase("five", 5);
        // Depth 3 is off at this point because 5 is active. One row destroys the whole object, the
        // other only the camera and leaves the controller without one. The frame step comes before
        // the next selection so that the destruction has been carried out by then.
        EngineObject.Destroy(onlyItsCamera ? three.GetCamera() : three.Owner);
        TestFrames.Step();

        // Going by depth alone, 3 would follow 5. It has to be skipped and dropped from the list,
        // which leaves depth 1.
        five.Enabled = false;

        Assert.Same(one, manager.ActiveBaseController);
        Assert.Equal(["one"], On(one, five));
        Assert.Equal([one], manager.BaseControllers);
    }

    [Fact]
    public void Destroyed_overlay_camera_is_dropped_from_the_stack_at_the_next_selection()
    {
        AddManager();
        AddBase("low", 0);
        var hud = AddOverlay("hud", 1);
        AddOverlay("keep", 2);
        // Only the camera goes: its controller stays and never unregisters it.
        EngineObject.Destroy(hud.GetCamera());
        TestFrames.Step();

        // Depth 1 beats 0 and so forces a selection. The stack written for the new base must leave
        // out the destroyed camera and keep the living one.
        var high = AddBase("high", 1);

        Assert.Equal(["keep"], Names(high.GetCameraStack()!));
    }

    [Fact]
    public void Equal_depths_keep_the_order_in_which_they_joined()
    {
        var manager = AddManager();
        var first = AddBase("first", 2);
        var second = AddBase("second", 2);
        var x = AddOverlay("x", 1);
        var y = AddOverlay("y", 1);
        // Two more joins with lower depths make the manager order its lists again while they hold
        // equal pairs. A sort that is not stable could swap those pairs here.
        AddBase("below", 0);
        AddOverlay("z", 0);

        // Between equal base depths the one that joined last is active. Equal overlays stay in
        // joining order, x before y, behind z with its lower depth.
        Assert.Same(second, manager.ActiveBaseController);
        Assert.Equal(["second"], On(first, second));
        Assert.Equal(["z", "x", "y"], Names(second.GetCameraStack()!));
        Assert.NotNull(x);
        Assert.NotNull(y);
    }

    [Fact]
    public void Stack_set_from_its_own_list_keeps_its_cameras()
    {
        AddManager();
        var main = AddBase("main", 0);
        AddOverlay("a", 1);
        AddOverlay("b", 2);

        // The argument is what the controller itself returned. If that is the live list, a setter
        // that cleared the stack before reading the argument would end up with nothing to copy.
        main.SetCameraStack(main.GetCameraStack());

        Assert.Equal(["a", "b"], Names(main.GetCameraStack()!));
    }

    [Fact]
    public void Stack_is_a_copy_of_the_given_list()
    {
        var main = AddBase("main", 0);
        var given = new List<Camera> { AddCamera("a", 0) };

        main.SetCameraStack(given);
        given.Add(AddCamera("b", 0));
        // Null leaves the stack as it is and does not count as an empty list, so "a" is still
        // there. The "b" added to the given list after the call does not show up.
        main.SetCameraStack(null);

        Assert.Equal(["a"], Names(main.GetCameraStack()!));
    }

    /// <summary>
    /// The first two rows change the enabled state, on to off and off to on, and so set the flag.
    /// The last two ask for the state already held, and the flag stays false.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, false, false, false)]
    public void SetEnable_sets_the_flag_only_when_it_switches(bool enabledBefore, bool flagBefore, bool enable, bool flagAfter)
    {
        var controller = AddBase("c", 0);
        controller.Enabled = enabledBefore;
        // Set after Enabled, so that nothing the enabled change does to the flag can alter the
        // starting value of the row.
        controller.openSetBaseCameraFunc = flagBefore;

        controller.SetEnable(enable);

        Assert.Equal((enable, flagAfter), (controller.Enabled, controller.openSetBaseCameraFunc));
    }

    [Theory]
    [InlineData(typeof(CameraCtrl_Base), CameraRenderType.Base)]
    [InlineData(typeof(CameraCtrl_OverLay), CameraRenderType.Overlay)]
    public void A_controller_brings_its_camera_with_it_and_never_a_second(Type controller, CameraRenderType type)
    {
        var bare = new SceneObject("Bare");
        // Inactive objects keep the controllers from waking, so the check before activation proves
        // that adding the controller alone brings the camera.
        bare.SetActive(false);
        var withCamera = new SceneObject("WithCamera");
        withCamera.SetActive(false);
        var own = withCamera.AddComponent<Camera>();

        bare.AddComponent(controller);
        withCamera.AddComponent(controller);
        // The camera is there before the controller wakes.
        Assert.NotNull(bare.GetComponent<Camera>());
        bare.SetActive(true);
        withCamera.SetActive(true);

        Assert.Equal(type, Assert.Single(bare.GetComponents<Camera>()).RenderType);
        // Both conditions matter: there is one camera, and it is the one that was there first. The
        // controller then sets the render type on it.
        Assert.Same(own, Assert.Single(withCamera.GetComponents<Camera>()));
        Assert.Equal(type, own.RenderType);
    }

    [Fact]
    public void Controllers_without_a_manager_only_switch_their_cameras()
    {
        var main = AddBase("main", 0);
        var hud = AddOverlay("hud", 0);

        main.Enabled = false;
        hud.Enabled = false;

        // No manager was added, so enabling and disabling the controllers above had to cope with a
        // null instance.
        Assert.Null(CameraManager.Instance);
        Assert.False(main.GetCamera()!.Enabled);
        Assert.False(hud.GetCamera()!.Enabled);
        Assert.Equal(CameraRenderType.Base, main.GetCamera()!.RenderType);
        Assert.Equal((CameraRenderType.Overlay, false), (hud.GetCamera()!.RenderType, hud.GetCamera()!.AllowMsaa));
    }

    /// <summary>
    /// Equal depths go after the existing camera: 3 into 1, 3 is appended, while 2 lands before the
    /// 3. The expected names "0" and "1" are the positions of the earlier cameras, not their
    /// depths.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 3 }, 3f, new[] { "0", "1", "new" })]
    [InlineData(new float[] { 1, 3 }, 2f, new[] { "0", "new", "1" })]
    [InlineData(new float[] { 1, 3 }, 0f, new[] { "new", "0", "1" })]
    [InlineData(new float[] { }, 7f, new[] { "new" })]
    public void Direct_insertion_goes_before_the_first_greater_depth(float[] stackDepths, float depth, string[] expected)
    {
        var manager = AddManager();
        var main = AddCamera("main", 0, CameraRenderType.Base);
        manager.CurrentBaseCamera = main;
        for (var i = 0; i < stackDepths.Length; i++)
            main.CameraStack.Add(AddCamera(i.ToString(System.Globalization.CultureInfo.InvariantCulture), stackDepths[i]));
        var added = AddCamera("new", depth);

        manager.AddOverLayCamera(added);
        // The second call with the same camera must change nothing, or "new" would appear twice.
        manager.AddOverLayCamera(added);

        Assert.Equal(expected, Names(main.CameraStack));
    }

    [Fact]
    public void Direct_road_reaches_the_live_stack_through_the_bridge_and_does_nothing_before_a_base_is_set()
    {
        AddManager();
        var early = AddCamera("early", 0);
        // Without a current base the camera is dropped, not kept for later: the stack checked at
        // the end holds only "hud".
        GlobalBridge.CameraManager_AddOverLayCamera(early);
        Assert.Null(GlobalBridge.CameraManager_CurrentCamStack);

        var main = AddCamera("main", 0, CameraRenderType.Base);
        CameraManager.Instance!.CurrentBaseCamera = main;
        GlobalBridge.CameraManager_AddOverLayCamera(AddCamera("hud", 1));

        // The bridge returns the very list the camera renders from, not a copy.
        Assert.Same(main.CameraStack, GlobalBridge.CameraManager_CurrentCamStack);
        Assert.Equal(["hud"], Names(main.CameraStack));
    }

    [Fact]
    public void Manager_outlives_scene_loads_and_switches_the_listener_it_finds_below_it()
    {
        var owner = new SceneObject("CameraManager");
        // The listener is placed below the inactive owner first, so it is already there when the
        // manager wakes.
        owner.SetActive(false);
        var listener = new SceneObject("Ears", owner).AddComponent<AudioListener>();
        var manager = owner.AddComponent<CameraManager>();
        owner.SetActive(true);

        // The scene is empty. Loading it replaces the current scene, and the manager's object has
        // to survive that.
        SceneLoader.Register("Next", _ => { });
        SceneLoader.Load("Next");
        manager.EnabledAudiuListener(false);

        Assert.Same(manager, CameraManager.Instance);
        Assert.False(owner.IsDestroyed);
        Assert.False(listener.Enabled);
    }

    [Fact]
    public void Listener_switch_without_a_listener_does_nothing()
    {
        var manager = AddManager();

        // The call must simply return without throwing when there is no listener to switch.
        manager.EnabledAudiuListener(true);

        Assert.Same(manager, CameraManager.Instance);
    }
}
