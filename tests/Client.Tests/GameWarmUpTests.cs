using Zemba.Engine;

namespace Zemba.Client.Tests;

/// <summary>The Client's drawing before the window's first frame, on a device that writes down what it is asked.</summary>
[Collection("Engine")]
public sealed class GameWarmUpTests : IDisposable
{
    private static readonly string[] EffectMaterials =
        ["mat_screenBloom.mat", "mat_screenBlur.mat", "mat_depthField.mat", "mat_screenOutline.mat", "mat_screenVignette.mat"];

    private readonly string _savedResources = AppPaths.ResourcesPath;

    public GameWarmUpTests()
    {
        EngineRuntime.ResetForTests();
        AppPaths.ResourcesPath = Path.Combine(ClientPaths.PackageRoot, "Resources");
        GameRenderer.Load();
    }

    public void Dispose()
    {
        AppPaths.ResourcesPath = _savedResources;
        EngineRuntime.ResetForTests();
    }

    // The software rasteriser builds machine code for each kind of texture side (a power of two or not), so each
    // effect must be drawn at all four pairings, in views presented onto the window as the game's cameras are.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Bloom_and_every_effect_are_drawn_in_views_of_each_kind_and_a_camera_fills_the_window(int width, int height)
    {
        var device = new RecordingDevice();
        var frames = new List<DeviceCommand[]>();
        using var console = EngineConsole.Capture();
        var shadows = PerObjectShadowManager.Enable;
        Display.SetSize(width, height);

        GameWarmUp.Run(() =>
        {
            device.ClearLog();
            RenderPipeline.RenderAll(device, width, height);
            frames.Add([.. device.Log]);
        });
        TestFrames.Step();

        Assert.DoesNotContain(console.Entries, e => e.Kind is LogKind.Error or LogKind.Warning);
        Assert.Contains(frames[0].OfType<ViewportRecord>(), v => v.PixelRect == new Rect(0, 0, width, height));
        Assert.Equal(4, GameWarmUp.Views.Select(v => (IsPowerOfTwo(v.Width), IsPowerOfTwo(v.Height))).Distinct().Count());
        foreach (var material in EffectMaterials)
        {
            Assert.Contains(frames, frame => frame.OfType<BlitRecord>().Any(b => b.Material == material)
                && GameWarmUp.Views.All(view => frame.OfType<ViewportRecord>().Any(v => v.PixelRect.X == 0 && v.PixelRect.Y == 0
                    && ((int)v.PixelRect.Width, (int)v.PixelRect.Height) == view)));
        }
        // Nothing of it stays: its objects, the resource manager it lent the effects, the shadow switch.
        Assert.DoesNotContain(World.Components, c => !c.Owner.IsDestroyed && c.Owner.Name.StartsWith("WarmUp", StringComparison.Ordinal));
        Assert.Null(GlobalBridge.ResManager_GetAsset("mat_screenBlur.mat", typeof(Material)));
        Assert.Equal(shadows, PerObjectShadowManager.Enable);
    }

    private static bool IsPowerOfTwo(int value) => (value & (value - 1)) == 0;
}
