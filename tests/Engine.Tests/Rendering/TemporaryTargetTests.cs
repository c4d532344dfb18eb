/*
 * Checks the life of temporary render targets: how they are requested, sized, found by name,
 * reused and dropped. Most tests request one by name through a command buffer in a ProbePass and
 * look it up with Shader.GetGlobalTexture while the frame is running, since the name no longer
 * resolves once the camera is done. The size test never renders and only inspects the recorded
 * command. The last test uses its own AtlasPass to check how a configured target is bound and
 * cleared.
 */
using Zemba.Engine;

namespace Zemba.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class TemporaryTargetTests
{
    public TemporaryTargetTests() => EngineRuntime.ResetForTests();

    [Fact]
    public void Temporary_lives_from_get_to_the_end_of_its_camera()
    {
        RenderFixture.AddCamera();
        Texture? seenByLaterPass = null;
        // The maker gets the texture in its configure step at event 300, and the reader finds it
        // by name at 500, so it has to outlive the pass that asked for it.
        RenderFixture.UseFeatures(new PassesFeature(
            new ProbePass("maker", (RenderPassEvent)300) { OnConfigure = (cmd, desc) => cmd.GetTemporaryRT("_Shared", desc.Width / 2, desc.Height / 2) },
            new ProbePass("reader", (RenderPassEvent)500) { OnExecute = (_, _) => seenByLaterPass = Shader.GetGlobalTexture("_Shared") }));

        RenderFixture.Render(64, 32);

        var texture = Assert.IsType<RenderTexture>(seenByLaterPass);
        // Half of the 64 by 32 camera target, which shows that the descriptor passed to Configure
        // has the camera's size.
        Assert.Equal((32, 16), (texture.Width, texture.Height));
        Assert.Null(Shader.GetGlobalTexture("_Shared"));
    }

    [Fact]
    public void Temporary_defaults_to_no_depth_point_filter_and_the_default_format()
    {
        RenderFixture.AddCamera();
        // Captured during Execute, because the name is unbound by the time Render returns.
        RenderTexture? made = null;
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("p", (RenderPassEvent)300)
        {
            OnConfigure = (cmd, _) => cmd.GetTemporaryRT("_Plain", 10, 10),
            OnExecute = (_, _) => made = (RenderTexture?)Shader.GetGlobalTexture("_Plain"),
        }));

        RenderFixture.Render();

        Assert.NotNull(made);
        // A descriptor built from width and height alone carries the same defaults as a request
        // that names nothing else.
        Assert.Equal(new RenderTextureDescriptor(10, 10), made.Descriptor);
        Assert.Equal((0, FilterMode.Point, RenderTextureFormat.Default), (made.Descriptor.DepthBufferBits, made.Filter, made.Format));
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 7, 1, 7)]
    [InlineData(3, 2, 3, 2)]
    public void Temporary_sizes_are_at_least_one_pixel(int width, int height, int expectedWidth, int expectedHeight)
    {
        var cmd = new CommandBuffer();

        cmd.GetTemporaryRT("_T", width, height, 24, FilterMode.Bilinear, RenderTextureFormat.R8);

        // The size is already clamped in the recorded command, before anything executes. Each side
        // is raised on its own: -5 by 7 becomes 1 by 7.
        var get = Assert.IsType<GetTemporaryCommand>(Assert.Single(cmd.Commands));
        Assert.Equal((expectedWidth, expectedHeight, 24, RenderTextureFormat.R8), (get.Descriptor.Width, get.Descriptor.Height, get.Descriptor.DepthBufferBits, get.Descriptor.Format));
    }

    [Fact]
    public void Released_temporary_is_reused_by_the_next_camera_with_the_same_settings()
    {
        RenderFixture.AddCamera("one", depth: 0);
        RenderFixture.AddCamera("two", depth: 1);
        var seen = new List<Texture?>();
        // The pass runs once per camera. Its cleanup for the first releases the texture before the
        // second asks for the same size and settings.
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("p", (RenderPassEvent)300)
        {
            OnConfigure = (cmd, _) => cmd.GetTemporaryRT("_Again", 8, 8),
            OnExecute = (_, _) => seen.Add(Shader.GetGlobalTexture("_Again")),
            Cleanup = cmd => cmd.ReleaseTemporaryRT("_Again"),
        }));

        RenderFixture.Render();

        Assert.Equal(2, seen.Count);
        // Same instance, not merely an equal one: the released texture was handed out again.
        Assert.Same(seen[0], seen[1]);
    }

    [Fact]
    public void Getting_a_name_again_with_another_size_replaces_its_texture()
    {
        RenderFixture.AddCamera();
        var sizes = new List<int>();
        RenderFixture.UseFeatures(new PassesFeature(new ProbePass("p", (RenderPassEvent)300)
        {
            OnExecute = (context, _) =>
            {
                var cmd = new CommandBuffer();
                cmd.GetTemporaryRT("_Grow", 4, 4);
                context.ExecuteCommandBuffer(cmd);
                // The name is bound as soon as the buffer is executed, so the lookup works within
                // the same pass.
                sizes.Add(Shader.GetGlobalTexture("_Grow")!.Width);
                // Emptied so that the second execution carries only the 16 pixel request.
                cmd.Clear();
                cmd.GetTemporaryRT("_Grow", 16, 16);
                context.ExecuteCommandBuffer(cmd);
                sizes.Add(Shader.GetGlobalTexture("_Grow")!.Width);
            },
        }));

        RenderFixture.Render();

        Assert.Equal([4, 16], sizes);
    }

    [Fact]
    public void Pass_configured_to_a_temporary_draws_into_it_after_its_clear()
    {
        RenderFixture.AddCamera();
        RenderFixture.UseFeatures(new PassesFeature(new AtlasPass()));

        var device = RenderFixture.Render();

        var index = device.Log.ToList().FindIndex(c => c is SetTargetRecord { Depth: "_Atlas" });
        // FindIndex gives -1 when nothing matches, and the lookups below would then compare
        // unrelated records at the start of the log.
        Assert.True(index >= 0);
        // Binding the target is followed directly by a viewport over its full size and then by the
        // clear, in that order.
        Assert.Equal(new ViewportRecord(new Rect(0, 0, 16, 16)), device.Log[index + 1]);
        Assert.Equal(new ClearRecord(ClearFlag.All, new Color(0, 0, 0, 1)), device.Log[index + 2]);
    }

    /// <summary>Takes a depth-only temporary and draws into it, as a shadow atlas does.</summary>
    private sealed class AtlasPass : RenderPass
    {
        public AtlasPass() : base("atlas") => Event = RenderPassEvent.AfterRenderingShadows;

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            cmd.GetTemporaryRT("_Atlas", 16, 16, 24, FilterMode.Bilinear, RenderTextureFormat.Shadowmap);
            // ConfigureTarget only names the target, so the request above has to create a texture
            // under the same name. With the shadow map format it shows up as the depth part of the
            // target record.
            ConfigureTarget(new RenderTargetIdentifier("_Atlas"));
            ConfigureClear(ClearFlag.All, new Color(0, 0, 0, 1));
        }

        /// <summary>
        /// Left empty on purpose of the test's scope: the target, viewport and clear records all
        /// stem from Configure.
        /// </summary>
        public override void Execute(RenderContext context, RenderingData renderingData)
        {
        }
    }
}
