/*
 * Checks the bloom pass by rendering frames on recording devices and reading back target sizes,
 * blits and material values. A test usually registers the bloom material, adds the effect to a
 * camera with AddBloom, renders, and compares. The blit chain is prefilter, downsamples,
 * upsamples, a copy of the image and the combine. GlobalsSeenDevice serves the test that needs a
 * global texture's value at the moment of each blit, which cannot be read after the frame.
 */
using Rendering.Tests.Feature;
using Zemba.Engine;

namespace Rendering.Tests.Bloom;

[Collection("Engine")]
public sealed class BloomPassTests
{
    /// <summary>
    /// The tests expect pass numbers up to 8, so the material is made with nine.
    /// </summary>
    private readonly Material _bloom = EffectRig.Numbered(KinoBloom_RenderPass.MaterialName, 9);

    public BloomPassTests()
    {
        EngineRuntime.ResetForTests();
        EffectRig.UseFeature();
    }

    /// <summary>
    /// Adds a camera with the effect and applies the edit to its settings. It does not register the
    /// material, so tests can leave that out or supply it later.
    /// </summary>
    private CommonRender_KinoBloom AddBloom(Action<KinoBloom_RenderPass.Setting>? edit = null)
    {
        var camera = EffectRig.AddCamera();
        return EffectRig.AddTo<CommonRender_KinoBloom>(camera, b => edit?.Invoke(b.setting));
    }

