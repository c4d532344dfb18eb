/*
 * Checks the screen effects by the blits and target sizes that a rendered frame leaves on the
 * device. A typical test adds an effect to a camera, calls EffectRig.Render and compares what
 * Blits or TargetSizes reads from the result. The blur loads its material from a file that
 * WriteBlurResource writes, depth of field asks a registered MaterialResManager, and the volume
 * effect is handed its material. Engine state is static, so the constructor resets it before each
 * test and the shared collection keeps test classes from overlapping.
 */
using Rendering.Tests.Feature;
using Zemba.Engine;

namespace Rendering.Tests.ScreenEffects;

[Collection("Engine")]
public sealed class ScreenEffectTests
{
    /// <summary>
    /// Blits are compared as text of the form source&gt;target:material#pass, where the camera's
    /// own target has this name.
    /// </summary>
    private const string Camera = RenderPipeline.CameraTargetName;

    public ScreenEffectTests()
    {
        EngineRuntime.ResetForTests();
        EffectRig.UseFeature();
    }

    /// <summary>A two-pass blur material in the package's resources at <paramref name="path"/>.</summary>
    private static void WriteBlurResource(string path = "mat_screenBlur.mat")
    {
        Shader.Register(EffectRig.Numbered("TwoPass", 2).Shader);
        var file = Path.Combine(AppPaths.ResourcesPath, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "shader": "Test/TwoPass" }""");
    }

    /// <summary>
    /// Each step halves both sides, with the count held between 0 and 8: -3 acts like 0, and 40
    /// gives 1920 / 256 = 7.5, cut to 7, and 1080 / 256 = 4.2, cut to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 960, 540)]
    [InlineData(2, 480, 270)]
    [InlineData(0, 1920, 1080)]
    [InlineData(-3, 1920, 1080)]
    [InlineData(40, 7, 4)]
    public void Blur_works_at_the_downsampled_size(int downSample, int width, int height)
    {
        WriteBlurResource();
        EffectRig.AddTo<Common_BlurScreen>(EffectRig.AddCamera(), b => b.downSample = downSample);

        var sizes = EffectRig.TargetSizes(EffectRig.Render(1920, 1080));

        Assert.Equal((width, height), sizes["temp"]);
        Assert.Equal((width, height), sizes["temp2"]);
    }

    /// <summary>
    /// One iteration is pass 0 from temp to temp2 and pass 1 back, so the result ends in temp,
    /// where the copy out reads it.
    /// </summary>
    [Theory]
    [InlineData(3, "0,1,0,1,0,1")]
    [InlineData(1, "0,1")]
    [InlineData(0, "")]
    public void Blur_copies_in_ping_pongs_its_iterations_and_copies_out(int iteration, string passes)
    {
        WriteBlurResource();
        var blur = EffectRig.AddTo<Common_BlurScreen>(EffectRig.AddCamera(), b => (b.iteration, b.blurRadius) = (iteration, 2.5f));

        var blits = EffectRig.Blits(EffectRig.Render());

        var ping = passes.Length == 0 ? [] : passes.Split(',').Select((p, i) => i % 2 == 0 ? $"temp>temp2:mat_screenBlur.mat#{p}" : $"temp2>temp:mat_screenBlur.mat#{p}");
        Assert.Equal([$"{Camera}>temp:Copy#0", .. ping, $"temp>{Camera}:Copy#0"], blits);
        // The resource file sets no radius, so 2.5 shows that the effect wrote to the same
        // material instance that Load returns here.
        Assert.Equal(2.5f, PackageResources.Load<Material>("mat_screenBlur.mat")!.GetFloat("_BlurRadius"));
        Assert.Equal(RenderPassEvent.AfterRenderingOpaques, Common_RenderFeature.cam2ScreenEffect[blur.GetComponent<Camera>()!].passEvent);
    }

    [Fact]
    public void Blur_without_its_material_draws_nothing_and_says_which()
    {
        EffectRig.AddTo<Common_BlurScreen>(EffectRig.AddCamera());
        using var console = EngineConsole.Capture();

        var blits = EffectRig.Blits(EffectRig.Render());

        Assert.Empty(blits);
        Assert.True(console.Contains("'mat_screenBlur.mat'"));
    }

    private static (Common_DepthOfField Effect, MaterialResManager Manager) AddDepthOfField(Action<Common_DepthOfField>? setUp = null)
    {
        var manager = MaterialResManager.Register(EffectRig.Numbered("mat_screenBlur.mat", 2), EffectRig.Numbered("mat_depthField.mat", 2));
        var effect = EffectRig.AddTo(EffectRig.AddCamera(), setUp);
        return (effect, manager);
    }

    [Fact]
    public void Depth_of_field_blurs_a_half_size_copy_and_composites_through_every_depth_pass()
    {
        // Only blurSize is set, so the 10 and 3 expected below are the effect's defaults.
        AddDepthOfField(d => d.blurSize = 0.3f);
        var device = EffectRig.Render(1920, 1080);

        // The blurred picture stays in temp2 while temp is filled from the camera again, so both
        // depth passes read a sharp copy.
        Assert.Equal(
        [
            $"{Camera}>temp:Copy#0", "temp>temp2:mat_screenBlur.mat#0", $"{Camera}>temp:Copy#0",
            $"temp>{Camera}:mat_depthField.mat#0", $"temp>{Camera}:mat_depthField.mat#1",
        ], EffectRig.Blits(device));
        Assert.Equal((960, 540), EffectRig.TargetSizes(device)["temp2"]);
        Assert.Equal(10f, Shader.GetGlobalFloat("_DepthFar"));
        Assert.Equal(3f, Shader.GetGlobalFloat("_DepthAperture"));
        Assert.Equal(0.3f, ((Material)GlobalBridge.ResManager_GetAsset("mat_screenBlur.mat", typeof(Material))!).GetFloat("_Offset"));
    }

    [Fact]
    public void Focus_transform_sets_the_focal_distance_whatever_the_field_says()
    {
        var focus = new SceneObject("Focus");
        // The distance from the origin is the square root of 5.76 + 10.24 = 16, so 4, not the
        // field's 25.
        focus.Transform.Position = new Vector3(2.4f, 0, 3.2f);
        AddDepthOfField(d => (d.focusTransform, d.focalDistance) = (focus.Transform, 25));

        EffectRig.Render();
        Assert.Equal(4f, Shader.GetGlobalFloat("_DepthFar"), 5);

        // Once the focus object is gone, the field's distance counts again.
        EngineObject.Destroy(focus);
        TestFrames.Step();
        EffectRig.Render();
        Assert.Equal(25f, Shader.GetGlobalFloat("_DepthFar"));
    }

    [Fact]
    public void Depth_of_field_draws_only_with_both_materials_and_asks_again_while_one_is_missing()
    {
        var (_, manager) = AddDepthOfField();
        var depth = manager.Materials["mat_depthField.mat"];
        manager.Materials["mat_depthField.mat"] = null;

        Assert.Empty(EffectRig.Blits(EffectRig.Render()));
        manager.Materials["mat_depthField.mat"] = depth;
        var blits = EffectRig.Blits(EffectRig.Render());
        // A third frame must add no request: the four expected below are one pair from the first
        // frame, which drew nothing, and one from the second.
        EffectRig.Render();

        Assert.Equal(5, blits.Length);
        Assert.Equal(["mat_screenBlur.mat", "mat_depthField.mat", "mat_screenBlur.mat", "mat_depthField.mat"], manager.Requests);
    }

    [Fact]
    public void Volume_and_outline_register_after_transparent_objects_whatever_they_were_given()
    {
        var camera = EffectRig.AddCamera();
        var volume = EffectRig.AddTo<Common_ScreenVol>(camera, v => v.passEvent = RenderPassEvent.AfterRenderingOpaques);
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, Common_RenderFeature.cam2ScreenEffect[camera].passEvent);

        // The map holds one effect per camera, so the volume is switched off before the outline
        // takes the entry.
        volume.Enabled = false;
        EffectRig.AddTo<Common_ScreenOutline>(camera, o => o.passEvent = (RenderPassEvent)100);
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, Common_RenderFeature.cam2ScreenEffect[camera].passEvent);
    }

    [Fact]
    public void Material_pass_effect_draws_nothing_until_given_a_material_then_all_its_passes()
    {
        var volume = EffectRig.AddTo<Common_ScreenVol>(EffectRig.AddCamera());
        Assert.Empty(EffectRig.Blits(EffectRig.Render()));

        volume.SetMaterial(EffectRig.Numbered("vignette", 2));
        var device = EffectRig.Render(100, 50);

        // Both passes read the same copy in temp, so the second does not take the first one's
        // result as its source.
        Assert.Equal([$"{Camera}>temp:Copy#0", $"temp>{Camera}:vignette#0", $"temp>{Camera}:vignette#1"], EffectRig.Blits(device));
        Assert.Equal((100, 50), EffectRig.TargetSizes(device)["temp"]);
    }
}
