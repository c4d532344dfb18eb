/*
 * Checks the effect that moves an object and its children to a focus layer, drawn by a separate
 * camera, and puts them back when disabled. Each test builds the same four-level hierarchy,
 * attaches the effect through EffectRig, and compares layer numbers before and after disabling it.
 * Tests that expect a move first write a layer table that names layer 8, because the effect finds
 * the layer by name.
 */
using Rendering.Tests.Feature;
using Zemba.Engine;

namespace Rendering.Tests.ScreenEffects;

[Collection("Engine")]
public sealed class FocusObjectTests
{
    private const int FocusLayer = 8;

    public FocusObjectTests()
    {
        EngineRuntime.ResetForTests();
        EffectRig.UseFeature();
    }

    private static void WriteLayerTable() => File.WriteAllText(Path.Combine(AppPaths.ResourcesPath, "LayerTable.json"), """{ "8": "FocusSp" }""");

    /// <summary>A hero on layer 3 with a sword on layer 4 and, below it, a gem already on the focus layer with a shard on 2.</summary>
    private static (SceneObject Hero, SceneObject Sword, SceneObject Gem, SceneObject Shard) Hero()
    {
        Directory.CreateDirectory(AppPaths.ResourcesPath);
        var hero = new SceneObject("Hero") { Layer = 3 };
        var sword = new SceneObject("Sword", hero) { Layer = 4 };
        var gem = new SceneObject("Gem", sword) { Layer = FocusLayer };
        var shard = new SceneObject("Shard", gem) { Layer = 2 };
        return (hero, sword, gem, shard);
    }

    /// <summary>
    /// Starts disabled, so a test can tell that the effect itself switched the camera on.
    /// </summary>
    private static Camera FocusCamera()
    {
        var camera = EffectRig.AddCamera("FocusCam");
        camera.RenderType = CameraRenderType.Overlay;
        camera.Enabled = false;
        return camera;
    }

    private static string Layers(params SceneObject[] objects) => string.Join(",", objects.Select(o => o.Layer));

    [Fact]
    public void Focus_object_moves_to_the_focus_layer_and_each_object_gets_its_own_layer_back()
    {
        WriteLayerTable();
        var (hero, sword, gem, shard) = Hero();
        var focusCam = FocusCamera();
        var effect = EffectRig.AddTo<Common_FocusObject>(EffectRig.AddCamera(), f => (f.focusGo, f.focusCam) = (hero, focusCam));

        // The walk stops at an object already on the focus layer: hero and sword go from 3 and 4
        // to 8, gem stays on 8, and shard beneath it keeps 2.
        Assert.Equal("8,8,8,2", Layers(hero, sword, gem, shard));
        // A mask with just bit 8 set, 256, so the camera draws the focus layer and nothing else.
        Assert.Equal(1 << FocusLayer, focusCam.CullingMask);
        Assert.True(focusCam.Enabled);

        effect.Enabled = false;

        Assert.Equal("3,4,8,2", Layers(hero, sword, gem, shard));
        Assert.False(focusCam.Enabled);
        // Disabling turns the camera off but leaves its mask narrowed.
        Assert.Equal(1 << FocusLayer, focusCam.CullingMask);
    }

    [Fact]
    public void Object_already_on_the_focus_layer_is_moved_neither_way()
    {
        WriteLayerTable();
        var (_, _, gem, shard) = Hero();
        // Here the root itself is already on the layer, so the walk ends at once and the shard is
        // never reached.
        var effect = EffectRig.AddTo<Common_FocusObject>(EffectRig.AddCamera(), f => (f.focusGo, f.focusCam) = (gem, FocusCamera()));

        Assert.Equal("8,2", Layers(gem, shard));
        effect.Enabled = false;
        Assert.Equal("8,2", Layers(gem, shard));
    }

    [Fact]
    public void Without_the_focus_layer_nothing_moves_and_the_layer_is_named_in_the_error()
    {
        // No layer table is written, so the name cannot be resolved.
        var (hero, sword, _, _) = Hero();
        var focusCam = FocusCamera();
        using var console = EngineConsole.Capture();
        var effect = EffectRig.AddTo<Common_FocusObject>(EffectRig.AddCamera(), f => (f.focusGo, f.focusCam) = (hero, focusCam));

        effect.Enabled = false;

        Assert.Equal("3,4", Layers(hero, sword));
        Assert.False(focusCam.Enabled);
        // -1 has all bits set, meaning the mask was never narrowed.
        Assert.Equal(-1, focusCam.CullingMask);
        Assert.True(console.Contains("'FocusSp'"));
    }

    [Fact]
    public void Destroyed_focus_objects_and_camera_are_skipped_on_restore()
    {
        WriteLayerTable();
        var (hero, sword, _, _) = Hero();
        var focusCam = FocusCamera();
        var effect = EffectRig.AddTo<Common_FocusObject>(EffectRig.AddCamera("Main"), f => (f.focusGo, f.focusCam) = (hero, focusCam));

        EngineObject.Destroy(sword);
        EngineObject.Destroy(focusCam.Owner);
        // Steps a frame between the destruction and the restore, so the effect meets objects that
        // are already gone. Restoring must get past the sword and the camera without throwing and
        // still return the hero to layer 3.
        TestFrames.Step();
        effect.Enabled = false;

        Assert.Equal(3, hero.Layer);
    }

    [Fact]
    public void Without_a_focus_camera_the_effect_only_blurs()
    {
        WriteLayerTable();
        var (hero, _, _, _) = Hero();
        // focusCam stays unset, and without it the hero must not move, or no camera would be set
        // up to draw it.
        var effect = EffectRig.AddTo<Common_FocusObject>(EffectRig.AddCamera(), f => f.focusGo = hero);

        Assert.Equal(3, hero.Layer);
        effect.Enabled = false;
        Assert.Equal(3, hero.Layer);
    }
}