    [Fact]
    public void Pyramid_has_four_levels_from_half_size_and_the_prefilter_is_full_size()
    {
        MaterialResManager.Register(_bloom);
        AddBloom();

        var sizes = EffectRig.TargetSizes(EffectRig.Render(1920, 1080));

        Assert.Equal((1920, 1080), sizes["prefiltered"]);
        // Each level halves the one before and rounds down: 1080 gives 540, 270, 135 and then 67.
        Assert.Equal([(960, 540), (480, 270), (240, 135), (120, 67)], Enumerable.Range(0, 4).Select(i => sizes["Blur 1" + i]));
        // There are three upsample targets for four levels, because the smallest downsample is
        // itself the start of the way up.
        Assert.Equal([(960, 540), (480, 270), (240, 135)], Enumerable.Range(0, 3).Select(i => sizes["Blur 2" + i]));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void Tiny_screens_keep_every_level_at_least_one_pixel_and_the_scale_finite(int width, int height)
    {
        MaterialResManager.Register(_bloom);
        AddBloom();

        var sizes = EffectRig.TargetSizes(EffectRig.Render(width, height));

        // Halving 3x1 or 1x1 would soon reach zero, so each side is held at one pixel.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal((1, 1), sizes["Blur 1" + i]));
        // The scale depends on the screen size, so a tiny screen must not turn it into infinity or
        // NaN.
        Assert.True(float.IsFinite(_bloom.GetFloat("_SampleScale")));
    }

    // Prefilter, four downsamples, three upsamples, the copy of the image and the combine.
    [Theory]
    [InlineData(true, true, 1, 3, 6, 8, 0f)]
    [InlineData(true, false, 0, 2, 6, 8, 0f)]
    [InlineData(false, true, 1, 3, 5, 7, -0.5f)]
    [InlineData(false, false, 0, 2, 5, 7, 0f)]
    public void Quality_and_anti_flicker_pick_the_passes(bool highQuality, bool antiFlicker, int prefilter, int firstDown, int up, int combine, float offset)
    {
        MaterialResManager.Register(_bloom);
        AddBloom(s => (s._highQuality, s._antiFlicker) = (highQuality, antiFlicker));

        var blits = EffectRig.Blits(EffectRig.Render(1920, 1080));

        const string camera = RenderPipeline.CameraTargetName;
        const string bloom = KinoBloom_RenderPass.MaterialName;
        // Each entry reads source>target:material#pass. Anti-flicker raises the prefilter from 0
        // to 1 and the first downsample from 2 to 3; high quality raises the upsamples from 5 to 6
        // and the combine from 7 to 8. The camera image is copied into "prefiltered", free again
        // by then, because the combine writes to the camera target and needs the image as an
        // input.
        Assert.Equal(
        [
            $"{camera}>prefiltered:{bloom}#{prefilter}",
            $"prefiltered>Blur 10:{bloom}#{firstDown}", $"Blur 10>Blur 11:{bloom}#4", $"Blur 11>Blur 12:{bloom}#4", $"Blur 12>Blur 13:{bloom}#4",
            $"Blur 13>Blur 22:{bloom}#{up}", $"Blur 22>Blur 21:{bloom}#{up}", $"Blur 21>Blur 20:{bloom}#{up}",
            $"{camera}>prefiltered:Copy#0",
            $"Blur 20>{camera}:{bloom}#{combine}",
        ], blits);
        // The offset is -0.5 just for anti-flicker without high quality; the other three
        // combinations give 0.
        Assert.Equal(offset, _bloom.GetFloat("_PrefilterOffs"));
    }

    [Fact]
    public void Upsamples_and_the_combine_read_the_level_above_as_base_texture()
    {
        MaterialResManager.Register(_bloom);
        AddBloom();
        // The same global is set anew between blits, so its value has to be noted at each one.
        var device = new GlobalsSeenDevice("_BaseTex");

        RenderPipeline.RenderAll(device, 1920, 1080);

        // Pass 5 and up leaves the upsamples and the combine. The upsample into Blur 22 reads Blur
        // 12, and so on up; the combine reads the copied image. Passes 6 and 8 also show that high
        // quality is the default.
        Assert.Equal(["Blur 12#6", "Blur 11#6", "Blur 10#6", "prefiltered#8"],
            device.Seen.Where(s => s.Material == _bloom.Name && s.Pass >= 5).Select(s => $"{s.Global}#{s.Pass}"));
    }

    [Fact]
    public void Default_settings_give_the_expected_curve_and_sample_scale()
    {
        MaterialResManager.Register(_bloom);
        AddBloom();

        EffectRig.Render(1920, 1080);

        Assert.Equal(0.8f, _bloom.GetFloat("_Threshold"));
        // With threshold 0.8 the knee is 0.40001, which gives X = 0.8 - 0.40001, Y = 2 * 0.40001
        // and Z = 0.25 / 0.40001.
        var curve = _bloom.GetVector("_Curve");
        Assert.Equal(0.39999f, curve.X, 4);
        Assert.Equal(0.80002f, curve.Y, 4);
        Assert.Equal(0.62498f, curve.Z, 4);
        Assert.Equal(0f, curve.W);
        Assert.Equal(1.077f, _bloom.GetFloat("_SampleScale"), 3);
        Assert.Equal(0.8f, _bloom.GetFloat("_Intensity"));
    }

    // Out-of-range values are used as they are, a negative threshold or intensity counting as 0.
    [Theory]
    [InlineData(-1f, 0.5f, -2f, 0f, 0.00001f, 0f)]
    [InlineData(1f, 0f, 2f, 1f, 0.00001f, 2f)]
    [InlineData(0.5f, 1f, 0.8f, 0.5f, 0.50001f, 0.8f)]
    public void Threshold_knee_and_intensity_reach_the_material(float threshold, float knee, float intensity, float t, float k, float shownIntensity)
    {
        MaterialResManager.Register(_bloom);
        AddBloom(s => (s._threshold, s._softKnee, s._intensity) = (threshold, knee, intensity));

        EffectRig.Render(1920, 1080);

        Assert.Equal(t, _bloom.GetFloat("_Threshold"));
        // The knee k is the clamped threshold times the soft knee plus 0.00001: 0.5 * 1 gives
        // 0.50001. The small addition keeps Z finite when the product is 0, as in the first two
        // rows.
        var curve = _bloom.GetVector("_Curve");
        Assert.Equal(t - k, curve.X, 5);
        Assert.Equal(2 * k, curve.Y, 5);
        // Compared to one decimal, because 0.25 / 0.00001 is 25000, where neighbouring floats lie
        // about 0.002 apart.
        Assert.Equal(0.25f / k, curve.Z, 1);
        Assert.Equal(shownIntensity, _bloom.GetFloat("_Intensity"));
    }

    [Fact]
    public void Linear_threshold_is_stored_in_gamma_space_and_used_so()
    {
        MaterialResManager.Register(_bloom);
        var bloom = AddBloom();

        // The setter converts to gamma space, so linear 0.5 is stored as about 0.7354, and the
        // getter converts back.
        bloom.setting.thresholdLinear = 0.5f;
        EffectRig.Render(1920, 1080);

        Assert.Equal(0.7354f, bloom.setting._threshold, 3);
        Assert.Equal(0.5f, bloom.setting.thresholdLinear, 4);
        Assert.Equal(bloom.setting._threshold, _bloom.GetFloat("_Threshold"));
    }

    [Fact]
    public void Edited_threshold_applies_in_the_next_frame()
    {
        MaterialResManager.Register(_bloom);
        var bloom = AddBloom();
        EffectRig.Render();

        // Edited after a frame has been drawn, so values kept from the first frame would fail the
        // check.
        bloom.setting._threshold = 1.5f;
        EffectRig.Render();

        Assert.Equal(1.5f, _bloom.GetFloat("_Threshold"));
    }

    [Fact]
    public void Missing_material_is_reported_once_draws_nothing_and_is_fetched_again()
    {
        // The manager is registered without the bloom material, so the first requests find
        // nothing.
        var manager = MaterialResManager.Register();
        AddBloom();
        using var console = EngineConsole.Capture();

        var first = EffectRig.Render();
        EffectRig.Render();
        manager.Materials[_bloom.Name] = _bloom;
        var found = EffectRig.Render();

        Assert.Empty(EffectRig.Blits(first));
        Assert.Single(console.Entries, e => e.Text.Contains("'mat_screenBloom.mat'"));
        // Two misses and the success make three: a miss is asked for again each frame, though the
        // log reports it once.
        Assert.Equal(3, manager.Requests.Count(r => r == KinoBloom_RenderPass.MaterialName));
        Assert.Equal(10, EffectRig.Blits(found).Length);

        // A destroyed material must not be used from the pass's own reference, so the next frame
        // asks the manager again. That is the fourth request.
        EngineObject.Destroy(_bloom);
        manager.Materials[_bloom.Name] = null;
        EffectRig.Render();
        Assert.Equal(4, manager.Requests.Count);
    }

    [Fact]
    public void Without_a_resource_manager_the_pass_runs_empty()
    {
        // No manager is registered after the reset, so the pass has nowhere to ask for its
        // material and must draw nothing without throwing.
        AddBloom();

        var device = EffectRig.Render();

        Assert.Empty(EffectRig.Blits(device));
    }

}

/// <summary>A recording device that also notes, at each blit, which texture a global names.</summary>
internal sealed class GlobalsSeenDevice(string globalName) : IRenderDevice
{
    /// <summary>
    /// Receives the frame, target, draw and blit calls, so this device records like a plain one.
    /// </summary>
    private readonly RecordingDevice _inner = new();

    public List<(string Material, int Pass, string Global)> Seen { get; } = [];

    /// <summary>
    /// Answered here and not by the inner device: depth is not reversed and projections pass
    /// through unchanged.
    /// </summary>
    public bool UsesReversedDepth => false;
    public Matrix4x4 ToDeviceProjection(Matrix4x4 projection, bool renderIntoTexture) => projection;
    public void BeginFrame(int screenWidth, int screenHeight) => _inner.BeginFrame(screenWidth, screenHeight);
    public void EndFrame() => _inner.EndFrame();
    public void SetRenderTarget(RenderTexture? color, RenderTexture? depth) => _inner.SetRenderTarget(color, depth);
    public void SetViewport(Rect pixelRect) => _inner.SetViewport(pixelRect);
    public void Clear(ClearFlag flags, Color color) => _inner.Clear(flags, color);
    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) => _inner.SetViewProjection(view, projection);
    public void Draw(in DrawCall call) => _inner.Draw(call);
    public void CopyDepth(RenderTexture source, RenderTexture destination) => _inner.CopyDepth(source, destination);
    public void BeginSample(string name) => _inner.BeginSample(name);
    public void EndSample(string name) => _inner.EndSample(name);
    public void ReleaseTexture(RenderTexture texture) => _inner.ReleaseTexture(texture);

    public void Blit(Texture? source, Material material, int pass)
    {
        // Read before the blit is forwarded, while the global still holds what this blit would
        // sample; an unset global is noted as "".
        Seen.Add((material.Name, pass, Shader.GetGlobalTexture(globalName)?.Name ?? ""));
        _inner.Blit(source, material, pass);
    }
}
